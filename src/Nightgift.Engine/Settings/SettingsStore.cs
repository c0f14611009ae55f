using System.Globalization;
using System.Text;
using System.Text.Json;
using Nightgift.Engine.Platform;

namespace Nightgift.Engine.Settings;

/// <summary>
/// Persistent key-value store of integers, floats and texts, kept in one file. Writes go to a
/// file beside it and are renamed over it, so a crash never leaves half a file. A value that does
/// not read is dropped on its own; a file that is not a settings file at all is kept aside and the
/// store starts from defaults. Whatever goes wrong with the folder or the file, the store works on
/// in memory and says so once.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>Attempts at reading a file that another instance may be writing at that moment.</summary>
    internal const int ReadAttempts = 4;

    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, string> _strings = new();
    private readonly string? _path;
    private readonly EngineLog? _log;
    private bool _dirty;
    private bool _saveFailing;

    /// <summary>An in-memory store (nothing persisted).</summary>
    public SettingsStore() { }

    public SettingsStore(string directory, EngineLog? log) : this(directory, log, FileName) { }

    /// <summary>A store of its own file in the settings folder (the story's progress beside the settings).</summary>
    public SettingsStore(string directory, EngineLog? log, string fileName)
    {
        _log = log;
        if (string.IsNullOrWhiteSpace(directory))
        {
            _log?.Warning("The settings folder is empty; settings are kept in memory for this session only.");
            return;
        }
        string path;
        try
        {
            path = System.IO.Path.Combine(Path.GetFullPath(directory), fileName);
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log?.Warning($"The settings folder {directory} cannot be used ({e.Message}); settings are kept in memory for this session only.");
            return;
        }
        if (Directory.Exists(path))
        {
            _log?.Warning($"The settings file {path} is a folder; settings are kept in memory for this session only.");
            return;
        }
        if (Load(path)) _path = path;
    }

    /// <summary>The file the store writes, or null when it keeps its values in memory only.</summary>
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

    /// <summary>
    /// Writes pending changes (the engine calls this at the end of a frame that changed something).
    /// A save that fails is tried again with the next change, not every frame, and warned about once
    /// until a save succeeds.
    /// </summary>
    public void Save()
    {
        if (!_dirty) return;
        _dirty = false;
        if (_path == null) return;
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
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
            if (_saveFailing) return;
            _saveFailing = true;
            _log?.Warning($"Settings could not be saved to {_path} ({e.Message}); they will be saved with the next change.");
        }
    }

    public bool IsDirty => _dirty;

    /// <summary>Reads the file into the store; false when the store must not write it (it could not be read).</summary>
    private bool Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = ReadShared(path);
        }
        catch (FileNotFoundException) { return true; }
        catch (DirectoryNotFoundException) { return true; }
        catch (UnauthorizedAccessException e)
        {
            _log?.Warning($"The settings file {path} cannot be read ({e.Message}); using defaults in memory for this session.");
            return false;
        }
        catch (IOException e)
        {
            // Most likely another copy of the game writing it: the file is healthy, so it is left alone.
            _log?.Warning($"The settings file {path} is busy ({e.Message}); using defaults in memory for this session.");
            return false;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(StripByteOrderMark(bytes), new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
        }
        catch (JsonException e)
        {
            return KeepAside(path, e.Message);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return KeepAside(path, "not an object");
            foreach (var section in root.EnumerateObject())
            {
                if (section.Name is not ("int" or "float" or "string"))
                {
                    _log?.Warning($"The settings file {path} has an unknown section '{section.Name}'; it is ignored.");
                    continue;
                }
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    _log?.Warning($"The settings file's section '{section.Name}' is not a list of keys; its values are dropped.");
                    continue;
                }
                foreach (var p in section.Value.EnumerateObject()) ReadValue(section.Name, p);
            }
        }
        return true;
    }

    /// <summary>One value: kept if it reads as its section's kind, dropped with a warning naming its key otherwise.</summary>
    private void ReadValue(string section, JsonProperty p)
    {
        var v = p.Value;
        switch (section)
        {
            case "int":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) { Remove(p.Name); _ints[p.Name] = i; return; }
                break;
            case "float":
                if (ReadFloat(v) is { } f)
                {
                    if (float.IsFinite(f)) { Remove(p.Name); _floats[p.Name] = f; return; }
                    _log?.Warning($"Setting '{p.Name}' is not a finite number ({v.GetRawText()}); it is dropped and its default is used.");
                    return;
                }
                break;
            default:
                if (v.ValueKind == JsonValueKind.String) { Remove(p.Name); _strings[p.Name] = v.GetString()!; return; }
                break;
        }
        var expected = section switch { "int" => "a whole number", "float" => "a number", _ => "a text" };
        _log?.Warning($"Setting '{p.Name}' is not {expected} ({Shorten(v.GetRawText())}); it is dropped and its default is used.");
    }

    private static float? ReadFloat(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number) return v.TryGetDouble(out var d) ? (float)d : null;
        if (v.ValueKind == JsonValueKind.String
            && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        return null;
    }

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";

    private static ReadOnlyMemory<byte> StripByteOrderMark(byte[] bytes)
    {
        var bom = Encoding.UTF8.Preamble;
        return bytes.AsSpan().StartsWith(bom) ? bytes.AsMemory(bom.Length) : bytes;
    }

    private static byte[] ReadShared(string path)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return File.ReadAllBytes(path);
            }
            catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException && attempt < ReadAttempts)
            {
                // A writer holds it for a moment; wait a little longer each time.
                Thread.Sleep(20 * attempt);
            }
        }
    }

    /// <summary>
    /// Moves a file that is not a settings file out of the way, under a name no other copy has taken;
    /// false when it stays where it is, so that nothing overwrites it.
    /// </summary>
    private bool KeepAside(string path, string why)
    {
        _ints.Clear(); _floats.Clear(); _strings.Clear();
        var stamp = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string? aside = null;
        for (var n = 1; n <= 100 && aside == null; n++)
        {
            var candidate = n == 1 ? stamp : stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(candidate)) continue;
            try
            {
                File.Move(path, candidate, overwrite: false);
                aside = candidate;
            }
            catch (FileNotFoundException) { aside = "(already moved by another copy of the game)"; }
            catch (IOException) when (File.Exists(candidate)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { break; }
        }
        if (aside == null)
        {
            _log?.Warning($"Settings file {path} was damaged ({why}) and could not be moved aside; using defaults in memory for this session.");
            return false;
        }
        _log?.Warning($"Settings file {path} was damaged ({why}); kept it as {aside} and started from defaults.");
        return true;
    }
}
