using Racer.Engine.Core;

namespace Racer.Engine.Video;

/// <summary>A frame to draw: a background colour and shapes, bottom first.</summary>
public sealed record VideoFrame(float Time, Color Background, IReadOnlyList<VideoShape> Shapes);
