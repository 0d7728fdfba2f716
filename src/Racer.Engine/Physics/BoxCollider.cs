using System.Numerics;

namespace Racer.Engine.Physics;

/// <summary>A box shape: centre and size in the object's own space, turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override OrientedBox WorldBox
    {
        get
        {
            var t = Transform;
            var scale = t.LossyScale;
            return new OrientedBox(t.TransformPoint(Center), t.Rotation, Size * 0.5f * scale);
        }
    }

    internal override void GetLocalShape(out Vector3 center, out Vector3 half)
    {
        center = Center;
        half = Size * 0.5f;
    }
}
