/*
 * Keeps the library's bodies in step with the enabled colliders and rigid bodies. Registering and
 * unregistering only set a component's InWorld flag and queue it; ProcessQueue later compares that
 * flag with its Entry to decide what to create, move or remove. A rigid body has one library body
 * shared by the colliders that resolve to it, while a collider without one gets a static body of
 * its own. Body changes queue the affected colliders, so the body loop must run before the
 * collider loop.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Physics;

/// <summary>
/// Which collider sits on which body. Enabling and disabling only queue the change; the queue is
/// worked off before the next step or ray cast, so hooks may switch colliders at any time,
/// contact reports included.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _queuedColliders = new();
    private readonly List<Rigidbody> _queuedBodies = new();
    /// <summary>
    /// Scratch list, refilled for each queued rigid body.
    /// </summary>
    private readonly List<Collider> _subtree = new();
    /// <summary>
    /// Filled by Attach; Detach and RemoveBody must both take their shapes out again.
    /// </summary>
    private readonly Dictionary<ulong, ShapeEntry> _byShapeId = new();
    private int _serial;

    internal void Register(Collider c)
    {
        c.InWorld = true;
        if (c.Serial == 0) c.Serial = ++_serial;
        Queue(c);
    }

    internal void Unregister(Collider c)
    {
        c.InWorld = false;
        Queue(c);
    }

    internal void Register(Rigidbody b)
    {
        b.InWorld = true;
        Queue(b);
    }

    internal void Unregister(Rigidbody b)
    {
        b.InWorld = false;
        Queue(b);
    }

    private void Queue(Collider c)
    {
        // One place in the queue is enough, since only the final state counts: a collider switched
        // off and on again before processing keeps its shape.
        if (c.Queued) return;
        c.Queued = true;
        _queuedColliders.Add(c);
    }

    private void Queue(Rigidbody b)
    {
        if (b.Queued) return;
        b.Queued = true;
        _queuedBodies.Add(b);
    }

    /// <summary>The nearest enabled rigid body at or above the collider's object.</summary>
    internal static Rigidbody? FindBody(Collider c)
    {
        // Starts at the collider's own object. A disabled body is passed over, so its colliders
        // fall to one further up, or become static.
        for (var o = c.gameObject; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { InWorld: true, Destroyed: false } rb) return rb;
        }
        return null;
    }

    private void ProcessQueue()
    {
        EnsureWorld();
        // Bodies first: their colliders move onto them, or off them back to static geometry.
        for (var i = 0; i < _queuedBodies.Count; i++)
        {
            var rb = _queuedBodies[i];
            rb.Queued = false;
            // A body that ended in the state it began in matches neither case and keeps its
            // library body, velocity included.
            if (rb.InWorld && rb.Entry == null) CreateBody(rb);
            else if (!rb.InWorld && rb.Entry != null) RemoveBody(rb);
            _subtree.Clear();
            if (rb.gameObject.IsAlive) rb.gameObject.GetComponentsInChildren(_subtree);
            // A body change can alter what FindBody answers for any collider below it, so those
            // enabled are checked again.
            for (var k = 0; k < _subtree.Count; k++)
                if (_subtree[k].InWorld) Queue(_subtree[k]);
        }
        _queuedBodies.Clear();

        for (var i = 0; i < _queuedColliders.Count; i++)
        {
            var c = _queuedColliders[i];
            c.Queued = false;
            var rebuild = c.Rebuild;
            c.Rebuild = false;
            var target = c.InWorld ? FindBody(c) : null;
            if (c.Entry != null)
            {
                // Same body and no rebuild asked for: the shape stays. For static geometry both
                // sides are null, which also counts as the same.
                if (c.InWorld && !rebuild && c.Entry.Body.Rigidbody == target) continue;
                Detach(c);
            }
            if (c.InWorld) Attach(c, target);
        }
        _queuedColliders.Clear();
    }

    private void CreateBody(Rigidbody rb)
    {
        var world = EnsureWorld();
        var body = world.CreateRigidBody();
        body.DeactivationTime = TimeSpan.MaxValue; // never asleep: it must keep reporting trigger stays
        var t = rb.transform;
        body.Position = JitterMath.ToJitter(t.position);
        body.Orientation = JitterMath.ToJitter(t.rotation);
        var e = new BodyEntry(body, t, rb);
        body.Tag = e;
        body.BeginCollide += _onBeginCollide;
        rb.Entry = e;
        body.Velocity = JitterMath.ToJitter(rb.StoredVelocity);
        body.AngularVelocity = JitterMath.ToJitter(rb.StoredAngularVelocity);
        Add(e);
        _moving.Add(e);
    }

    private void RemoveBody(Rigidbody rb)
    {
        var e = rb.Entry!;
        rb.Remember();
        for (var i = e.Shapes.Count - 1; i >= 0; i--)
        {
            var s = e.Shapes[i];
            _byShapeId.Remove(s.Shape.ShapeId);
            s.Collider.Entry = null;
            // Still enabled, so the collider loop finds it without an entry and attaches it to the
            // next body up or a static one.
            if (s.Collider.InWorld) Queue(s.Collider);
        }
        e.Shapes.Clear();
        e.Body.BeginCollide -= _onBeginCollide;
        _world!.Remove(e.Body);
        rb.Entry = null;
        _moving.Remove(e);
        Remove(e);
    }

    private void Attach(Collider c, Rigidbody? rb)
    {
        var world = EnsureWorld();
        BodyEntry e;
        var ct = c.transform;
        var scale = Abs(ct.lossyScale);
        if (rb != null)
        {
            if (rb.Entry == null) CreateBody(rb);
            e = rb.Entry!;
        }
        else
        {
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Friction = 0f;
            body.Position = JitterMath.ToJitter(ct.position);
            body.Orientation = JitterMath.ToJitter(ct.rotation);
            e = new BodyEntry(body, ct, null) { Scale = scale };
            body.Tag = e;
            Add(e);
        }

        // The shape's place in its body's frame: the collider's centre and turn relative to the body.
        var bt = e.Transform;
        // For a unit rotation the conjugate is the inverse. With the body at (10,0,0) turned 90°
        // about Y and the centre at (12,0,0), the difference (2,0,0) becomes the offset (0,0,2).
        var toBody = Quaternion.Conjugate(bt.rotation);
        var worldCentre = Vector3.Transform(c.center, ct.WorldMatrix);
        var offset = Vector3.Transform(worldCentre - bt.position, toBody);
        var turn = JMatrix.CreateFromQuaternion(JitterMath.ToJitter(Quaternion.Normalize(toBody * ct.rotation)));
        var shape = new ColliderShape(c.CreateShape(scale), JitterMath.ToJitter(offset), turn);
        e.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        var entry = new ShapeEntry(c, shape, e);
        e.Shapes.Add(entry);
        // Preserve leaves the mass as it was when a shape is added, so a rigid body is marked here
        // instead; static bodies need no mass.
        e.MassDirty = rb != null;
        _byShapeId[shape.ShapeId] = entry;
        c.Entry = entry;
        e.Version = bt.Version;
    }

    private void Detach(Collider c)
    {
        var s = c.Entry!;
        var e = s.Body;
        _byShapeId.Remove(s.Shape.ShapeId);
        c.Entry = null;
        e.Shapes.Remove(s);
        // A static body carries just this one shape and goes with it; a rigid body outlives its
        // colliders.
        if (e.Rigidbody == null)
        {
            _world!.Remove(e.Body);
            Remove(e);
        }
        else
        {
            e.Body.RemoveShape(s.Shape, MassInertiaUpdateMode.Preserve);
            e.MassDirty = true;
        }
    }

    private void Add(BodyEntry e) => _bodies.Add(e);

    private void Remove(BodyEntry e)
    {
        // Swap-remove: the order of bodies does not matter, reports are sorted by collider.
        var last = _bodies.Count - 1;
        // Removing b from a, b, c, d leaves a, d, c; an entry not in the list changes nothing.
        var i = _bodies.IndexOf(e);
        if (i < 0) return;
        _bodies[i] = _bodies[last];
        _bodies.RemoveAt(last);
    }
}
