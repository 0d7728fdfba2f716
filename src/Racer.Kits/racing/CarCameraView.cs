namespace Racer.Kits.Racing;

/// <summary>The race camera's views, in the order <see cref="VX_CarCamera.ChangeCamera"/> cycles them.</summary>
public enum CarCameraView { Chase, FarChase, Bumper, Cinematic }
