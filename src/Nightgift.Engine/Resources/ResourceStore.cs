using Nightgift.Engine.Audio;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Resources;

/// <summary>
/// Loads content from the Resources folder by path without extension. Loaded things are cached and
/// shared; a missing resource is null and the caller decides what that means.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<(Type, string), object?> _cache = new();
    private readonly Dictionary<Type, Func<string, object?>> _loaders = new();
    private readonly GameEngine _engine;

    // Overlays first, the Resources folder last: the first that has a path gives it.
    private readonly string[] _roots;

    internal ResourceStore(string root, GameEngine engine, IReadOnlyList<string>? overlays = null)
    {
        Root = System.IO.Path.GetFullPath(root);
        _roots = (overlays ?? Array.Empty<string>()).Select(System.IO.Path.GetFullPath).Append(Root).ToArray();
        _engine = engine;
        RegisterLoader<AudioClip>(LoadClip);
        RegisterLoader<Template>(p => Template.TryLoad(this, p));
        RegisterLoader<Rendering.Material>(p => ContentFiles.LoadMaterial(this, p));
        Animation.AnimationClip.Register(this);
        RegisterLoader<Text.FontAsset>(LoadFont);
        Animation.TimelineAsset.Register(this);
        Rendering.PostProcessProfile.Register(this);
        RegisterLoader<Text.PoCatalog>(LoadCatalog);
    }

    public string Root { get; }

    internal GameEngine Engine => _engine;

    /// <summary>Teaches the store a new kind of resource (fonts, timelines, data assets ...).</summary>
    public void RegisterLoader<T>(Func<string, T?> loader) where T : class => _loaders[typeof(T)] = p => loader(p);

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
            else value = ContentFiles.LoadDataAsset(this, type, path);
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

    // A damaged default font is a broken install (one line naming it); any other damaged font warns and
    // is none, so its labels draw in the default font.
    private Text.FontAsset? LoadFont(string path)
    {
        if (Find(path, ".ttf", ".otf") is not { } file) return null;
        var folder = System.IO.Path.GetDirectoryName(file)!;
        try
        {
            return Text.FontAsset.LoadFromFolder(folder, System.IO.Path.GetFileName(path), _engine.Log.Warning);
        }
        catch (InvalidDataException e)
        {
            var display = "Resources/" + path + System.IO.Path.GetExtension(file);
            if (path == UI.Label.DefaultFontPath) throw new ContentException(display, 0, "the font file is damaged: " + e.Message);
            _engine.Log.Warning($"Font file {display} is damaged ({e.Message}); its text is drawn in the default font.");
            return null;
        }
    }

    // A broken text file stops the game naming its line, as any broken content file does.
    private Text.PoCatalog? LoadCatalog(string path) =>
        Find(path, ".po") is { } file ? Text.PoCatalog.Parse("Resources/" + path + ".po", File.ReadAllText(file)) : null;

    /// <summary>Far beyond the game's longest sound (a few minutes of stereo).</summary>
    public const int MaxSoundBytes = 64 << 20;

    private AudioClip? LoadClip(string path)
    {
        var file = Find(path, ".wav");
        if (file == null) return null;
        var display = "Resources/" + path + ".wav";
        // Whatever is wrong with it is said here, once; it is not "missing" as well.
        _warnedMissing.Add(path);
        byte[]? bytes;
        try { bytes = FileBytes.Read(file, MaxSoundBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Warning($"Sound file {display} cannot be read ({Platform.EngineLog.OneLine(e.Message)}); playing silence.");
            return null;
        }
        if (bytes == null)
        {
            _engine.Log.Warning($"Sound file {display} is larger than {MaxSoundBytes / (1 << 20)} MiB; playing silence.");
            return null;
        }
        var clip = AudioClip.FromWav(System.IO.Path.GetFileName(path), bytes, out var problem, out var note);
        if (clip == null) _engine.Log.Warning($"Sound file {display} cannot be played ({problem}); playing silence.");
        else if (note != null) _engine.Log.Warning($"Sound file {display} is damaged: {note}.");
        return clip;
    }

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
