using Nightgift.Engine.Core;

namespace Nightgift.Engine.Rendering;

/// <summary>The registries the window host draws from, and the visibility reports.</summary>
public sealed class RenderWorld
{
    private readonly GameEngine _engine;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<MeshRenderer> _watched = new();
    private readonly List<MeshRenderer> _loose = new();
    private readonly List<StaticBatch> _batches = new();
    private readonly List<Light> _stillLights = new();
    private bool _batchDue;

    internal RenderWorld(GameEngine engine)
    {
        _engine = engine;
        Rooms = new RoomSet(engine);
    }

    public List<Camera> Cameras { get; } = new();
    public List<Light> Lights { get; } = new();
    public RoomSet Rooms { get; }
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>The renderers drawn one by one: all of them but the members of <see cref="Batches"/>.</summary>
    public IReadOnlyList<MeshRenderer> Loose => _loose;

    /// <summary>Still renderers merged at scene load, each group drawn as one mesh.</summary>
    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>Counts the builds of <see cref="Batches"/>, so the drawer knows when to make its meshes again.</summary>
    public int BatchBuild { get; private set; }

    /// <summary>Whether a scene loaded from now on merges its still renderers (off only to compare with).</summary>
    public bool Batching { get; set; } = true;
    public RenderSettings Settings { get; set; } = new();

    internal void Add(MeshRenderer r)
    {
        r.InRoom = Room.Of(r.gameObject);
        _renderers.Add(r);
        _loose.Add(r);
        if (r.WantsVisibility) _watched.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        if (r.Batch != null) BreakBatch(r.Batch, r.gameObject.Path + " was switched off");
        _renderers.Remove(r);
        _loose.Remove(r);
        if (_watched.Remove(r) && r.isVisible)
        {
            r.isVisible = false;
            Report(r, false);
        }
    }

    /// <summary>
    /// What of the loaded scene may ever move, switch or change its look (each with everything below it):
    /// the composition root gives it, as only it knows every kind of behaviour. Without it nothing is merged.
    /// </summary>
    internal Func<GameEngine, HashSet<GameObject>>? FindTouchable;

    /// <summary>
    /// Merges the loaded scene's still renderers, once, in the first frame after the load: by then every
    /// behaviour has woken and taken its first frame, so what they hold is known.
    /// </summary>
    internal void BatchIfLoaded()
    {
        if (!_batchDue) return;
        _batchDue = false;
        if (!Batching || FindTouchable == null) return;
        var built = StaticBatcher.Build(FindTouchable(_engine), _renderers, Lights, _stillLights);
        foreach (var b in built)
        {
            _batches.Add(b);
            foreach (var r in b.Members)
            {
                r.Batch = b;
                r.transform.Batched = true;
            }
        }
        _loose.Clear();
        foreach (var r in _renderers)
            if (r.Batch == null) _loose.Add(r);
        BatchBuild++;
    }

    /// <summary>Lets go of the batches before a scene is unloaded; the next scene is merged once loaded.</summary>
    internal void DropBatches()
    {
        foreach (var b in _batches)
        {
            Release(b);
            foreach (var r in b.Members) _loose.Add(r);
        }
        _batches.Clear();
        // A light that stays for the next scene is tested box by box until that scene is merged.
        foreach (var l in _stillLights) l.StillSlot = -1;
        _stillLights.Clear();
        _batchDue = true;
    }

    internal void StillMoved(Transform t)
    {
        var comps = t.gameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer { Batch: { } b }) BreakBatch(b, t.gameObject.Path + " moved");
    }

    /// <summary>
    /// A member changed after all, which the scene's own content said it never would: its batch is drawn
    /// one by one from here on, so the picture stays right, and the error names it so the fault is found.
    /// </summary>
    internal void BreakBatch(StaticBatch b, string what)
    {
        if (!_batches.Remove(b)) return;
        Release(b);
        foreach (var r in b.Members) _loose.Add(r);
        _engine.Log.Error($"Drawing: {what} after it was merged as one of {b.Members.Count} still pieces; they are drawn one by one from now on.");
    }

    private static void Release(StaticBatch b)
    {
        foreach (var r in b.Members) r.Batch = null;
        foreach (var r in b.Members) r.transform.Batched = AnyBatched(r.gameObject);
    }

    private static bool AnyBatched(GameObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer { Batch: not null }) return true;
        return false;
    }

    /// <summary>The camera the screen shows: the enabled one with the highest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (var i = 0; i < Cameras.Count; i++)
                if (best == null || Cameras[i].depth >= best.depth) best = Cameras[i];
            return best;
        }
    }

    /// <summary>Reports visibility changes of renderers whose object listens for them.</summary>
    internal void UpdateVisibility()
    {
        if (_watched.Count == 0) return;
        var aspect = _engine.ScreenHeight > 0 ? (float)_engine.ScreenWidth / _engine.ScreenHeight : 16f / 9f;
        for (var i = 0; i < _watched.Count; i++)
        {
            var r = _watched[i];
            var b = r.bounds;
            var seen = false;
            for (var c = 0; c < Cameras.Count && !seen; c++) seen = Cameras[c].Sees(b, aspect);
            if (seen == r.isVisible) continue;
            r.isVisible = seen;
            Report(r, seen);
        }
    }

    private void Report(MeshRenderer r, bool visible)
    {
        var comps = r.gameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var b = comps[i];
            if (!b.isActiveAndEnabled || b.Destroyed) continue;
            if (visible) _engine.Guard(b, "OnBecameVisible", static x => x.CallOnBecameVisible());
            else _engine.Guard(b, "OnBecameInvisible", static x => x.CallOnBecameInvisible());
        }
    }
}
