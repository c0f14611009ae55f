using Nightgift.Engine.Core;

namespace Nightgift.Engine.Resources;

/// <summary>
/// Loads content from the Resources folder by path without extension. Loaded things are cached and
/// shared; a missing resource is null and the caller decides what that means. Each kind of resource is
/// taught to it by the folder that reads that kind (the composition root gathers them), so it knows none.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<(Type, string), object?> _cache = new();
    private readonly Dictionary<Type, Func<string, object?>> _loaders = new();
    private readonly Dictionary<Type, string[]> _warnsWhenDamaged = new();
    private Func<Type, string, object?>? _otherwise;
    private readonly GameEngine _engine;

    // Overlays first, the Resources folder last: the first that has a path gives it.
    private readonly string[] _roots;

    internal ResourceStore(string root, GameEngine engine, IReadOnlyList<string>? overlays = null)
    {
        Root = System.IO.Path.GetFullPath(root);
        _roots = (overlays ?? Array.Empty<string>()).Select(System.IO.Path.GetFullPath).Append(Root).ToArray();
        _engine = engine;
    }

    public string Root { get; }

    internal GameEngine Engine => _engine;

    /// <summary>Teaches the store a new kind of resource (fonts, timelines, data assets ...).</summary>
    public void RegisterLoader<T>(Func<string, T?> loader) where T : class => _loaders[typeof(T)] = p => loader(p);

    /// <summary>
    /// As above, for a kind whose loader warns about a damaged file of one of these extensions and gives
    /// none (a font, a sound): such a file is there, so it is not "missing" (<see cref="IsDamaged"/>).
    /// </summary>
    public void RegisterLoader<T>(Func<string, T?> loader, params string[] warnsWhenDamaged) where T : class
    {
        RegisterLoader(loader);
        _warnsWhenDamaged[typeof(T)] = warnsWhenDamaged;
    }

    /// <summary>What reads a path of a kind no loader was registered for (data assets, bound from their fields).</summary>
    public void LoadOtherwise(Func<Type, string, object?> loader) => _otherwise = loader;

    /// <summary>A resource of this kind that loaded as none though its file is there: its loader has warned about it.</summary>
    public bool IsDamaged(Type type, string path) =>
        _warnsWhenDamaged.TryGetValue(type, out var extensions) && LoadUntyped(type, path) == null && Find(path, extensions) != null;

    /// <summary>A loader has said what is wrong with this path's file: a missing-file warning would say it twice.</summary>
    public void Warned(string path) => _warnedMissing.Add(path);

    public T? Load<T>(string path) where T : class => LoadUntyped(typeof(T), path) as T;

    /// <summary>As <see cref="Load{T}(string)"/>; a missing one is logged as a warning, once per path, with <paramref name="whenMissing"/>.</summary>
    public T? Load<T>(string path, string whenMissing) where T : class
    {
        var value = Load<T>(path);
        if (value == null && _warnedMissing.Add(path)) _engine.Log.Warning($"No {path} in the game's Resources: {whenMissing}.");
        return value;
    }

    private readonly HashSet<string> _warnedMissing = new(StringComparer.Ordinal);

    public bool CanLoad(Type type) => _loaders.ContainsKey(type);

    public object? LoadUntyped(Type type, string path)
    {
        var key = (type, path);
        if (_cache.TryGetValue(key, out var cached)) return cached;
        object? value = null;
        if (IsSafe(path))
        {
            if (_loaders.TryGetValue(type, out var loader)) value = loader(path);
            else value = _otherwise?.Invoke(type, path);
        }
        _cache[key] = value;
        return value;
    }

    /// <summary>The file behind a resource path with one of the given extensions, or null.</summary>
    public string? Find(string path, params string[] extensions)
    {
        if (!IsSafe(path)) return null;
        foreach (var root in _roots)
            foreach (var ext in extensions)
            {
                var f = System.IO.Path.Combine(root, path + ext);
                if (File.Exists(f)) return f;
            }
        return null;
    }

    /// <summary>Resource paths stay inside the Resources folder.</summary>
    private static bool IsSafe(string path) =>
        path.Length > 0 && !path.Contains("..", StringComparison.Ordinal) && !System.IO.Path.IsPathRooted(path) && path.IndexOf('\0') < 0;

    /// <summary>All resource paths of files with this extension below a folder, for content checks.</summary>
    public IEnumerable<string> List(string folder, string extension)
    {
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var root in _roots)
        {
            var dir = System.IO.Path.Combine(root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories))
                paths.Add(System.IO.Path.GetRelativePath(root, f).Replace('\\', '/')[..^extension.Length]);
        }
        return paths;
    }
}
