using System.Numerics;

namespace Racer.Engine.Physics;

// One touching pair of shapes within one sub-step: the points the solver works on.
internal sealed class ContactManifold
{
    public Collider A = null!;
    public Collider B = null!;
    public Rigidbody BodyA = null!;   // always dynamic
    public Rigidbody? BodyB;          // dynamic, kinematic or none (static)
    public ContactPair Pair = null!;
    public Vector3 Normal;            // from B toward A
    public float Depth;
    public float Friction;
    public int Count;
    public readonly Vector3[] Points = new Vector3[BoxContact.MaxPoints];
    public readonly float[] NormalImpulse = new float[BoxContact.MaxPoints];
    public readonly float[] TangentImpulse = new float[BoxContact.MaxPoints];
    public readonly float[] TargetSpeed = new float[BoxContact.MaxPoints];
}

// A pair of shapes touching across steps, for the enter/stay/exit reports.
internal sealed class ContactPair
{
    public Collider A = null!;
    public Collider B = null!;
    public int IdA, IdB;
    public long Key;
    public bool IsTrigger;
    public bool IsNew;
    public bool Touched;
    public bool HasRelativeVelocity;
    public Vector3 Impulse;           // taken by A
    public Vector3 RelativeVelocity;  // of A against B
    public Vector3 Point;
    public Vector3 Normal;            // toward A
    public readonly Collision ForA = new(null!, default, default, default, default);
    public readonly Collision ForB = new(null!, default, default, default, default);

    public bool Valid => A.id == IdA && B.id == IdB;
}
