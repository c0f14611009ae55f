using Jitter2.Collision;
using Jitter2.Dynamics;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Physics;

/// <summary>
/// Contact reports. The library knows no triggers: every pair its broad phase offers that involves
/// a trigger is tested for overlap here and then withheld from the solver, so triggers never push.
/// After the step the overlaps are compared with the previous step's: new ones enter, kept ones
/// stay, lost ones exit (also when a collider was disabled or destroyed). New solid contact pairs
/// (the library's contact-begin events) become collision enters. Each kind is delivered in the order
/// of the colliders' first registration, enters then stays then exits then collisions.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly ContactFilter _filter;
    private readonly Action<Arbiter> _onBeginCollide;
    private List<ColliderPair> _pairs = new();
    private List<ColliderPair> _inside = new();
    private readonly List<ColliderPair> _hits = new();
    private readonly List<ColliderPair> _enter = new();
    private readonly List<ColliderPair> _stay = new();
    private readonly List<ColliderPair> _exit = new();

    private enum ReportKind { Enter, Stay, Exit, Collision }

    /// <summary>Overlaps of trigger volumes now, for tests and tools.</summary>
    internal int TriggerPairCount => _inside.Count;

    private void OnBeginCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (!_byShapeId.TryGetValue(key.Key1, out var a) || !_byShapeId.TryGetValue(key.Key2, out var b)) return;
        if (a.Collider.isTrigger || b.Collider.isTrigger) return;
        // Both bodies of a moving pair raise it; duplicates fall out after sorting.
        _hits.Add(ColliderPair.Of(a.Collider, b.Collider, a, b));
    }

    private void Report()
    {
        _pairs.Sort();
        Dedupe(_pairs);
        _enter.Clear();
        _stay.Clear();
        _exit.Clear();
        int i = 0, j = 0;
        while (i < _pairs.Count || j < _inside.Count)
        {
            if (j >= _inside.Count || (i < _pairs.Count && _pairs[i].Key < _inside[j].Key)) _enter.Add(_pairs[i++]);
            else if (i >= _pairs.Count || _inside[j].Key < _pairs[i].Key) _exit.Add(_inside[j++]);
            else { _stay.Add(_pairs[i]); i++; j++; }
        }
        (_inside, _pairs) = (_pairs, _inside);
        _pairs.Clear();

        _hits.Sort();
        Dedupe(_hits);
        Deliver(_enter, ReportKind.Enter);
        Deliver(_stay, ReportKind.Stay);
        Deliver(_exit, ReportKind.Exit);
        Deliver(_hits, ReportKind.Collision);
    }

    private static void Dedupe(List<ColliderPair> list)
    {
        if (list.Count < 2) return;
        var w = 1;
        for (var r = 1; r < list.Count; r++)
            if (list[r].Key != list[w - 1].Key) list[w++] = list[r];
        list.RemoveRange(w, list.Count - w);
    }

    private void Deliver(List<ColliderPair> list, ReportKind kind)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            Send(p.A, p.B, p.SB, kind);
            Send(p.B, p.A, p.SA, kind);
        }
    }

    /// <summary>Tells <paramref name="self"/>'s object, and its rigid body's object if that is another, about the other side.</summary>
    private void Send(Collider self, Collider other, ShapeEntry? otherEntry, ReportKind kind)
    {
        SendTo(self.gameObject, other, otherEntry, kind);
        var rbObject = self.Entry?.Body.Rigidbody?.gameObject;
        if (rbObject != null && rbObject != self.gameObject) SendTo(rbObject, other, otherEntry, kind);
    }

    private void SendTo(GameObject obj, Collider other, ShapeEntry? otherEntry, ReportKind kind)
    {
        if (!obj.IsAlive || !obj.activeInHierarchy) return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var b = comps[i];
            if (b.Destroyed || !b.isActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case ReportKind.Enter when b is ITriggerHandler t: t.OnTriggerEnter(other); break;
                    case ReportKind.Stay when b is ITriggerHandler t: t.OnTriggerStay(other); break;
                    case ReportKind.Exit when b is ITriggerHandler t: t.OnTriggerExit(other); break;
                    case ReportKind.Collision when b is ICollisionHandler c: c.OnCollisionEnter(otherEntry!.AsOther); break;
                }
            }
            catch (Exception e)
            {
                _engine.Log.Error($"{obj.Path}:{b.GetType().Name}.{Hook(kind)}: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private static string Hook(ReportKind kind) => kind switch
    {
        ReportKind.Enter => "OnTriggerEnter",
        ReportKind.Stay => "OnTriggerStay",
        ReportKind.Exit => "OnTriggerExit",
        _ => "OnCollisionEnter",
    };

    /// <summary>Sees every pair of shapes whose bounds meet, before the library's own contact test.</summary>
    private sealed class ContactFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            var ea = a.Entry;
            var eb = b.Entry;
            // Two pieces of level geometry never touch anything, nor report: a trigger report needs a rigid body on one side.
            if (ea.Body.Rigidbody == null && eb.Body.Rigidbody == null) return false;
            if (!ea.Collider.isTrigger && !eb.Collider.isTrigger) return true;
            var ba = ea.Body.Body;
            var bb = eb.Body.Body;
            if (NarrowPhase.Overlap(a, b, ba.Orientation, bb.Orientation, ba.Position, bb.Position))
                owner._pairs.Add(ColliderPair.Of(ea.Collider, eb.Collider, ea, eb));
            return false;
        }
    }
}

/// <summary>Two colliders in registration order; the key sorts and identifies the pair.</summary>
internal readonly struct ColliderPair : IComparable<ColliderPair>
{
    private ColliderPair(Collider a, Collider b, ShapeEntry? sa, ShapeEntry? sb)
    {
        A = a;
        B = b;
        SA = sa;
        SB = sb;
        Key = ((long)a.Serial << 32) | (uint)b.Serial;
    }

    public readonly Collider A, B;
    public readonly ShapeEntry? SA, SB;
    public readonly long Key;

    public static ColliderPair Of(Collider a, Collider b, ShapeEntry sa, ShapeEntry sb) =>
        a.Serial <= b.Serial ? new ColliderPair(a, b, sa, sb) : new ColliderPair(b, a, sb, sa);

    public int CompareTo(ColliderPair other) => Key.CompareTo(other.Key);
}
