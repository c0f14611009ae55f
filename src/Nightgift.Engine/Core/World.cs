namespace Nightgift.Engine.Core;

/// <summary>
/// The live object set: roots, activation and the lifecycle lists that the frame loop walks.
/// Only behaviours that override a per-frame hook sit in its list, so idle objects cost nothing.
/// </summary>
public sealed class World
{
    internal readonly List<GameObject> Roots = new();
    private readonly BehaviourList _update = new();
    private readonly BehaviourList _fixed = new();
    private readonly BehaviourList _late = new();
    private readonly BehaviourList _start = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly GameEngine _engine;

    internal World(GameEngine engine) => _engine = engine;

    /// <summary>Told when a transform the drawing has merged into a batch moves (the render world breaks the batch up).</summary>
    internal Action<Transform>? BatchedMoved;

    /// <summary>The engine this world belongs to.</summary>
    public GameEngine Engine => _engine;

    public IReadOnlyList<GameObject> RootObjects => Roots;

    /// <summary>Adds a detached tree as a root and brings it to life.</summary>
    public void AddRoot(GameObject root)
    {
        Adopt(root);
        Roots.Add(root);
        RefreshActive(root);
    }

    /// <summary>Adds a detached tree under a live parent and brings it to life.</summary>
    public void AddChild(GameObject parent, GameObject child)
    {
        Adopt(child);
        parent.AttachChildDetached(child);
        child.transform.MarkDirty();
        RefreshActive(child);
    }

    internal void Adopt(GameObject obj)
    {
        obj.World = this;
        for (var i = 0; i < obj.Children.Count; i++) Adopt(obj.Children[i]);
    }

    internal void OnComponentAdded(Behaviour b)
    {
        if (!b.gameObject.ActiveInHierarchyCached) return;
        Wake(b);
        if (b.enabled) Enable(b);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.gameObject.ActiveInHierarchyCached || b.Destroyed) return;
        if (b.enabled) Enable(b); else Disable(b);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="obj"/> and runs the hooks of every change.</summary>
    internal void RefreshActive(GameObject obj)
    {
        var parentActive = obj.Parent == null ? obj.World == this : obj.Parent.ActiveInHierarchyCached;
        // Lists are reused (a hook may switch other objects while this runs), so showing and hiding allocate nothing.
        var turnedOn = _turnedOnPool.Count > 0 ? _turnedOnPool.Pop() : new List<GameObject>();
        try
        {
            Collect(obj, parentActive, turnedOn);
            if (turnedOn.Count == 0) return;
            // Wake everything that came alive before any of it is enabled, so singletons are in place.
            foreach (var o in turnedOn)
                for (var i = 0; i < o.Behaviours.Count; i++) Wake(o.Behaviours[i]);
            foreach (var o in turnedOn)
            {
                if (!o.ActiveInHierarchyCached) continue;
                for (var i = 0; i < o.Behaviours.Count; i++)
                {
                    var b = o.Behaviours[i];
                    if (b.enabled && !b.Destroyed && o.ActiveInHierarchyCached) Enable(b);
                }
            }
        }
        finally
        {
            turnedOn.Clear();
            _turnedOnPool.Push(turnedOn);
        }
    }

    private readonly Stack<List<GameObject>> _turnedOnPool = new();

    private void Collect(GameObject obj, bool parentActive, List<GameObject> turnedOn)
    {
        var now = parentActive && obj.activeSelf && obj.IsAlive;
        if (now == obj.ActiveInHierarchyCached)
        {
            // Unchanged here; children can only change if this one is active and they are the changed object.
            if (!now) return;
            for (var i = 0; i < obj.Children.Count; i++) Collect(obj.Children[i], true, turnedOn);
            return;
        }
        obj.ActiveInHierarchyCached = now;
        if (now)
        {
            turnedOn.Add(obj);
            for (var i = 0; i < obj.Children.Count; i++) Collect(obj.Children[i], true, turnedOn);
        }
        else
        {
            for (var i = 0; i < obj.Children.Count; i++) Collect(obj.Children[i], false, turnedOn);
            for (var i = 0; i < obj.Behaviours.Count; i++)
            {
                var b = obj.Behaviours[i];
                if (b.EnabledCalled) Disable(b);
                _engine.Sequences.StopAll(b);
            }
        }
    }

    private void Wake(Behaviour b)
    {
        if (b.Awoken || b.Destroyed) return;
        b.Awoken = true;
        // In place before its Awake, as the instance it is from then on.
        if (b.Hooks.InstanceKinds.Length > 0) _engine.Instances.Woken(b);
        _engine.Guard(b, "Awake", static x => x.CallAwake());
    }

    private void Enable(Behaviour b)
    {
        if (b.EnabledCalled || b.Destroyed) return;
        b.EnabledCalled = true;
        if (!b.Started) _start.Add(b, ref b.StartSlot);
        if (b.Hooks.Update) _update.Add(b, ref b.UpdateSlot);
        if (b.Hooks.FixedUpdate) _fixed.Add(b, ref b.FixedSlot);
        if (b.Hooks.LateUpdate) _late.Add(b, ref b.LateSlot);
        _engine.Guard(b, "OnEnable", static x => x.CallOnEnable());
    }

    private void Disable(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        _start.Remove(ref b.StartSlot);
        _update.Remove(ref b.UpdateSlot);
        _fixed.Remove(ref b.FixedSlot);
        _late.Remove(ref b.LateSlot);
        _engine.Guard(b, "OnDisable", static x => x.CallOnDisable());
    }

    internal void FixedUpdateAll()
    {
        var n = _fixed.Count;
        for (var i = 0; i < n; i++)
        {
            var b = _fixed[i];
            // Like every other per-frame call, physics steps wait for the behaviour's first frame.
            if (b != null && b.Started) _engine.Guard(b, "FixedUpdate", static x => x.CallFixedUpdate());
        }
        _fixed.Compact(static (b, slot) => b.FixedSlot = slot);
    }

    internal void StartAndUpdateAll()
    {
        var n = _start.Count;
        for (var i = 0; i < n; i++)
        {
            var b = _start[i];
            if (b == null || b.Started) continue;
            b.Started = true;
            _start.Remove(ref b.StartSlot);
            _engine.Guard(b, "Start", static x => x.CallStart());
        }
        _start.Compact(static (b, slot) => b.StartSlot = slot);

        n = _update.Count;
        for (var i = 0; i < n; i++)
        {
            var b = _update[i];
            if (b == null) continue;
            if (!b.Started) continue; // woke this frame after the start pass: first frame is next frame
            _engine.Guard(b, "Update", static x => x.CallUpdate());
        }
        _update.Compact(static (b, slot) => b.UpdateSlot = slot);
    }

    internal void LateUpdateAll()
    {
        var n = _late.Count;
        for (var i = 0; i < n; i++)
        {
            var b = _late[i];
            if (b != null && b.Started) _engine.Guard(b, "LateUpdate", static x => x.CallLateUpdate());
        }
        _late.Compact(static (b, slot) => b.LateSlot = slot);
    }

    public void Destroy(GameObject obj)
    {
        if (obj.PendingDestroy || !obj.IsAlive) return;
        obj.PendingDestroy = true;
        _destroyQueue.Add(obj);
    }

    internal bool HasPendingDestroys => _destroyQueue.Count > 0;

    internal void FlushDestroys()
    {
        for (var q = 0; q < _destroyQueue.Count; q++)
        {
            var obj = _destroyQueue[q];
            if (!obj.IsAlive) continue;
            DestroyNow(obj);
        }
        _destroyQueue.Clear();
    }

    internal void DestroyNow(GameObject obj)
    {
        if (!obj.IsAlive) return;
        obj.SetActiveSilently(false);
        RefreshActive(obj); // OnDisable below, sequences stopped
        CallOnDestroy(obj);
        if (obj.Parent != null) obj.Parent.Children.Remove(obj);
        else Roots.Remove(obj);
        MarkGone(obj);
    }

    private void CallOnDestroy(GameObject obj)
    {
        for (var i = 0; i < obj.Children.Count; i++) CallOnDestroy(obj.Children[i]);
        for (var i = 0; i < obj.Behaviours.Count; i++)
        {
            var b = obj.Behaviours[i];
            if (b.Awoken) _engine.Guard(b, "OnDestroy", static x => x.CallOnDestroy());
            b.Destroyed = true;
            if (b.Hooks.InstanceKinds.Length > 0) _engine.Instances.Destroyed(b);
            _engine.Sequences.StopAll(b);
        }
    }

    private static void MarkGone(GameObject obj)
    {
        obj.IsAlive = false;
        obj.ActiveInHierarchyCached = false;
        for (var i = 0; i < obj.Children.Count; i++) MarkGone(obj.Children[i]);
    }

    /// <summary>Destroys every root that does not survive scene loads, at once.</summary>
    internal void UnloadScene()
    {
        for (var i = Roots.Count - 1; i >= 0; i--)
        {
            if (i >= Roots.Count) continue;
            var r = Roots[i];
            if (!r.SurvivesLoads) DestroyNow(r);
        }
    }

    public GameObject? FindActiveByName(string name)
    {
        for (var i = 0; i < Roots.Count; i++)
        {
            var found = FindIn(Roots[i], name, null);
            if (found != null) return found;
        }
        return null;
    }

    public GameObject? FindActiveByTag(string tag)
    {
        for (var i = 0; i < Roots.Count; i++)
        {
            var found = FindIn(Roots[i], null, tag);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject obj, string? name, string? tag)
    {
        if (!obj.ActiveInHierarchyCached) return null;
        if ((name != null && obj.name == name) || (tag != null && obj.tag == tag)) return obj;
        for (var i = 0; i < obj.Children.Count; i++)
        {
            var f = FindIn(obj.Children[i], name, tag);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every behaviour of type T on active objects (a walk of the scene: not for per-frame use).</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        for (var i = 0; i < Roots.Count; i++) Roots[i].GetComponentsInChildren(into);
    }

    internal void ApplicationPause(bool pause)
    {
        var all = new List<Behaviour>();
        FindAll(all);
        foreach (var b in all)
            if (b.isActiveAndEnabled) _engine.Guard(b, "OnApplicationPause", x => x.CallOnApplicationPause(pause));
    }
}

/// <summary>A list with stable slots: removal leaves a hole that is compacted after the walk.</summary>
internal sealed class BehaviourList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private bool _holes;
    public int Count { get; private set; }
    public Behaviour? this[int i] => _items[i];

    public void Add(Behaviour b, ref int slot)
    {
        if (slot >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, Count * 2);
        slot = Count;
        _items[Count++] = b;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes = true;
    }

    public void Compact(Action<Behaviour, int> reslot)
    {
        if (!_holes) return;
        var w = 0;
        for (var r = 0; r < Count; r++)
        {
            var b = _items[r];
            if (b == null) continue;
            if (w != r) { _items[w] = b; reslot(b, w); }
            w++;
        }
        for (var i = w; i < Count; i++) _items[i] = null;
        Count = w;
        _holes = false;
    }
}
