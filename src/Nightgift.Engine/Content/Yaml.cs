using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using YamlDotNet.Core;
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
            stream.Load(new StringReader(text));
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
    }

    public static int Line(YamlNode n) => (int)n.Start.Line;

    public static string Scalar(YamlNode n, string file)
    {
        if (n is YamlScalarNode s) return s.Value ?? "";
        throw new ContentException(file, Line(n), "expected a single value here");
    }

    public static float Float(YamlNode n, string file)
    {
        var s = Scalar(n, file);
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        throw new ContentException(file, Line(n), $"'{s}' is not a number");
    }

    public static float[] Floats(YamlNode n, string file, int count)
    {
        if (n is YamlSequenceNode seq && seq.Children.Count == count)
        {
            var r = new float[count];
            for (var i = 0; i < count; i++) r[i] = Float(seq.Children[i], file);
            return r;
        }
        if (n is YamlScalarNode && count == 1) return new[] { Float(n, file) };
        throw new ContentException(file, Line(n), $"expected a list of {count} numbers, like [{string.Join(", ", Enumerable.Repeat("0", count))}]");
    }

    public static Vector2 Vec2(YamlNode n, string file) { var f = Floats(n, file, 2); return new Vector2(f[0], f[1]); }
    public static Vector3 Vec3(YamlNode n, string file) { var f = Floats(n, file, 3); return new Vector3(f[0], f[1], f[2]); }

    public static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
            if (k is YamlScalarNode s && s.Value == key) return v;
        return null;
    }
}
