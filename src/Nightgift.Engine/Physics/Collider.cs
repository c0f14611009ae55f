using System.Numerics;
using Jitter2.Collision.Shapes;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Physics;

/// <summary>
/// A collision shape on an object; a trigger reports overlaps instead of blocking. A collider under an
/// enabled rigid body moves with it; one without is static level geometry. Size, centre and the
/// object's scale are read when the collider is enabled (or the static object is rescaled).
/// </summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
    public Vector3 center;

    internal ShapeEntry? Entry;
    internal bool InWorld;
    internal bool Queued;
    internal bool Rebuild;

    /// <summary>Order of first registration; contact reports are sorted by it.</summary>
    internal int Serial;

    /// <summary>The rigid body this collider moves with, or null for static geometry.</summary>
    public Rigidbody? attachedRigidbody => Entry?.Body.Rigidbody ?? PhysicsWorld.FindBody(this);

    protected override void OnEnable() => engine.Physics.Register(this);
    protected override void OnDisable() => engine.Physics.Unregister(this);

    /// <summary>The shape in its own frame, sized by the object's absolute scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);
}

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(Positive(size.X * scale.X), Positive(size.Y * scale.Y), Positive(size.Z * scale.Z));

    private static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(MathF.Max(MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 1e-4f));
}

/// <summary>A capsule along the object's Y axis; <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var r = MathF.Max(MathF.Abs(radius) * MathF.Max(scale.X, scale.Z), 1e-4f);
        var h = MathF.Abs(height) * scale.Y;
        return new CapsuleShape(r, MathF.Max(h - 2f * r, 0f));
    }
}

/// <summary>What a collision report tells the behaviours of each side: the other collider and its body.</summary>
public sealed class Collision
{
    public Collision(Collider collider) => this.collider = collider;
    public Collider collider { get; }

    /// <summary>The other body's object: its rigid body's, or the collider's own for level geometry.</summary>
    public GameObject gameObject => rigidbody?.gameObject ?? collider.gameObject;

    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
