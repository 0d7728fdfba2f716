using System.Numerics;

namespace Racer.Services.Realtime;

/// <summary>An object another client spawned through the relay.</summary>
public sealed record RelaySpawn(int Owner, int ViewId, string Resource, Vector3 Position, Quaternion Rotation, byte Group);
