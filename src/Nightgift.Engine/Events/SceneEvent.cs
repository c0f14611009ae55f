using System.Reflection;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Events;

/// <summary>
/// An event wired in content: configured listeners (target, component, operation, at most one
/// constant argument, each with an off switch) run in order, then the listeners added at run time.
/// </summary>
public sealed class SceneEvent
{
    private readonly List<Listener> _configured = new();
    private readonly List<Action> _runtime = new();

    public IReadOnlyList<Listener> Configured => _configured;
    public int RuntimeCount => _runtime.Count;

    public void AddConfigured(Listener l) => _configured.Add(l);

    /// <summary>Switches a configured listener on or off by its position.</summary>
    public void SetConfiguredEnabled(int index, bool enabled)
    {
        if (index >= 0 && index < _configured.Count) _configured[index].Enabled = enabled;
    }

    public void AddListener(Action a) => _runtime.Add(a);
    public void RemoveListener(Action a) => _runtime.Remove(a);
    public void RemoveAllListeners() => _runtime.Clear();

    /// <summary>Runs the listeners; a failure is logged in <paramref name="engine"/>, the game whose object raised it.</summary>
    public void Invoke(GameEngine engine)
    {
        // Copy counts first: a listener may add more, which then wait for the next invoke.
        var n = _configured.Count;
        for (var i = 0; i < n && i < _configured.Count; i++)
        {
            var l = _configured[i];
            if (l.Enabled) l.Call(engine);
        }
        var m = _runtime.Count;
        for (var i = 0; i < m && i < _runtime.Count; i++)
        {
            try { _runtime[i](); }
            catch (Exception e) { engine.Log.Error($"event listener failed: {e.Message}"); }
        }
    }

    /// <summary>One configured listener. The method is bound once, when content is loaded.</summary>
    public sealed class Listener
    {
        public Listener(GameObject target, Behaviour? component, MethodInfo method, object? argument, bool enabled)
        {
            Target = target;
            Component = component;
            Method = method;
            Argument = argument;
            Enabled = enabled;
            _args = method.GetParameters().Length == 0 ? Array.Empty<object?>() : new[] { argument };
        }

        private readonly object?[] _args;
        public GameObject Target { get; }
        public Behaviour? Component { get; }
        public MethodInfo Method { get; }
        public object? Argument { get; }
        public bool Enabled { get; set; }

        internal void Call(GameEngine raisedIn)
        {
            if (!Target.IsAlive) return;
            var engine = Target.World?.Engine ?? raisedIn;
            object? receiver = Component;
            if (Method.DeclaringType == typeof(GameObject)) receiver = Target;
            if (receiver is Behaviour { Destroyed: true }) return;
            if (engine.TraceEvents)
                engine.Log.Trace("event", Argument == null
                    ? $"{Target.Path} {Method.DeclaringType?.Name}.{Method.Name}"
                    : $"{Target.Path} {Method.DeclaringType?.Name}.{Method.Name} {FormatArg(Argument)}");
            try
            {
                Method.Invoke(receiver, _args);
            }
            catch (TargetInvocationException e)
            {
                engine.Log.Error($"{Target.Path}: {Method.Name} failed: {e.InnerException?.Message ?? e.Message}");
            }
        }

        private static string FormatArg(object a) => a switch
        {
            float f => f.ToString(System.Globalization.CultureInfo.InvariantCulture),
            bool b => b ? "true" : "false",
            _ => a.ToString() ?? "",
        };
    }
}
