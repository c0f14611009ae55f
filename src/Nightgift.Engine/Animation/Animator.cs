/*
 * Plays keyframe clips on the objects below a game object, one named state at a time. Play finds
 * the state, has Bind resolve its curves to live targets, and writes the pose at time zero; Update
 * then moves the clock, and Sample writes the bound curves again at the new time. Field curves go
 * through delegates that Setters compiles and caches by type and member name, so playback needs no
 * reflection per frame. CheckContent looks up the same paths and components and reports what Bind
 * would pass over in silence.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Rendering;

namespace Nightgift.Engine.Animation;

/// <summary>A named state of an animator: the clip it plays.</summary>
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
}

/// <summary>Plays a named state: a clip of keyframes on the objects below this one, on game time.</summary>
public sealed class Animator : Behaviour, IContentCheck
{
    public List<AnimatorState> states = new();
    public string defaultState = "";
    public float speed = 1f;

    private AnimatorState? _current;
    /// <summary>
    /// Belongs to the clip of _current and keeps the order of its curves; when two curves drive the
    /// same property, the later one wins because it is applied last.
    /// </summary>
    private Binding[] _bindings = Array.Empty<Binding>();
    private float _time;
    /// <summary>
    /// Turns false when a clip that does not loop reaches its length; _current stays set, so
    /// currentState still names the finished state.
    /// </summary>
    private bool _playing;

    public string currentState => _current?.name ?? "";
    public float stateTime => _time;
    public bool isPlaying => _playing;

    public bool HasState(string name) => Find(name) != null;

    protected override void OnEnable()
    {
        // The default starts only while no state has been played, so enabling the object again
        // does not restart or replace the current state.
        if (_current == null && defaultState.Length > 0) Play(defaultState);
    }

    /// <summary>Plays a state from its start; an unknown state name is logged and ignored.</summary>
    public void Play(string stateName)
    {
        var s = Find(stateName);
        // Covers a state without a clip as well as an unknown name; whatever was playing carries
        // on untouched.
        if (s?.clip == null)
        {
            engine.Log.Warning($"Animator on {gameObject.Path} has no state '{stateName}'.");
            return;
        }
        // Playing the current state again rewinds it but keeps its bindings. The comparison needs
        // the old state, so it must come before _current is overwritten.
        if (_current != s) _bindings = Bind(s.clip);
        _current = s;
        _time = 0;
        _playing = true;
        // Writes the first pose now, so the targets do not keep their old values until the next
        // Update.
        Sample();
    }

    protected override void Update()
    {
        if (!_playing || _current?.clip == null) return;
        _time += engine.Time.deltaTime * speed;
        var clip = _current.clip;
        if (_time >= clip.length)
        {
            // A loop keeps the overshoot: with length 2, a time of 2.3 becomes 0.3. A zero length
            // must not reach the remainder, which would give NaN. Without a loop the time stops
            // exactly at the length, and the Sample below still writes the end pose once.
            if (clip.loop && clip.length > 0) _time %= clip.length;
            else { _time = clip.length; _playing = false; }
        }
        Sample();
    }

    private void Sample()
    {
        for (var i = 0; i < _bindings.Length; i++) _bindings[i].Apply(_time);
    }

    private AnimatorState? Find(string name)
    {
        for (var i = 0; i < states.Count; i++) if (states[i].name == name) return states[i];
        return null;
    }

    public string? CheckContent(ContentLookup lookup)
    {
        foreach (var s in states)
        {
            if (s.clip == null) return $"state '{s.name}' has no clip";
            foreach (var c in s.clip.curves)
            {
                var target = gameObject.FindChild(c.Path);
                if (target == null) return $"{s.clip.File}:{c.Line}: no object '{c.Path}' below {gameObject.name}";
                if (c.Property == CurveProperty.Field)
                {
                    var type = TypeRegistry.Find(c.Component!);
                    if (type == null || target.GetComponent(type) == null) return $"{s.clip.File}:{c.Line}: '{c.Path}' has no {c.Component}";
                    // Only float members pass, because the compiled setter takes a float.
                    if (FieldBinder.FindMember(type, c.Name!) is not { } m || FieldBinder.MemberType(m) != typeof(float))
                        return $"{s.clip.File}:{c.Line}: {c.Component} has no number field '{c.Name}'";
                }
                if (c.Property is CurveProperty.MaterialColor or CurveProperty.MaterialFloat && target.GetComponent<MeshRenderer>() == null
                    && target.GetComponent<UI.Graphic>() == null)
                    return $"{s.clip.File}:{c.Line}: '{c.Path}' has no renderer or image";
            }
        }
        // An empty default is allowed: nothing then plays until Play is called.
        if (defaultState.Length > 0 && Find(defaultState) == null) return $"default state '{defaultState}' is not one of its states";
        return null;
    }

    /// <summary>
    /// Leaves out a curve whose object, component or float member is not found, so Apply can rely
    /// on Component and Setter being set for a Field curve.
    /// </summary>
    private Binding[] Bind(AnimationClip clip)
    {
        var list = new List<Binding>();
        foreach (var c in clip.curves)
        {
            var target = gameObject.FindChild(c.Path);
            if (target == null) continue;
            var b = new Binding { Curve = c, Target = target };
            if (c.Property == CurveProperty.Field)
            {
                var type = TypeRegistry.Find(c.Component!);
                var comp = type == null ? null : target.GetComponent(type);
                if (comp == null) continue;
                b.Component = comp;
                // Asks for the component's runtime type, which may derive from the type the clip
                // names.
                b.Setter = Setters.For(comp.GetType(), c.Name!);
                if (b.Setter == null) continue;
            }
            list.Add(b);
        }
        return list.ToArray();
    }

    private sealed class Binding
    {
        public AnimationCurve Curve = null!;
        public GameObject Target = null!;
        public object? Component;
        public Action<object, float>? Setter;

        public void Apply(float t)
        {
            // Bindings outlive the lookup, so a target may have been destroyed since Bind ran.
            if (!Target.IsAlive) return;
            var v = Curve.Evaluate(t);
            switch (Curve.Property)
            {
                case CurveProperty.Field: Setter!(Component!, v.X); break;
                case CurveProperty.Position: Target.transform.localPosition = new Vector3(v.X, v.Y, v.Z); break;
                // Angles are interpolated axis by axis before they become a rotation: keys 350 and
                // 10 pass through 180 halfway, while 350 and 370 turn the short way.
                case CurveProperty.Rotation: Target.transform.localRotation = MathX.Euler(v.X, v.Y, v.Z); break;
                case CurveProperty.Scale: Target.transform.localScale = new Vector3(v.X, v.Y, v.Z); break;
                case CurveProperty.Active:
                    var on = v.X > 0.5f;
                    if (Target.activeSelf != on) Target.SetActive(on);
                    break;
                case CurveProperty.MaterialColor:
                    var col = new Color(v.X, v.Y, v.Z, v.W);
                    // A renderer takes the colour first; a graphic gets it only on an object
                    // without one.
                    if (Target.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial.color = col;
                    else if (Target.GetComponent<UI.Graphic>() is { } g) g.color = col;
                    break;
                case CurveProperty.MaterialFloat:
                    Target.GetComponent<MeshRenderer>()?.sharedMaterial.SetFloat(Curve.Name!, v.X);
                    break;
            }
        }
    }
}

/// <summary>Compiled setters for float fields, so animating a field does not box every frame.</summary>
internal static class Setters
{
    /// <summary>
    /// A null entry records that the type has no such public float member, so the failed lookup is
    /// not repeated.
    /// </summary>
    private static readonly Dictionary<(Type, string), Action<object, float>?> Cache = new();

    public static Action<object, float>? For(Type type, string name)
    {
        // A Dictionary must not be read while another thread writes to it; holding the lock to the
        // end also means a setter is compiled once per key.
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var s)) return s;
            var member = (MemberInfo?)type.GetField(name, BindingFlags.Instance | BindingFlags.Public)
                ?? type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
            if (member == null || FieldBinder.MemberType(member) != typeof(float)) { Cache[(type, name)] = null; return null; }
            // Builds (o, v) => ((T)o).member = v, with T the given type; v stays a float
            // throughout.
            var o = Expression.Parameter(typeof(object));
            var v = Expression.Parameter(typeof(float));
            var body = Expression.Assign(Expression.MakeMemberAccess(Expression.Convert(o, type), member), v);
            s = Expression.Lambda<Action<object, float>>(body, o, v).Compile();
            Cache[(type, name)] = s;
            return s;
        }
    }
}
