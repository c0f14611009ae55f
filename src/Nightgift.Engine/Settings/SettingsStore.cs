using System.Globalization;
using System.Text;
using System.Text.Json;
using Nightgift.Engine.Platform;

namespace Nightgift.Engine.Settings;

/// <summary>
/// Persistent key-value store of integers, floats and texts, kept in one file. Writes go to a
/// file beside it and are renamed over it, so a crash never leaves half a file. A damaged file is
/// kept aside and the store starts from defaults.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, string> _strings = new();
    private readonly string? _path;
    private readonly EngineLog? _log;
    private bool _dirty;

    /// <summary>An in-memory store (nothing persisted).</summary>
    public SettingsStore() { }

    public SettingsStore(string directory, EngineLog? log)
    {
        _log = log;
        Directory.CreateDirectory(directory);
        _path = System.IO.Path.Combine(directory, FileName);
        Load();
    }

    public string? FilePath => _path;

    /// <summary>The user's configuration folder for the game.</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (string.IsNullOrEmpty(root)) root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(root, "Nightgift");
    }

    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out var v) ? v : fallback;
    public float GetFloat(string key, float fallback = 0f) => _floats.TryGetValue(key, out var v) ? v : fallback;
    public string GetString(string key, string fallback = "") => _strings.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value) { Remove(key); _ints[key] = value; _dirty = true; }
    public void SetFloat(string key, float value) { Remove(key); _floats[key] = value; _dirty = true; }
    public void SetString(string key, string value) { Remove(key); _strings[key] = value; _dirty = true; }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void DeleteKey(string key) { if (Remove(key)) _dirty = true; }

    public void DeleteAll() { _ints.Clear(); _floats.Clear(); _strings.Clear(); _dirty = true; }

    private bool Remove(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    /// <summary>Writes pending changes (the engine calls this at the end of a frame that changed something).</summary>
    public void Save()
    {
        if (!_dirty || _path == null) { _dirty = false; return; }
        _dirty = false;
        var temp = _path + ".tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteStartObject("int");
                foreach (var (k, v) in _ints) w.WriteNumber(k, v);
                w.WriteEndObject();
                w.WriteStartObject("float");
                foreach (var (k, v) in _floats) w.WriteString(k, v.ToString("R", CultureInfo.InvariantCulture));
                w.WriteEndObject();
                w.WriteStartObject("string");
                foreach (var (k, v) in _strings) w.WriteString(k, v);
                w.WriteEndObject();
                w.WriteEndObject();
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Settings could not be saved to {_path}: {e.Message}");
            _dirty = true;
        }
    }

    public bool IsDirty => _dirty;

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            var bytes = File.ReadAllBytes(_path);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
            foreach (var section in root.EnumerateObject())
            {
                if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"'{section.Name}' is not an object");
                foreach (var p in section.Value.EnumerateObject())
                {
                    switch (section.Name)
                    {
                        case "int": _ints[p.Name] = p.Value.GetInt32(); break;
                        case "float":
                            _floats[p.Name] = p.Value.ValueKind == JsonValueKind.Number
                                ? p.Value.GetSingle()
                                : float.Parse(p.Value.GetString() ?? "", NumberStyles.Float, CultureInfo.InvariantCulture);
                            break;
                        case "string": _strings[p.Name] = p.Value.GetString() ?? ""; break;
                        default: throw new FormatException($"unknown section '{section.Name}'");
                    }
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or OverflowException or DecoderFallbackException)
        {
            _ints.Clear(); _floats.Clear(); _strings.Clear();
            var aside = _path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try { File.Move(_path, aside, overwrite: true); } catch (IOException) { aside = "(could not be moved)"; }
            _log?.Warning($"Settings file {_path} was damaged ({e.Message}); kept it as {aside} and started from defaults.");
        }
    }
}
