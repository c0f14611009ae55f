using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Physics;

/// <summary>
/// One body of the physics library: a rigid body's, or one static collider's. It follows the
/// transform it was made for; the transform's version tells when code moved it.
/// </summary>
internal sealed class BodyEntry
{
    public BodyEntry(RigidBody body, Transform transform, Rigidbody? rigidbody)
    {
        Body = body;
        Transform = transform;
        Rigidbody = rigidbody;
        Version = transform.Version;
    }

    public readonly RigidBody Body;
    public readonly Transform Transform;
    public readonly Rigidbody? Rigidbody;
    public readonly List<ShapeEntry> Shapes = new();
    public int Version;

    /// <summary>The absolute scale the static shape was built for.</summary>
    public Vector3 Scale;

    // The rigid body's settings as last handed to the library.
    public bool Fresh = true;
    public float Mass, Drag, AngularDrag, Friction;
    public bool Kinematic, Gravity, Freeze;
    public bool MassDirty;
}

/// <summary>A collider's shape on its body, and the collision record handed to the other side.</summary>
internal sealed class ShapeEntry
{
    public ShapeEntry(Collider collider, ColliderShape shape, BodyEntry body)
    {
        Collider = collider;
        Shape = shape;
        Body = body;
        AsOther = new Collision(collider);
        shape.Entry = this;
    }

    public readonly Collider Collider;
    public readonly ColliderShape Shape;
    public readonly BodyEntry Body;
    public readonly Collision AsOther;
}

/// <summary>A collider's shape placed in its body's frame, knowing its collider.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(RigidBodyShape shape, in JVector translation, in JMatrix rotation) : base(shape, translation, rotation) { }

    public ShapeEntry Entry = null!;
}
