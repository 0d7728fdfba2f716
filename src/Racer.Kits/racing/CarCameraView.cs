namespace Racer.Kits.Racing;

/// <summary>
/// The race camera's views, in the order <see cref="VX_CarCamera.ChangeCamera"/> cycles them: close
/// behind, further back and higher, on the nose, high above the road.
/// </summary>
public enum CarCameraView { Chase, FarChase, Bumper, Cinematic }
