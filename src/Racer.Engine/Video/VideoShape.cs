using Racer.Engine.Core;

namespace Racer.Engine.Video;

/// <summary>What a shape of a video frame is.</summary>
public enum VideoShapeKind { Rect, Ellipse, Text }

/// <summary>
/// One shape of a video frame, in frame fractions: (0, 0) is the top-left corner, (1, 1) the
/// bottom right. A text is centred in its rect; its size is a fraction of the frame height.
/// </summary>
public readonly record struct VideoShape(VideoShapeKind Kind, float X, float Y, float Width, float Height, Color Color, string? Text = null, float FontSize = 0f);
