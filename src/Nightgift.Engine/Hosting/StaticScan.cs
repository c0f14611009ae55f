using System.Collections;
using System.Reflection;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Audio;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Events;
using Nightgift.Engine.Physics;
using Nightgift.Engine.Rendering;
using Nightgift.Engine.Resources;

namespace Nightgift.Engine.Hosting;

/// <summary>
/// Which objects of the loaded scene may ever move, be switched on or off, or have their look changed.
/// Derived from the scene itself, never from a marking in content: an object is touchable when it carries
/// a component that does something (anything but a mesh, a light, a still collider, a sound or an animator),
/// when a behaviour's field, a listener, a cutscene of this scene or an animator's clip reaches it, and
/// everything below a touchable object is touchable too. Reaching an animator only plays its clips. What is left is still: it can be merged for drawing.
/// </summary>
internal sealed class StaticScan
{
    private readonly HashSet<GameObject> _touched = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, FieldInfo[]> _fields = new();
    private readonly GameEngine _engine;

    // Deep enough for a list of records holding a target; far enough to stop at whole tables.
    private const int MaxDepth = 4;

    private StaticScan(GameEngine engine) => _engine = engine;

    /// <summary>The objects that may change, each standing for itself and everything below it.</summary>
    public static HashSet<GameObject> Touchable(GameEngine engine)
    {
        var scan = new StaticScan(engine);
        var roots = engine.World.RootObjects;
        for (var i = 0; i < roots.Count; i++) scan.Walk(roots[i]);
        scan.Cutscenes();
        return scan._touched;
    }

    private void Walk(GameObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var b = comps[i];
            // A still component's own bookkeeping (a collider's physics entry) points back at itself.
            if (IsInert(b)) continue;
            // An animator moves what its clips name, which may be far below it, and not itself.
            if (b is Animator a)
            {
                Clips(a);
                continue;
            }
            _touched.Add(o);
            Fields(b, 0);
        }
        var children = o.ChildObjects;
        for (var i = 0; i < children.Count; i++) Walk(children[i]);
    }

    // Components that never move, switch or recolour anything themselves.
    private static bool IsInert(Behaviour b) => b switch
    {
        MeshRenderer or Light or AudioSource or Room or Doorway => true,
        Collider => b.gameObject.GetComponent<Rigidbody>() == null,
        _ => false,
    };

    private void Touch(GameObject? g)
    {
        if (g != null) _touched.Add(g);
    }

    private void Fields(object owner, int depth)
    {
        var type = owner.GetType();
        if (!_fields.TryGetValue(type, out var fields))
        {
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string)) list.Add(f);
            _fields[type] = fields = list.ToArray();
        }
        for (var i = 0; i < fields.Length; i++)
        {
            object? v;
            try { v = fields[i].GetValue(owner); }
            catch (Exception e) when (e is FieldAccessException or TargetException or NotSupportedException) { continue; }
            Visit(v, depth + 1);
        }
    }

    private void Visit(object? v, int depth)
    {
        switch (v)
        {
            // A label's layout and font hold glyphs, never an object, and lead into the process's shared
            // glyph atlas, which another game may be growing while this one scans.
            case null or string or Material or GameEngine or Text.TextLayout or Text.FontAsset:
                return;
            case GameObject g:
                Touch(g);
                return;
            case Transform t:
                Touch(t.gameObject);
                return;
            case Animator:
                // Playing its states changes what its clips name, no more.
                return;
            case Behaviour b:
                // Its own fields are read where its object is walked.
                Touch(b.gameObject);
                return;
            case SceneEvent.Listener l:
                if (l.Component is not Animator) Touch(l.Target);
                return;
            case TimelineAsset asset:
                Timeline(asset);
                return;
        }
        if (depth > MaxDepth) return;
        var type = v.GetType();
        if (type.IsPrimitive || type.IsEnum || type.IsPointer) return;
        // Shaped text and glyph atlases point at no object, and the atlases are shared between games.
        if (type.Namespace == "Nightgift.Engine.Text") return;
        if (!type.IsValueType && !_seen.Add(v)) return;
        if (v is Delegate d)
        {
            foreach (var call in d.GetInvocationList()) Visit(call.Target, depth + 1);
            return;
        }
        if (v is IEnumerable items)
        {
            if (type.IsArray && IsPlain(type.GetElementType()!)) return;
            if (type.IsGenericType && type.GetGenericArguments() is [var only] && IsPlain(only)) return;
            try
            {
                if (v is IDictionary map) foreach (var value in map.Values) Visit(value, depth + 1);
                else foreach (var item in items) Visit(item, depth + 1);
            }
            catch (InvalidOperationException)
            {
                // A table some other thread fills (a cache shared by every engine): no scene object's place.
            }
            return;
        }
        if (!Followed(type)) return;
        Fields(v, depth);
    }

    // The game's own records and the engine's events and cutscene bindings hold references worth
    // following; sound, resources and services hold none, only big shared tables.
    private static bool Followed(Type type)
    {
        if (IsClosure(type)) return true;
        var ns = type.Namespace;
        if (ns == null || !ns.StartsWith("Nightgift", StringComparison.Ordinal)) return false;
        return !(ns.StartsWith("Nightgift.Engine.Audio", StringComparison.Ordinal)
            || ns.StartsWith("Nightgift.Engine.Resources", StringComparison.Ordinal)
            || ns.StartsWith("Nightgift.Engine.Platform", StringComparison.Ordinal)
            || ns.StartsWith("Nightgift.Engine.Settings", StringComparison.Ordinal)
            || ns.StartsWith("Nightgift.Engine.Input", StringComparison.Ordinal));
    }

    private static bool IsPlain(Type t) => t.IsPrimitive || t.IsEnum || t == typeof(string)
        || t == typeof(System.Numerics.Vector2) || t == typeof(System.Numerics.Vector3) || t == typeof(System.Numerics.Vector4)
        || t == typeof(System.Numerics.Quaternion) || t == typeof(Color);

    // A lambda's captured variables live on a compiler-made class of the type that wrote it.
    private static bool IsClosure(Type t) => t.DeclaringType?.Namespace?.StartsWith("Nightgift", StringComparison.Ordinal) == true;

    private void Clips(Animator a)
    {
        foreach (var state in a.states)
        {
            if (state.clip == null) continue;
            foreach (var curve in state.clip.curves) Touch(a.gameObject.FindChild(curve.Path));
        }
    }

    // Every cutscene made for this scene, whoever plays it: its tracks' targets and its listeners'.
    private void Cutscenes()
    {
        var scene = _engine.Scenes.ActiveSceneName;
        IEnumerable<string> paths;
        try { paths = _engine.Resources.List(TimelineAsset.Folder, ".yaml").ToList(); }
        catch (IOException) { return; }
        foreach (var path in paths)
        {
            TimelineAsset? asset;
            try { asset = _engine.Resources.Load<TimelineAsset>(path); }
            catch (ContentException) { continue; } // the content check names it; it cannot play either
            if (asset != null && asset.scene == scene) Timeline(asset);
        }
    }

    private void Timeline(TimelineAsset asset)
    {
        if (!_seen.Add(asset)) return;
        var roots = _engine.World.RootObjects;
        foreach (var track in asset.tracks)
            if (track is not (AudioTrack or AnimatorTrack)) Touch(ContentPaths.Find(track.target, null, roots));
        foreach (var signal in asset.signals)
            foreach (var l in signal.listeners)
                if (l.component != nameof(Animator)) Touch(ContentPaths.Find(l.target, null, roots));
    }
}
