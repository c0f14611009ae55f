using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Nightgift.Engine.Content;

/// <summary>Reading content files and their small value forms (numbers, vectors, colours).</summary>
public static class Yaml
{
    // Parsed files, shared by every engine of the process: the trees are only ever read. Reading the
    // text again is cheap next to parsing it, and a file that changed on disk is parsed anew.
    private static readonly ConcurrentDictionary<string, (string Text, YamlNode Root)> Parsed = new();
    private static int _preloading;

    /// <summary>Parses a YAML file; a syntax error names the file and line.</summary>
    public static YamlNode Parse(string file, string displayName)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (IOException e) { throw new ContentException(displayName, 0, e.Message); }
        if (Parsed.TryGetValue(file, out var hit) && string.Equals(hit.Text, text, StringComparison.Ordinal)) return hit.Root;
        var root = ParseText(text, displayName);
        Parsed[file] = (text, root);
        return root;
    }

    /// <summary>
    /// Reads every content file under <paramref name="folder"/> on a background thread, once per
    /// process, so that a scene loaded later (the first chapter after the menu) only builds. A file
    /// that fails here is left for its real load to report.
    /// </summary>
    public static void PreloadInBackground(string folder)
    {
        if (Interlocked.Exchange(ref _preloading, 1) == 1 || !Directory.Exists(folder)) return;
        var thread = new Thread(() =>
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.yaml", SearchOption.AllDirectories))
            {
                try { Parse(file, Path.GetFileName(file)); }
                catch (ContentException) { }
                catch (IOException) { }
            }
        })
        { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "content preload" };
        thread.Start();
    }

    public static YamlNode ParseText(string text, string displayName)
    {
        try
        {
            var stream = new YamlStream();
            stream.Load(new DepthLimited(new Parser(new StringReader(text)), displayName));
            if (stream.Documents.Count == 0) throw new ContentException(displayName, 1, "the file is empty");
            return stream.Documents[0].RootNode;
        }
        catch (YamlException e)
        {
            var msg = e.InnerException?.Message ?? e.Message;
            // YamlDotNet prefixes its own position; keep only the reason.
            var i = msg.IndexOf("): ", StringComparison.Ordinal);
            if (msg.StartsWith("(Line", StringComparison.Ordinal) && i > 0) msg = msg[(i + 3)..];
            throw new ContentException(displayName, (int)e.Start.Line, msg);
        }
        catch (InvalidOperationException)
        {
            // The reader's own state gives out on some files cut short inside a bracket.
            throw new ContentException(displayName, 0, "the file ends inside a list or mapping (it is cut short)");
        }
    }

    /// <summary>How deep lists and mappings may nest: far beyond any content, and far short of the reader's own stack.</summary>
    public const int MaxDepth = 256;

    // The node reader recurses once per level: a file of thousands of brackets would take the process down.
    private sealed class DepthLimited(IParser inner, string file) : IParser
    {
        private int _depth;

        public ParsingEvent? Current => inner.Current;

        public bool MoveNext()
        {
            if (!inner.MoveNext()) return false;
            switch (inner.Current)
            {
                case MappingStart or SequenceStart:
                    if (++_depth > MaxDepth)
                        throw new ContentException(file, (int)inner.Current.Start.Line, $"lists and mappings nest deeper than {MaxDepth} levels");
                    break;
                case MappingEnd or SequenceEnd: _depth--; break;
            }
            return true;
        }
    }

    public static int Line(YamlNode n) => (int)n.Start.Line;

    // One parser per value type, for every kind of content file: a wrong value names the file, the
    // line, what it was for and the type expected, and is never read as a default.

    public static string Scalar(YamlNode n, string file)
    {
        if (n is YamlScalarNode s) return s.Value ?? "";
        throw new ContentException(file, Line(n), "expected a single value here");
    }

    private static string For(string? what) => string.IsNullOrEmpty(what) ? "" : what + ": ";

    public static bool Bool(YamlNode n, string file, string? what = null)
    {
        var s = Scalar(n, file);
        return TryBool(s, out var b) ? b : throw new ContentException(file, Line(n), $"{For(what)}'{s}' is not true or false");
    }

    /// <summary>Exactly true or false: "True", "yes" and "on" are typos or another format's habits, not answers.</summary>
    public static bool TryBool(string s, out bool value)
    {
        switch (s)
        {
            case "true": value = true; return true;
            case "false": value = false; return true;
            default: value = false; return false;
        }
    }

    /// <summary>A finite number; NaN and infinities are not numbers a content file means.</summary>
    public static float Float(YamlNode n, string file, string? what = null)
    {
        var s = Scalar(n, file);
        return TryFloat(s, out var f) ? f : throw new ContentException(file, Line(n), $"{For(what)}'{s}' is not a number");
    }

    public static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public static double Double(YamlNode n, string file, string? what = null)
    {
        var s = Scalar(n, file);
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)) return d;
        throw new ContentException(file, Line(n), $"{For(what)}'{s}' is not a number");
    }

    public static long Long(YamlNode n, string file, string? what = null, long min = long.MinValue, long max = long.MaxValue)
    {
        var s = Scalar(n, file);
        if (!long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
            throw new ContentException(file, Line(n), $"{For(what)}'{s}' is not a whole number");
        if (i < min || i > max) throw new ContentException(file, Line(n), $"{For(what)}{i} is not a whole number from {min} to {max}");
        return i;
    }

    public static int Int(YamlNode n, string file, string? what = null, int min = int.MinValue, int max = int.MaxValue) =>
        (int)Long(n, file, what, min, max);

    public static bool TryInt(string s, out int value) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static T Enum<T>(YamlNode n, string file, string? what = null) where T : struct, System.Enum =>
        (T)Enum(n, typeof(T), file, what);

    public static object Enum(YamlNode n, Type type, string file, string? what = null)
    {
        var s = Scalar(n, file);
        // A number is not a name: "2" would otherwise pick the third value silently.
        if (s.Length > 0 && !char.IsDigit(s[0]) && s[0] != '-' && System.Enum.TryParse(type, s, ignoreCase: true, out var e)) return e!;
        throw new ContentException(file, Line(n), $"{For(what)}'{s}' is not one of {string.Join(", ", System.Enum.GetNames(type))}");
    }

    public static float[] Floats(YamlNode n, string file, int count, string? what = null)
    {
        if (n is YamlSequenceNode seq && seq.Children.Count == count)
        {
            var r = new float[count];
            for (var i = 0; i < count; i++) r[i] = Float(seq.Children[i], file, what);
            return r;
        }
        if (n is YamlScalarNode && count == 1) return new[] { Float(n, file, what) };
        throw new ContentException(file, Line(n), $"{For(what)}expected a list of {count} numbers, like [{string.Join(", ", Enumerable.Repeat("0", count))}]");
    }

    public static Vector2 Vec2(YamlNode n, string file, string? what = null) { var f = Floats(n, file, 2, what); return new Vector2(f[0], f[1]); }
    public static Vector3 Vec3(YamlNode n, string file, string? what = null) { var f = Floats(n, file, 3, what); return new Vector3(f[0], f[1], f[2]); }

    /// <summary>#RRGGBB, #RRGGBBAA, or [r, g, b] / [r, g, b, a] in 0..1.</summary>
    public static Core.Color Color(YamlNode n, string file, string? what = null)
    {
        if (n is YamlSequenceNode seq && seq.Children.Count is 3 or 4)
        {
            var f = Floats(n, file, seq.Children.Count, what);
            return new Core.Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        if (n is not YamlScalarNode sc)
            throw new ContentException(file, Line(n), $"{For(what)}expected a colour (#RRGGBB, #RRGGBBAA or [r, g, b, a])");
        var s = sc.Value ?? "";
        if (Core.Color.TryParseHex(s, out var c)) return c;
        throw new ContentException(file, Line(n), $"{For(what)}'{s}' is not a colour (#RRGGBB, #RRGGBBAA or [r, g, b, a])");
    }

    /// <summary>A constant of one of the kinds a listener takes (text, whole number, number, true/false); null when the text is not one.</summary>
    public static object? Constant(string text, Type type)
    {
        if (type == typeof(string)) return text;
        if (type == typeof(int)) return TryInt(text, out var i) ? i : null;
        if (type == typeof(float)) return TryFloat(text, out var f) ? f : null;
        if (type == typeof(bool)) return TryBool(text, out var b) ? b : null;
        return null;
    }

    public static string KindName(Type type) =>
        type == typeof(int) ? "a whole number" : type == typeof(float) ? "a number" : type == typeof(bool) ? "true or false" : "a text";

    public static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode s && s.Value == key) return v;
        return null;
    }
}
