using System.Reflection;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Content;

/// <summary>Finds behaviour and data types by the names content files use.</summary>
public static class TypeRegistry
{
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = new();

    static TypeRegistry() => Register(typeof(Behaviour).Assembly);

    public static void Register(Assembly assembly)
    {
        lock (ByName)
        {
            if (!Scanned.Add(assembly)) return;
            foreach (var t in assembly.GetTypes())
            {
                if (!t.IsClass || t.IsAbstract || t.IsGenericTypeDefinition) continue;
                if (t.Name.Contains('<')) continue;
                ByName[t.FullName!] = t;
                if (t.GetCustomAttribute<ObjectKeyAttribute>() is { } keyed) ByName[KeyEntry(keyed.Key)] = t;
                // A short name that two types share must be written in full.
                if (ByName.TryGetValue(t.Name, out var other) && other != t) ByName[t.Name] = typeof(Ambiguous);
                else ByName[t.Name] = t;
            }
        }
    }

    public static Type? Find(string name)
    {
        lock (ByName)
            return ByName.TryGetValue(name, out var t) && t != typeof(Ambiguous) ? t : null;
    }

    /// <summary>The component written as this key of an object (<see cref="ObjectKeyAttribute"/>), or null.</summary>
    public static Type? ForObjectKey(string key)
    {
        lock (ByName) return ByName.TryGetValue(KeyEntry(key), out var t) ? t : null;
    }

    // Object keys are kept with the type names; no type name has a space, so the two never meet.
    private static string KeyEntry(string key) => "key " + key;

    public static bool IsObjectKeyed(Type type) => type.IsDefined(typeof(ObjectKeyAttribute), inherit: false);

    public static bool IsAmbiguous(string name)
    {
        lock (ByName) return ByName.TryGetValue(name, out var t) && t == typeof(Ambiguous);
    }

    private sealed class Ambiguous { }
}
