using System.Reflection;
using Nightgift.Engine.Core;
using Nightgift.Engine.Events;

namespace Nightgift.Engine.Content;

/// <summary>Object paths and listeners as content writes them, resolved the same way for scenes, templates and timelines.</summary>
public static class ContentPaths
{
    /// <summary>
    /// An object by content path: "Root/Child" among the roots (then <paramref name="moreRoots"/>), or relative
    /// to <paramref name="scope"/> when one is given and the path does not start with '/'.
    /// </summary>
    public static GameObject? Find(string path, GameObject? scope, IReadOnlyList<GameObject>? roots, IReadOnlyList<GameObject>? moreRoots = null)
    {
        var sceneLevel = path.StartsWith('/');
        if (sceneLevel) path = path[1..];
        if (!sceneLevel && scope != null) return scope.FindChild(path);
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? "" : path[(slash + 1)..];
        if (FindIn(roots, rootName, rest) is { } a) return a;
        return FindIn(moreRoots, rootName, rest);
    }

    private static GameObject? FindIn(IReadOnlyList<GameObject>? roots, string rootName, string rest)
    {
        if (roots == null) return null;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].name == rootName && roots[i].IsAlive) return roots[i].FindChild(rest);
        return null;
    }

    /// <summary>
    /// A listener on <paramref name="target"/>: the public operation <paramref name="method"/> of the named
    /// component (or of the object itself, "GameObject") taking nothing or the one constant written.
    /// Null and the listener when it resolves; otherwise the problem.
    /// </summary>
    public static string? ResolveListener(GameObject? target, string targetPath, string component, string method, string? arg, bool enabled,
        out SceneEvent.Listener? listener)
    {
        listener = null;
        if (target == null) return $"calls '{targetPath}', which does not exist";
        Behaviour? comp = null;
        Type type;
        if (component == "GameObject") type = typeof(GameObject);
        else
        {
            if (TypeRegistry.IsAmbiguous(component)) return $"'{component}' names more than one kind of component; write its full name";
            var found = TypeRegistry.Find(component);
            if (found == null || !typeof(Behaviour).IsAssignableFrom(found)) return $"there is no component '{component}'";
            type = found;
            comp = target.GetComponent(type);
            if (comp == null) return $"'{targetPath}' has no {component}";
        }
        string? wrongArg = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != method || m.ReturnType != typeof(void) && m.ReturnType != typeof(bool)) continue;
            var ps = m.GetParameters();
            if (arg == null && ps.Length == 0)
            {
                listener = new SceneEvent.Listener(target, comp, m, null, enabled);
                return null;
            }
            if (arg == null || ps.Length != 1) continue;
            var pt = ps[0].ParameterType;
            if (pt != typeof(string) && pt != typeof(int) && pt != typeof(float) && pt != typeof(bool)) continue;
            if (Yaml.Constant(arg, pt) is { } value)
            {
                listener = new SceneEvent.Listener(target, comp, m, value, enabled);
                return null;
            }
            wrongArg ??= $"{component}.{method} takes {Yaml.KindName(pt)}, not '{arg}'";
        }
        return wrongArg ?? $"{component} has no operation {method}" + (arg == null ? "()" : "(one text, whole number, number or true/false)");
    }
}
