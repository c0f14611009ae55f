using System.Collections;
using System.Reflection;
using Nightgift.Engine.Physics;
using Nightgift.Engine.Sequences;

namespace Nightgift.Engine.Core;

/// <summary>
/// Everything attached to an object derives from this: the game's behaviours and the engine's own
/// components (cameras, renderers, widgets). The engine calls the virtual hooks in frame order.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;
    internal int StartSlot = -1;
    internal readonly TypeHooks Hooks;

    protected Behaviour() => Hooks = TypeHooks.Of(GetType());

    public GameObject gameObject { get; internal set; } = null!;

    /// <summary>
    /// The engine this behaviour's object lives in. An object joins its world before any of its hooks
    /// run, so only code that reaches for it on an object not yet placed finds none, and is told so.
    /// </summary>
    public GameEngine engine => PlacedIn ?? throw NotPlaced();

    /// <summary>The engine of this behaviour's object, or null while it is in no scene (built in code on its own).</summary>
    public GameEngine? PlacedIn => gameObject?.World?.Engine;

    private InvalidOperationException NotPlaced() => new(gameObject == null
        ? $"{GetType().Name} is on no object, so it belongs to no game yet"
        : $"{gameObject.Path}:{GetType().Name} is not in a scene yet, so it belongs to no game");

    /// <summary>The running engine's instance of a kind marked <see cref="InstanceAttribute"/>: what a kind's static <c>instance</c> returns.</summary>
    protected static T? InstanceOf<T>() where T : Behaviour
    {
        // Outside any running game (a behaviour built in code on its own) there is none.
        GameEngine? running = GameEngine.Current;
        return running?.Instances.Get<T>();
    }

    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    /// <summary>Enabled behaviours get their per-frame calls; disabled ones keep their sequences.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject?.World?.OnBehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && gameObject.activeInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnBecameVisible() { }
    protected virtual void OnBecameInvisible() { }
    protected virtual void OnApplicationPause(bool pause) { }

    // The engine calls the hooks through these, so every subclass overrides them as plain protected.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallOnBecameVisible() => OnBecameVisible();
    internal void CallOnBecameInvisible() => OnBecameInvisible();
    internal void CallOnApplicationPause(bool pause) => OnApplicationPause(pause);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => gameObject.GetComponentInChildren<T>();

    /// <summary>Starts a frame-driven sequence; its first step runs now, up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator routine) => engine.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => engine.Sequences.StopAll(this);

    public static void Destroy(GameObject? obj) => obj?.World?.Destroy(obj);

    public static void DontDestroyOnLoad(GameObject obj) => obj.Root.SurvivesLoads = true;

    public override string ToString() => $"{gameObject?.name}:{GetType().Name}";
}

/// <summary>Which per-frame hooks a behaviour type overrides, so idle behaviours cost nothing per frame.</summary>
internal sealed class TypeHooks
{
    private static readonly Dictionary<Type, TypeHooks> Cache = new();
    public bool Update, FixedUpdate, LateUpdate;
    /// <summary>The kinds, this one or those it derives from, marked as having one instance.</summary>
    public (Type Kind, InstanceRule Rule)[] InstanceKinds = Array.Empty<(Type, InstanceRule)>();

    public static TypeHooks Of(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var h)) return h;
            h = new TypeHooks
            {
                Update = Overrides(t, "Update"),
                FixedUpdate = Overrides(t, "FixedUpdate"),
                LateUpdate = Overrides(t, "LateUpdate"),
                InstanceKinds = Kinds(t),
            };
            Cache[t] = h;
            return h;
        }
    }

    private static (Type, InstanceRule)[] Kinds(Type t)
    {
        var kinds = new List<(Type, InstanceRule)>();
        for (var k = t; k != null && k != typeof(Behaviour); k = k.BaseType)
            if (k.GetCustomAttributes(typeof(InstanceAttribute), inherit: false) is [InstanceAttribute a, ..]) kinds.Add((k, a.Rule));
        return kinds.Count == 0 ? Array.Empty<(Type, InstanceRule)>() : kinds.ToArray();
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}
