using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Resources;
using YamlDotNet.RepresentationModel;

namespace Nightgift.Engine.Animation;

/// <summary>One listener of a signal, as written: called like a scene event's configured listener.</summary>
public sealed class TimelineListener
{
    public string target = "";
    public string component = "";
    public string method = "";
    /// <summary>The constant argument as written, or null for an operation without one.</summary>
    public string? arg;
    public bool enabled = true;
    public int Line;
}

/// <summary>A point on the timeline that calls its listeners once when the playhead crosses it.</summary>
public sealed class TimelineSignal
{
    public float time;
    public string name = "";
    /// <summary>
    /// The chapter event a signal that calls TriggerEvent stands for (`event: N`), or null. Written down so
    /// that moving or deleting a signal cannot silently shift every event after it: the content check
    /// holds a timeline's signals to this order.
    /// </summary>
    public int? eventNumber;
    public List<TimelineListener> listeners = new();
    public int Line;

    /// <summary>The listener method through which a signal performs a chapter event.</summary>
    public const string EventMethod = "TriggerEvent";

    public bool CallsEvent
    {
        get
        {
            foreach (var l in listeners) if (l.method == EventMethod) return true;
            return false;
        }
    }
}

/// <summary>
/// A cutscene: tracks that move, show, animate and sound scene objects (found by scene path), and
/// signals that call scene operations at their times. Made for one scene, named by <see cref="scene"/>.
/// </summary>
public sealed partial class TimelineAsset
{
    public string name = "";
    public string scene = "";
    public float length;
    public List<TimelineTrack> tracks = new();
    public List<TimelineSignal> signals = new();
    public string File = "";

    internal static TimelineAsset? TryLoad(ResourceStore res, string path)
    {
        var file = res.Find(path, ".yaml");
        if (file == null) return null;
        var display = "Resources/" + path + ".yaml";
        return Read(Yaml.Parse(file, display), System.IO.Path.GetFileName(path), display, res);
    }

    /// <summary>Reads a timeline from text (tests, tools); throws <see cref="ContentException"/> naming the line.</summary>
    public static TimelineAsset Parse(string text, string name, ResourceStore res) =>
        Read(Yaml.ParseText(text, name), name, name, res);

    private static TimelineAsset Read(YamlNode root, string name, string file, ResourceStore res)
    {
        if (root is not YamlMappingNode map)
            throw new ContentException(file, 1, "a timeline is a mapping (scene, length, tracks, signals)");
        var asset = new TimelineAsset { name = name, File = file };
        foreach (var (k, v) in map.Children)
        {
            var key = Yaml.Scalar(k, file);
            switch (key)
            {
                case "scene": asset.scene = Yaml.Scalar(v, file); break;
                case "length": asset.length = NonNegative(v, file); break;
                case "tracks":
                    foreach (var t in List(v, file, "tracks")) asset.tracks.Add(TimelineTrack.Read(t, file, res));
                    break;
                case "signals":
                    foreach (var s in List(v, file, "signals")) asset.signals.Add(ReadSignal(s, file));
                    break;
                default: throw new ContentException(file, Yaml.Line(k), $"a timeline has no '{key}' (scene, length, tracks, signals)");
            }
        }
        if (asset.length <= 0)
        {
            foreach (var t in asset.tracks) asset.length = Math.Max(asset.length, t.End);
            foreach (var s in asset.signals) asset.length = Math.Max(asset.length, s.time);
        }
        return asset;
    }

    private static TimelineSignal ReadSignal(YamlNode node, string file)
    {
        if (node is not YamlMappingNode m) throw new ContentException(file, Yaml.Line(node), "a signal is a mapping (time, name, listeners)");
        var s = new TimelineSignal { Line = Yaml.Line(node) };
        var timed = false;
        foreach (var (k, v) in m.Children)
        {
            var key = Yaml.Scalar(k, file);
            switch (key)
            {
                case "time": s.time = NonNegative(v, file); timed = true; break;
                case "name": s.name = Yaml.Scalar(v, file); break;
                case "event":
                    if (!int.TryParse(Yaml.Scalar(v, file), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var ev))
                        throw new ContentException(file, Yaml.Line(v), $"'{Yaml.Scalar(v, file)}' is not an event number (a whole number, 0 or more)");
                    s.eventNumber = ev;
                    break;
                case "listeners":
                    foreach (var l in List(v, file, "listeners")) s.listeners.Add(ReadListener(l, file));
                    break;
                default: throw new ContentException(file, Yaml.Line(k), $"a signal has no '{key}' (time, name, event, listeners)");
            }
        }
        if (!timed) throw new ContentException(file, s.Line, "a signal needs a time");
        return s;
    }

    private static TimelineListener ReadListener(YamlNode node, string file)
    {
        if (node is not YamlMappingNode m)
            throw new ContentException(file, Yaml.Line(node), "a listener is { target, component, method, arg, enabled }");
        var l = new TimelineListener { Line = Yaml.Line(node) };
        foreach (var (k, v) in m.Children)
        {
            var key = Yaml.Scalar(k, file);
            switch (key)
            {
                case "target": l.target = Yaml.Scalar(v, file); break;
                case "component": l.component = Yaml.Scalar(v, file); break;
                case "method": l.method = Yaml.Scalar(v, file); break;
                case "arg": l.arg = Yaml.Scalar(v, file); break;
                case "enabled":
                    l.enabled = Yaml.Scalar(v, file) switch
                    {
                        "true" or "yes" or "on" => true,
                        "false" or "no" or "off" => false,
                        var other => throw new ContentException(file, Yaml.Line(v), $"'{other}' is not true or false"),
                    };
                    break;
                default: throw new ContentException(file, Yaml.Line(k), $"a listener has no '{key}'");
            }
        }
        if (l.target.Length == 0 || l.component.Length == 0 || l.method.Length == 0)
            throw new ContentException(file, l.Line, "a listener needs target, component and method");
        return l;
    }

    internal static IList<YamlNode> List(YamlNode v, string file, string what) =>
        v is YamlSequenceNode seq ? seq.Children : throw new ContentException(file, Yaml.Line(v), $"{what} is a list");

    internal static float NonNegative(YamlNode v, string file)
    {
        var f = Yaml.Float(v, file);
        if (f < 0) throw new ContentException(file, Yaml.Line(v), "times are not negative");
        return f;
    }

    internal static void Register(ResourceStore res) => res.RegisterLoader(p => TryLoad(res, p));
}
