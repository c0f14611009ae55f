using Nightgift.Engine.Core;

namespace Nightgift.Engine.Rendering;

/// <summary>The registries the window host draws from, and the visibility reports.</summary>
public sealed class RenderWorld
{
    private readonly GameEngine _engine;
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<MeshRenderer> _watched = new();

    internal RenderWorld(GameEngine engine) => _engine = engine;

    public List<Camera> Cameras { get; } = new();
    public List<Light> Lights { get; } = new();
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public RenderSettings Settings { get; set; } = new();

    internal void Add(MeshRenderer r)
    {
        _renderers.Add(r);
        if (r.WantsVisibility) _watched.Add(r);
    }

    internal void Remove(MeshRenderer r)
    {
        _renderers.Remove(r);
        if (_watched.Remove(r) && r.isVisible)
        {
            r.isVisible = false;
            Report(r, false);
        }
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
