using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Nightgift.Engine.Core;
using JWorld = Jitter2.World;

namespace Nightgift.Engine.Physics;

public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Transform transform => collider.transform;
}

/// <summary>
/// Bodies, colliders, fixed steps, ray casts and contact reports, on the Jitter2 library.
/// Every enabled rigid body is one library body holding the shapes of the colliders below it;
/// every other collider is a static body of its own. Before a step (and before a ray cast) the
/// transforms code has moved are handed to their bodies; after a step the moving bodies are
/// written back to their transforms, then contacts are reported in collider order.
/// The library world is made only once a scene has something physical in it.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly GameEngine _engine;
    private JWorld? _world;
    private Vector3 _gravity = new(0, -9.81f, 0);

    // All bodies, and the rigid bodies' alone (those written back after each step).
    private readonly List<BodyEntry> _bodies = new();
    private readonly List<BodyEntry> _moving = new();
    private readonly List<BodyEntry> _rescaled = new();

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private bool _rayHitsTriggers;

    internal PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        _rayPre = proxy => proxy is ColliderShape s && (_rayHitsTriggers || !s.Entry.Collider.isTrigger);
        // A ray starting inside a shape does not see it (the camera sits inside the player's body).
        _rayPost = result => result.Lambda > 0f;
        _onBeginCollide = OnBeginCollide;
        _filter = new ContactFilter(this);
    }

    /// <summary>Frees the library world's buffers now rather than when the collector gets to them.</summary>
    public void Dispose()
    {
        _world?.Dispose();
        _world = null;
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world != null) _world.Gravity = JitterMath.ToJitter(value);
        }
    }

    /// <summary>Library bodies in use: one per rigid body plus one per static collider.</summary>
    internal int BodyCount => _bodies.Count;

    /// <summary>One fixed step: hand over moved transforms, simulate, write back, report contacts.</summary>
    internal void Step(float dt)
    {
        Sync();
        if (_world == null) return;
        ApplySettings(dt);
        _pairs.Clear();
        _hits.Clear();
        _world.Step(dt, false);
        WriteBack();
        Report();
    }

    /// <summary>The nearest collider hit within <paramref name="maxDistance"/>; trigger volumes only when asked.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, bool hitTriggers = false)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f)) return false;
        Sync();
        if (_world == null) return false;
        var dir = direction / length;
        _rayHitsTriggers = hitTriggers;
        if (!_world.DynamicTree.RayCast(JitterMath.ToJitter(origin), JitterMath.ToJitter(dir), maxDistance,
                _rayPre, _rayPost, out var proxy, out var normal, out var lambda))
            return false;
        if (proxy is not ColliderShape shape) return false;
        hit.collider = shape.Entry.Collider;
        hit.distance = lambda;
        hit.point = origin + dir * lambda;
        hit.normal = JitterMath.ToVector(normal);
        return true;
    }

    /// <summary>Brings the library up to date: new and removed colliders and bodies, then moved transforms.</summary>
    private void Sync()
    {
        if (_queuedBodies.Count > 0 || _queuedColliders.Count > 0) ProcessQueue();
        if (_world == null) return;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var e = _bodies[i];
            if (e.Transform.Version != e.Version) PushPose(e);
        }
        if (_rescaled.Count == 0) return;
        for (var i = 0; i < _rescaled.Count; i++)
        {
            var c = _rescaled[i].Shapes.Count > 0 ? _rescaled[i].Shapes[0].Collider : null;
            if (c != null) { c.Rebuild = true; Queue(c); }
        }
        _rescaled.Clear();
        ProcessQueue();
    }

    /// <summary>Code moved the object: the body jumps there (only what changed, so contacts are kept).</summary>
    private void PushPose(BodyEntry e)
    {
        var t = e.Transform;
        e.Version = t.Version;
        if (e.Rigidbody == null && Abs(t.lossyScale) != e.Scale)
        {
            _rescaled.Add(e);
            return;
        }
        var body = e.Body;
        var p = JitterMath.ToJitter(t.position);
        if (!JitterMath.Near(body.Position, p)) body.Position = p;
        var q = JitterMath.ToJitter(t.rotation);
        if (!JitterMath.Near(body.Orientation, q)) body.Orientation = q;
    }

    /// <summary>Rigid bodies' field changes since the last step.</summary>
    private void ApplySettings(float dt)
    {
        for (var i = 0; i < _moving.Count; i++)
        {
            var e = _moving[i];
            var rb = e.Rigidbody!;
            var body = e.Body;
            var fresh = e.Fresh;
            e.Fresh = false;
            if (rb.isKinematic != e.Kinematic || fresh)
            {
                e.Kinematic = rb.isKinematic;
                body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            }
            if (rb.useGravity != e.Gravity || fresh)
            {
                e.Gravity = rb.useGravity;
                body.AffectedByGravity = rb.useGravity;
            }
            if (rb.freezeRotation != e.Freeze || fresh)
            {
                e.Freeze = rb.freezeRotation;
                body.AllowedMotion = rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
                if (rb.freezeRotation) body.AngularVelocity = default;
            }
            if (rb.drag != e.Drag || rb.angularDrag != e.AngularDrag || fresh)
            {
                e.Drag = rb.drag;
                e.AngularDrag = rb.angularDrag;
                var sub = _world!.SubstepCount;
                body.Damping = (Math.Clamp(rb.drag * dt / sub, 0f, 1f), Math.Clamp(rb.angularDrag * dt / sub, 0f, 1f));
            }
            if (rb.friction != e.Friction || fresh)
            {
                e.Friction = Math.Max(rb.friction, 0f);
                body.Friction = e.Friction;
            }
            if (rb.mass != e.Mass || e.MassDirty || fresh)
            {
                e.Mass = rb.mass;
                e.MassDirty = false;
                SetMass(body, rb.mass);
            }
        }
    }

    private void SetMass(RigidBody body, float mass)
    {
        try
        {
            body.SetMassInertia(Math.Max(mass, 1e-4f));
        }
        catch (InvalidOperationException)
        {
            // Degenerate shapes: keep a unit inertia rather than fail the step.
            body.SetMassInertia(Jitter2.LinearMath.JSymmetricMatrix.Identity, Math.Max(mass, 1e-4f), false);
        }
    }

    /// <summary>Moving bodies put their transforms where the step left them.</summary>
    private void WriteBack()
    {
        for (var i = 0; i < _moving.Count; i++)
        {
            var e = _moving[i];
            var t = e.Transform;
            var p = JitterMath.ToVector(e.Body.Position);
            if (t.position != p) t.position = p;
            if (!e.Freeze)
            {
                var q = JitterMath.ToQuaternion(e.Body.Orientation);
                if (t.rotation != q) t.rotation = q;
            }
            e.Version = t.Version;
        }
    }

    private JWorld EnsureWorld()
    {
        if (_world != null) return _world;
        _world = new JWorld
        {
            Gravity = JitterMath.ToJitter(_gravity),
            // Level geometry sleeps, so the broad phase leaves it alone (awake, 300 pieces made the step two to three
            // times dearer); rigid bodies are made never to, as a sleeping body would stop reporting that it stays in a trigger.
            AllowDeactivation = true,
            SubstepCount = 2,          // 0.02 s steps, simulated as two of 0.01 s
            NarrowPhaseFilter = null,
            BroadPhaseFilter = _filter,
        };
        return _world;
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
