/*
 * Turns a timeline YAML file into a TimelineAsset. TryLoad finds and parses the file, then Read
 * has FieldBinder fill a TimelineFile and moves its values into the asset. TrackConverter reads a
 * track in one pass: it picks the track class from the kind, offers the other keys to that kind's
 * key method, and checks the finished track at the end. A file that isn't found gives null, while
 * wrong content throws a ContentException naming the file.
 */
using System.Numerics;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Audio;
using Nightgift.Engine.Core;
using Nightgift.Engine.Resources;
using YamlDotNet.RepresentationModel;

namespace Nightgift.Engine.Content;

/// <summary>A timeline file as written; <see cref="TimelineReader"/> makes the asset of it.</summary>
[ContentRecord("a timeline")]
internal sealed class TimelineFile
{
    public string scene = "";
    [ContentRange(0)] public float length;
    public List<TimelineTrack> tracks = new();
    public List<TimelineSignal> signals = new();
}

/// <summary>Reads timeline files through the content binder; a track, whose keys follow its kind, through <see cref="TrackConverter"/>.</summary>
internal static class TimelineReader
{
    public static TimelineAsset? TryLoad(ResourceStore res, string path)
    {
        var file = res.Find(path, ".yaml");
        if (file == null) return null;
        // Errors show this content path instead of the path on disk.
        var display = "Resources/" + path + ".yaml";
        return Read(Yaml.Parse(file, display), System.IO.Path.GetFileName(path), display, res);
    }

    /// <summary>
    /// Works on an already parsed tree; name becomes both the asset's name and the object path of
    /// the build context.
    /// </summary>
    public static TimelineAsset Read(YamlNode root, string name, string file, ResourceStore res)
    {
        var ctx = new BuildContext(res, file) { ObjectPath = name };
        var read = (TimelineFile)FieldBinder.Convert(root, typeof(TimelineFile), ctx, static _ => { }, "the file")!;
        // The asset takes over the record's lists without copying them; the record is dropped when
        // Read returns.
        var asset = new TimelineAsset { name = name, File = file, scene = read.scene, length = read.length, tracks = read.tracks, signals = read.signals };
        if (asset.length <= 0)
        {
            // With no length written, the timeline lasts until its latest track end or signal:
            // tracks ending at 4 and 6.5 and a signal at 7 give 7. With neither tracks nor signals
            // it stays 0.
            foreach (var t in asset.tracks) asset.length = Math.Max(asset.length, t.End);
            foreach (var s in asset.signals) asset.length = Math.Max(asset.length, s.time);
        }
        return asset;
    }
}

/// <summary>A track: its kind decides which keys it has and how their key lists read.</summary>
internal sealed class TrackConverter : IContentConverter
{
    /// <summary>
    /// The what text goes unused, because the messages below name the track's kind or key
    /// themselves.
    /// </summary>
    public object? Read(YamlNode node, BuildContext ctx, string what) => ReadTrack(node, ctx.File, ctx.Resources);

    private static TimelineTrack ReadTrack(YamlNode node, string file, ResourceStore res)
    {
        if (node is not YamlMappingNode m) throw new ContentException(file, Yaml.Line(node), "a track is a mapping (kind, target, ...)");
        // Looked up ahead of the loop, so kind may stand anywhere in the mapping; the loop then
        // skips it.
        var kindNode = Yaml.Get(m, "kind") ?? throw new ContentException(file, Yaml.Line(node), "a track needs a kind (transform, activation, animator, audio)");
        var kind = Yaml.Scalar(kindNode, file);
        TimelineTrack track = kind switch
        {
            "transform" => new TransformTrack(),
            "activation" => new ActivationTrack(),
            "animator" => new AnimatorTrack(),
            "audio" => new AudioTrack(),
            _ => throw new ContentException(file, Yaml.Line(kindNode), $"'{kind}' is not a kind of track (transform, activation, animator, audio)"),
        };
        // Kept for the two checks after the loop, which concern the whole track and have no single
        // key to point at.
        track.Line = Yaml.Line(node);
        foreach (var (k, v) in m.Children)
        {
            var key = Yaml.Scalar(k, file);
            if (key == "kind") continue;
            if (key == "target") { track.target = Yaml.Scalar(v, file); continue; }
            // A key method returns false only for a key its kind doesn't have. A known key with a
            // bad value throws from inside, with the line of that value.
            var known = track switch
            {
                TransformTrack t => TransformKey(t, key, v, file),
                ActivationTrack a => ActivationKey(a, key, v, file),
                AnimatorTrack a => AnimatorKey(a, key, v, file),
                AudioTrack a => AudioKey(a, key, v, file, res),
                _ => false,
            };
            if (!known) throw new ContentException(file, Yaml.Line(k), $"a {kind} track has no '{key}'");
        }
        // Checked only after the loop because keys come in any order; this catches a target left
        // out as well as one written empty.
        if (track.target.Length == 0) throw new ContentException(file, track.Line, "a track needs a target (a scene path)");
        if (track.Incomplete() is { } why) throw new ContentException(file, track.Line, why);
        return track;
    }

    /// <summary>
    /// Times and values go into parallel arrays, where index i of both is one key: [[0, [0, 0, 0]],
    /// [2, [0, 3, 0]]] gives times 0 and 2 beside two vectors.
    /// </summary>
    private static bool TransformKey(TransformTrack t, string key, YamlNode v, string file)
    {
        switch (key)
        {
            case "space": t.space = Yaml.Enum<TimelineSpace>(v, file, "space"); return true;
            case "smooth": t.smooth = Yaml.Bool(v, file, "smooth"); return true;
            case "fromCurrent": t.fromCurrent = Yaml.Bool(v, file, "fromCurrent"); return true;
            case "position":
                var p = Keys(v, file, "position");
                t.positionTimes = p.Select(k => k.time).ToArray();
                t.positions = p.Select(k => Yaml.Vec3(k.value, file, "position")).ToArray();
                return true;
            case "rotation":
                var r = Keys(v, file, "rotation");
                t.rotationTimes = r.Select(k => k.time).ToArray();
                // Written as three angles, stored as the rotation MathX.Euler makes of them.
                t.rotations = r.Select(k => MathX.Euler(Yaml.Vec3(k.value, file, "rotation"))).ToArray();
                return true;
        }
        return false;
    }

    private static bool ActivationKey(ActivationTrack a, string key, YamlNode v, string file)
    {
        if (key != "active") return false;
        var list = new List<Vector2>();
        foreach (var k in List(v, file, "active"))
        {
            var pair = Yaml.Vec2(k, file, "active");
            // Only the start is tested against zero; an end that isn't before its start can't be
            // negative either.
            if (pair.X < 0 || pair.Y < pair.X) throw new ContentException(file, Yaml.Line(k), "an active span is [from, to] with from <= to");
            // Spans may touch but not overlap: [0, 2] then [2, 5] passes, [0, 3] then [2, 5]
            // throws.
            if (list.Count > 0 && pair.X < list[^1].Y) throw new ContentException(file, Yaml.Line(k), "active spans must be in time order and not overlap");
            list.Add(pair);
        }
        a.active = list.ToArray();
        return true;
    }

    private static bool AnimatorKey(AnimatorTrack a, string key, YamlNode v, string file)
    {
        if (key != "play") return false;
        var keys = Keys(v, file, "play");
        a.times = keys.Select(k => k.time).ToArray();
        // State names are taken as written; whether the animator has such a state isn't checked
        // here.
        a.states = keys.Select(k => Yaml.Scalar(k.value, file)).ToArray();
        return true;
    }

    private static bool AudioKey(AudioTrack a, string key, YamlNode v, string file, ResourceStore res)
    {
        switch (key)
        {
            case "at": a.at = NonNegative(v, file, "at"); return true;
            case "clip":
                // The path is stored even when no clip results, and an empty path skips the load.
                a.clipPath = Yaml.Scalar(v, file);
                // A missing clip is silence at run time and a finding of the content check.
                a.clip = a.clipPath.Length > 0 ? res.Load<AudioClip>(a.clipPath) : null;
                return true;
            case "loop": a.loop = Yaml.Bool(v, file, "loop"); return true;
            case "stop": a.stop = NonNegative(v, file, "stop"); return true;
        }
        return false;
    }

    /// <summary>[[time, value], ...] in time order.</summary>
    private static List<(float time, YamlNode value)> Keys(YamlNode v, string file, string what)
    {
        var list = new List<(float, YamlNode)>();
        foreach (var k in List(v, file, what))
        {
            if (k is not YamlSequenceNode kv || kv.Children.Count != 2)
                throw new ContentException(file, Yaml.Line(k), $"each of {what} is [time, value]");
            // Only the time is read here; the value stays a node, since its form depends on the
            // key the caller is reading.
            var t = NonNegative(kv.Children[0], file, what + " time");
            // Equal times are accepted, so two keys may share a moment; only a step backwards
            // throws.
            if (list.Count > 0 && t < list[^1].Item1) throw new ContentException(file, Yaml.Line(k), $"{what} must be in time order");
            list.Add((t, kv.Children[1]));
        }
        return list;
    }

    /// <summary>
    /// Hands out the node's own child list, not a copy. Yaml.Parse caches and shares its trees, so
    /// callers must only read it.
    /// </summary>
    private static IList<YamlNode> List(YamlNode v, string file, string what) =>
        v is YamlSequenceNode seq ? seq.Children : throw new ContentException(file, Yaml.Line(v), $"{what} is a list");

    private static float NonNegative(YamlNode v, string file, string what)
    {
        // Yaml.Float has already refused NaN and infinities, so the sign is all that is left to
        // test.
        var f = Yaml.Float(v, file, what);
        if (f < 0) throw new ContentException(file, Yaml.Line(v), $"{what}: times are not negative");
        return f;
    }
}
