using System.Numerics;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Physics;

/// <summary>
/// A body moved by the physics steps, carrying the colliders on its object and below it.
/// Field changes take effect at the next step; velocity is the body's own, read and written live.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public float mass = 1f;
    public bool useGravity = true;

    /// <summary>Moved only by its velocity and by code; contacts do not push it.</summary>
    public bool isKinematic;

    /// <summary>Locks all rotation: contacts never tip the body over.</summary>
    public bool freezeRotation = true;

    /// <summary>Linear and angular velocity lost per second, as fractions.</summary>
    public float drag;
    public float angularDrag = 0.05f;

    /// <summary>Sliding resistance; level geometry adds none, so a walker with 0 glides along floors and walls.</summary>
    public float friction = 0.2f;

    internal BodyEntry? Entry;
    internal bool InWorld;
    internal bool Queued;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    public Vector3 velocity
    {
        get => Entry != null ? JitterMath.ToVector(Entry.Body.Velocity) : _velocity;
        set
        {
            _velocity = value;
            if (Entry != null) Entry.Body.Velocity = JitterMath.ToJitter(value);
        }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 angularVelocity
    {
        get => Entry != null ? JitterMath.ToVector(Entry.Body.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Entry != null) Entry.Body.AngularVelocity = JitterMath.ToJitter(value);
        }
    }

    /// <summary>The velocities to hand a body created later (or recreated after a disable).</summary>
    internal void Remember()
    {
        if (Entry == null) return;
        _velocity = JitterMath.ToVector(Entry.Body.Velocity);
        _angularVelocity = JitterMath.ToVector(Entry.Body.AngularVelocity);
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    protected override void OnEnable() => engine.Physics.Register(this);
    protected override void OnDisable() => engine.Physics.Unregister(this);
}
