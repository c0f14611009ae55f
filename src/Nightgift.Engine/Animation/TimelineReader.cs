/*
 * Turns a parsed YAML timeline into the TimelineAsset that TimelinePlayer plays. TryLoad parses
 * the file and passes its root node to Read, which has FieldBinder fill a TimelineFile and moves
 * the result into the asset. The converters below are attached by attribute to the track types:
 * TrackConverter to a whole track, the others to its key lists. They throw a ContentException
 * naming the file and line at the first bad entry, and playback leans on the order they enforce,
 * since the key search and each track's End take the last entry as the latest.
 */
using System.Numerics;
using Nightgift.Engine.Content;
using Nightgift.Engine.Audio;
using Nightgift.Engine.Core;
using Nightgift.Engine.Resources;
using YamlDotNet.RepresentationModel;

namespace Nightgift.Engine.Animation;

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
    /// <summary>
    /// Null only when ContentFile.Parse yields no node; nothing here catches what Read throws.
    /// </summary>
    public static TimelineAsset? TryLoad(ResourceStore res, string path)
    {
        if (ContentFile.Parse(res, path, out var display) is not { } node) return null;
        return Read(node, System.IO.Path.GetFileName(path), display, res);
    }

    public static TimelineAsset Read(YamlNode root, string name, string file, ResourceStore res)
    {
        var ctx = new BuildContext(res, file) { ObjectPath = name };
        var read = (TimelineFile)FieldBinder.Convert(root, typeof(TimelineFile), ctx, static _ => { }, "the file")!;
        var asset = new TimelineAsset { name = name, File = file, scene = read.scene, length = read.length, tracks = read.tracks, signals = read.signals };
        // A length of zero or none is worked out from the content: a track ending at 4 and a
        // signal at 5.5 give 5.5. Left at 0, the player would stop on its first advancing frame. A
        // positive length is kept even when keys lie beyond it, and cues after it do not fire.
        if (asset.length <= 0)
        {
            foreach (var t in asset.tracks) asset.length = Math.Max(asset.length, t.End);
            foreach (var s in asset.signals) asset.length = Math.Max(asset.length, s.time);
        }
        return asset;
    }
}

/// <summary>A track: its kind picks the record the binder fills with the rest of its keys.</summary>
internal sealed class TrackConverter : IContentConverter
{
    public object? Read(YamlNode node, BuildContext ctx, string what)
    {
        var file = ctx.File;
        if (node is not YamlMappingNode m) throw new ContentException(file, Yaml.Line(node), "a track is a mapping (kind, target, ...)");
        var kindNode = Yaml.Get(m, "kind") ?? throw new ContentException(file, Yaml.Line(node), "a track needs a kind (transform, activation, animator, audio)");
        var kind = Yaml.Scalar(kindNode, file);
        // The concrete type must exist before binding, because its own fields decide which keys
        // are read.
        TimelineTrack track = kind switch
        {
            "transform" => new TransformTrack(),
            "activation" => new ActivationTrack(),
            "animator" => new AnimatorTrack(),
            "audio" => new AudioTrack(),
            _ => throw new ContentException(file, Yaml.Line(kindNode), $"'{kind}' is not a kind of track (transform, activation, animator, audio)"),
        };
        // The kind is already used up here and no track has a field for it, so the binder is told
        // to pass over it.
        FieldBinder.Bind(track, m, ctx, skip: "kind");
        return track;
    }
}

/// <summary>[[time, value], ...] in time order, times not negative; each value read by <see cref="Value"/>.</summary>
internal abstract class TimedKeysConverter<T> : IContentConverter
{
    protected abstract T Value(YamlNode node, string file, string what);

    public object? Read(YamlNode v, BuildContext ctx, string what)
    {
        var file = ctx.File;
        if (v is not YamlSequenceNode seq) throw new ContentException(file, Yaml.Line(v), $"{what} is a list");
        var times = new float[seq.Children.Count];
        var values = new T[seq.Children.Count];
        for (var i = 0; i < times.Length; i++)
        {
            var k = seq.Children[i];
            if (k is not YamlSequenceNode kv || kv.Children.Count != 2)
                throw new ContentException(file, Yaml.Line(k), $"each of {what} is [time, value]");
            var t = Yaml.Float(kv.Children[0], file, what + " time");
            if (t < 0) throw new ContentException(file, Yaml.Line(kv.Children[0]), $"{what} time: times are not negative");
            // Equal times are allowed and make a jump: with keys at 0, 1, 1 and 2, time 1 gives
            // the second value and anything just after starts from the third.
            if (i > 0 && t < times[i - 1]) throw new ContentException(file, Yaml.Line(k), $"{what} must be in time order");
            times[i] = t;
            values[i] = Value(kv.Children[1], file, what);
        }
        return new TimedKeys<T>(times, values);
    }
}

internal sealed class PositionKeys : TimedKeysConverter<Vector3>
{
    protected override Vector3 Value(YamlNode node, string file, string what) => Yaml.Vec3(node, file, what);
}

/// <summary>Euler degrees, as every rotation in content is written.</summary>
internal sealed class RotationKeys : TimedKeysConverter<Quaternion>
{
    /// <summary>
    /// Converted once at load, so the sampler blends quaternions and turns the short way: keys of 0
    /// and 270 degrees about one axis turn 90 degrees backwards.
    /// </summary>
    protected override Quaternion Value(YamlNode node, string file, string what) => MathX.Euler(Yaml.Vec3(node, file, what));
}

/// <summary>
/// State names are only read here; AnimatorTrack.Check compares them with the target's Animator.
/// </summary>
internal sealed class StateKeys : TimedKeysConverter<string>
{
    protected override string Value(YamlNode node, string file, string what) => Yaml.Scalar(node, file);
}

/// <summary>[from, to] spans, in time order, not overlapping.</summary>
internal sealed class ActiveSpans : IContentConverter
{
    public object? Read(YamlNode v, BuildContext ctx, string what)
    {
        var file = ctx.File;
        if (v is not YamlSequenceNode seq) throw new ContentException(file, Yaml.Line(v), $"{what} is a list");
        var list = new List<Vector2>();
        foreach (var k in seq.Children)
        {
            var pair = Yaml.Vec2(k, file, what);
            if (pair.X < 0 || pair.Y < pair.X) throw new ContentException(file, Yaml.Line(k), "an active span is [from, to] with from <= to");
            // Spans may touch: [1, 4] then [4, 6] passes, and at 4 the second span keeps the
            // object active because an end is exclusive.
            if (list.Count > 0 && pair.X < list[^1].Y) throw new ContentException(file, Yaml.Line(k), "active spans must be in time order and not overlap");
            list.Add(pair);
        }
        return list.ToArray();
    }
}
