namespace Nightgift.Engine.Core;

/// <summary>Which of a kind's objects its <c>instance</c> stands for when there are more than one.</summary>
public enum InstanceRule
{
    /// <summary>The one woken last (a scene's own copy replaces the one before it).</summary>
    Latest,
    /// <summary>The first stays while it lives; a later copy is not the instance (a service carried across loads).</summary>
    First,
}

/// <summary>
/// Marks a behaviour kind that has one instance in the running game. The engine keeps it in the
/// engine's <see cref="Instances"/> from its wake to its destruction; the kind's static
/// <c>instance</c> only looks it up there, so nothing of a scene outlives it through a static.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InstanceAttribute(InstanceRule rule = InstanceRule.Latest) : Attribute
{
    public InstanceRule Rule { get; } = rule;
}

/// <summary>The running engine's one-of-a-kind behaviours, filled on wake and emptied on destroy by the world.</summary>
public sealed class Instances
{
    private readonly Dictionary<Type, Behaviour> _byKind = new();

    /// <summary>The live instance of a kind marked <see cref="InstanceAttribute"/>, or null.</summary>
    public T? Get<T>() where T : Behaviour => _byKind.TryGetValue(typeof(T), out var b) ? (T)b : null;

    public int Count => _byKind.Count;

    internal void Woken(Behaviour b)
    {
        foreach (var (kind, rule) in b.Hooks.InstanceKinds)
        {
            if (rule == InstanceRule.First && _byKind.TryGetValue(kind, out var held) && !held.Destroyed) continue;
            _byKind[kind] = b;
        }
    }

    internal void Destroyed(Behaviour b)
    {
        foreach (var (kind, _) in b.Hooks.InstanceKinds)
            if (_byKind.TryGetValue(kind, out var held) && held == b) _byKind.Remove(kind);
    }
}
