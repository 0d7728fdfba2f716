using System.Numerics;

namespace Racer.Services.Realtime;

/// <summary>One pose of a networked object, as sent 30 times a second.</summary>
public readonly record struct TransformState(int ViewId, ushort Sequence, Vector3 Position, Quaternion Rotation, Vector3 Velocity);
