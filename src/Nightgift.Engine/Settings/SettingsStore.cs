using Nightgift.Engine.Core;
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
    // Keys set or deleted since the last save that reached the disk: only these are written over what
    // is there now, so another copy's changes to other keys are kept.
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private bool _clearedAll;
    // A change since the last failed save; without one a failing save is not tried every frame.
    private bool _changedSinceFailure;
    // The file is read but never written (it is read-only).
    private bool _readOnly;

    /// <summary>Larger than any settings file: a file past this, or one that never ends (a device), is refused.</summary>
    internal const int MaxFileBytes = 1 << 20;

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

    public void SetInt(string key, int value) { Remove(key); _ints[key] = value; Changed(key); }
    public void SetFloat(string key, float value) { Remove(key); _floats[key] = value; Changed(key); }
    public void SetString(string key, string value) { Remove(key); _strings[key] = value; Changed(key); }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void DeleteKey(string key) { if (Remove(key)) Changed(key); }

    public void DeleteAll()
    {
        _ints.Clear(); _floats.Clear(); _strings.Clear();
        _changed.Clear();
        _clearedAll = true;
        _dirty = true;
        _changedSinceFailure = true;
    }

    private void Changed(string key)
    {
        _changed.Add(key);
        _dirty = true;
        _changedSinceFailure = true;
    }

    private bool Remove(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    /// <summary>
    /// Writes pending changes (the engine calls this at the end of a frame that changed something): the keys
    /// this store changed, over what the file holds now. A save that fails stays pending; it is tried again
    /// with the next change, not every frame, and at exit (<see cref="Flush"/>), and warned about once until
    /// a save succeeds.
    /// </summary>
    public void Save()
    {
        if (!_dirty || (_saveFailing && !_changedSinceFailure)) return;
        Write();
    }

    /// <summary>Writes pending changes now, even after a failed save with nothing changed since (at exit).</summary>
    public void Flush()
    {
        if (_dirty) Write();
    }

    private void Write()
    {
        _changedSinceFailure = false;
        if (_path == null || _readOnly) { _dirty = false; return; }
        var temp = _path + ".tmp";
        try
        {
            // A lock beside the file is held for the whole read-merge-write, so two copies saving at once take turns.
            using (OpenExclusive(_path + ".lock"))
            {
                var (ints, floats, strings) = Merged();
                using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                    {
                        w.WriteStartObject();
                        w.WriteStartObject("int");
                        foreach (var (k, v) in ints) w.WriteNumber(k, v);
                        w.WriteEndObject();
                        w.WriteStartObject("float");
                        foreach (var (k, v) in floats) w.WriteString(k, v.ToString("R", CultureInfo.InvariantCulture));
                        w.WriteEndObject();
                        w.WriteStartObject("string");
                        foreach (var (k, v) in strings) w.WriteString(k, v);
                        w.WriteEndObject();
                        w.WriteEndObject();
                        w.Flush();
                    }
                    fs.Flush(flushToDisk: true);
                }
                File.Move(temp, _path, overwrite: true);
            }
            _saveFailing = false;
            _dirty = false;
            _changed.Clear();
            _clearedAll = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
            if (_saveFailing) return;
            _saveFailing = true;
            _log?.Warning($"Settings could not be saved to {_path} ({EngineLog.OneLine(e.Message)}); they will be saved with the next change.");
        }
    }

    /// <summary>
    /// How long a save waits for another copy's save to end. A save takes milliseconds, but on a busy
    /// disk each one syncs for much longer, and a copy saving in a loop can take the lock back many
    /// times in a row; the lock is an open handle, so a copy that died holds nothing.
    /// </summary>
    private const int LockWaitMilliseconds = 10_000;

    private static FileStream OpenExclusive(string lockFile)
    {
        var deadline = Environment.TickCount64 + LockWaitMilliseconds;
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (Environment.TickCount64 < deadline && !Directory.Exists(lockFile))
            {
                // Another copy is saving this moment.
                Thread.Sleep(Math.Min(5 + attempt, 25));
            }
        }
    }

    /// <summary>What the file holds now with this store's changes laid over it; a file that does not read gives way to this store whole.</summary>
    private (Dictionary<string, int>, Dictionary<string, float>, Dictionary<string, string>) Merged()
    {
        var disk = _clearedAll ? new SettingsStore() : ReadCurrent(_path!);
        if (disk == null) return (_ints, _floats, _strings);
        foreach (var key in _changed)
        {
            disk.Remove(key);
            if (_ints.TryGetValue(key, out var i)) disk._ints[key] = i;
            else if (_floats.TryGetValue(key, out var f)) disk._floats[key] = f;
            else if (_strings.TryGetValue(key, out var t)) disk._strings[key] = t;
        }
        return (disk._ints, disk._floats, disk._strings);
    }

    /// <summary>
    /// The file as it is now, read quietly; an empty store when there is none, null when it is not a settings
    /// file. One that cannot be read at all throws, and the save waits for the next change.
    /// </summary>
    private static SettingsStore? ReadCurrent(string path)
    {
        var current = new SettingsStore();
        byte[]? bytes;
        try { bytes = ReadBounded(path); }
        catch (FileNotFoundException) { return current; }
        if (bytes == null || !IsUtf8(bytes)) return null;
        try
        {
            using var doc = JsonDocument.Parse(StripByteOrderMark(bytes), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            current.ReadSections(doc.RootElement, path, quiet: true);
        }
        catch (JsonException) { return null; }
        return current;
    }

    public bool IsDirty => _dirty;

    /// <summary>Reads the file into the store; false when the store must not write it (it could not be read).</summary>
    private bool Load(string path)
    {
        if (Resources.FileBytes.Special(path) is { } special)
        {
            _log?.Warning($"The settings file {path} is {special}, not a file; it is left alone and settings are kept in memory for this session only.");
            return false;
        }
        byte[]? bytes;
        try
        {
            bytes = ReadShared(path);
        }
        catch (FileNotFoundException) { return true; }
        catch (DirectoryNotFoundException) { return true; }
        catch (UnauthorizedAccessException e)
        {
            _log?.Warning($"The settings file {path} cannot be read ({EngineLog.OneLine(e.Message)}); using defaults in memory for this session.");
            return false;
        }
        catch (IOException e)
        {
            // Most likely another copy of the game writing it: the file is healthy, so it is left alone.
            _log?.Warning($"The settings file {path} is busy ({EngineLog.OneLine(e.Message)}); using defaults in memory for this session.");
            return false;
        }
        if (bytes == null)
        {
            _log?.Warning($"The settings file {path} is larger than any settings file or never ends; it is left alone and settings are kept in memory for this session only.");
            return false;
        }
        if (!IsUtf8(bytes)) return KeepAside(path, "it is not UTF-8 text");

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
            return KeepAside(path, EngineLog.OneLine(e.Message));
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return KeepAside(path, "not an object");
            ReadSections(root, path, quiet: false);
        }
        if (IsReadOnly(path))
        {
            _readOnly = true;
            _log?.Warning($"The settings file {path} is read-only; it is left as it is and changes are kept for this session only.");
        }
        return true;
    }

    private void ReadSections(JsonElement root, string path, bool quiet)
    {
        foreach (var section in root.EnumerateObject())
        {
            if (section.Name is not ("int" or "float" or "string"))
            {
                if (!quiet) _log?.Warning($"The settings file {path} has an unknown section '{section.Name}'; it is ignored.");
                continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                if (!quiet) _log?.Warning($"The settings file's section '{section.Name}' is not a list of keys; its values are dropped.");
                continue;
            }
            foreach (var p in section.Value.EnumerateObject()) ReadValue(section.Name, p, quiet);
        }
    }

    /// <summary>One value: kept if it reads as its section's kind, dropped with a warning naming its key otherwise.</summary>
    private void ReadValue(string section, JsonProperty p, bool quiet)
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
                    if (!quiet) _log?.Warning($"Setting '{p.Name}' is not a finite number ({Shorten(v.GetRawText())}); it is dropped and its default is used.");
                    return;
                }
                break;
            default:
                if (v.ValueKind == JsonValueKind.String) { Remove(p.Name); _strings[p.Name] = v.GetString()!; return; }
                break;
        }
        if (quiet) return;
        var expected = section switch { "int" => "a whole number", "float" => "a number", _ => "a text" };
        _log?.Warning($"Setting '{p.Name}' is not {expected} ({Shorten(v.GetRawText())}); it is dropped and its default is used.");
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static bool IsUtf8(byte[] bytes)
    {
        try { StrictUtf8.GetCharCount(bytes); return true; }
        catch (DecoderFallbackException) { return false; }
    }

    private static bool IsReadOnly(string path)
    {
        try
        {
            if (OperatingSystem.IsWindows()) return new FileInfo(path).IsReadOnly;
            return File.Exists(path) && (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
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

    private static byte[]? ReadShared(string path)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return ReadBounded(path);
            }
            catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException && attempt < ReadAttempts)
            {
                // A writer holds it for a moment; wait a little longer each time.
                Thread.Sleep(20 * attempt);
            }
        }
    }

    private static byte[]? ReadBounded(string path) => Resources.FileBytes.Read(path, MaxFileBytes);

    /// <summary>
    /// Moves a file that is not a settings file out of the way, under a name no other copy has taken;
    /// false when it stays where it is, so that nothing overwrites it.
    /// </summary>
    private bool KeepAside(string path, string why)
    {
        _ints.Clear(); _floats.Clear(); _strings.Clear();
        var aside = AsideFile.Move(path);
        if (aside == null)
        {
            _log?.Warning($"Settings file {path} was damaged ({why}) and could not be moved aside; using defaults in memory for this session.");
            return false;
        }
        _log?.Warning($"Settings file {path} was damaged ({why}); kept it as {aside} and started from defaults.");
        return true;
    }
}
