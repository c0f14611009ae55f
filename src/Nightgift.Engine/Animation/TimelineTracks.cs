using System.Numerics;
using Nightgift.Engine.Audio;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Resources;

namespace Nightgift.Engine.Animation;

public enum TimelineSpace { Local, World }

/// <summary>Keys as a track writes them, [[time, value], ...] in time order: the times and the values.</summary>
public readonly record struct TimedKeys<T>(float[] Times, T[] Values)
{
    public static readonly TimedKeys<T> None = new(Array.Empty<float>(), Array.Empty<T>());
    public int Count => Times.Length;
    public float Last => Times.Length > 0 ? Times[^1] : 0;
}

/// <summary>
/// One track of a timeline, driving one scene object found by its scene path. A track is a record
/// the content binder fills; its kind (transform, activation, animator, audio) picks which.
/// </summary>
[ContentConverter(typeof(TrackConverter))]
public abstract class TimelineTrack : IContentRecord
{
    public string target = "";
    public int Line { get; private set; }

    /// <summary>The last time this track does anything, for a timeline without a length.</summary>
    public abstract float End { get; }

    /// <summary>What is wrong with the track on this object, or null.</summary>
    internal abstract string? Check(GameObject target);

    /// <summary>Adds the track's run-time pieces for this object.</summary>
    internal abstract void Bind(GameObject target, TimelineBindings into);

    internal abstract string? Incomplete();

    /// <summary>Once its keys are read: what the track loads (an audio track's clip).</summary>
    internal virtual void Loaded(ResourceStore res) { }

    string? IContentRecord.Bound(int line, BuildContext ctx)
    {
        Line = line;
        if (target.Length == 0) return "a track needs a target (a scene path)";
        Loaded(ctx.Resources);
        return Incomplete();
    }
}

/// <summary>Keyed position and rotation (euler degrees) of an object, local or in the world.</summary>
[ContentRecord("a transform track")]
public sealed class TransformTrack : TimelineTrack
{
    public TimelineSpace space;
    public bool smooth;
    /// <summary>Starts from the object's pose when the timeline starts, in place of the first key (a cutscene that picks the player up where he is).</summary>
    public bool fromCurrent;
    [ContentConverter(typeof(PositionKeys))] public TimedKeys<Vector3> position = TimedKeys<Vector3>.None;
    [ContentConverter(typeof(RotationKeys))] public TimedKeys<Quaternion> rotation = TimedKeys<Quaternion>.None;

    public override float End => Math.Max(position.Last, rotation.Last);

    internal override string? Incomplete() =>
        position.Count == 0 && rotation.Count == 0 ? "a transform track needs position or rotation keys" : null;

    internal override string? Check(GameObject target) => null;

    internal override void Bind(GameObject target, TimelineBindings into) => into.Samplers.Add(new TransformSampler(this, target));

    /// <summary>Where between keys t falls: the key before it and the blend towards the next.</summary>
    internal float Segment(float[] times, float t, out int i)
    {
        var n = times.Length;
        if (n == 1 || t <= times[0]) { i = 0; return 0; }
        if (t >= times[n - 1]) { i = n - 2; return 1; }
        i = 0;
        while (i < n - 2 && times[i + 1] < t) i++;
        var span = times[i + 1] - times[i];
        var u = span > 0 ? (t - times[i]) / span : 1f;
        return smooth ? u * u * (3f - 2f * u) : u;
    }
}

/// <summary>An object shown between times ([from, to] pairs) and hidden otherwise while the timeline plays.</summary>
[ContentRecord("an activation track")]
public sealed class ActivationTrack : TimelineTrack
{
    [ContentConverter(typeof(ActiveSpans))] public Vector2[] active = Array.Empty<Vector2>();

    public override float End => active.Length > 0 ? active[^1].Y : 0;

    internal override string? Incomplete() => active.Length == 0 ? "an activation track needs active spans, like [[1, 4]]" : null;

    internal override string? Check(GameObject target) => null;

    internal override void Bind(GameObject target, TimelineBindings into) => into.Samplers.Add(new ActivationSampler(this, target));

    /// <summary>Active from a span's start up to (not including) its end.</summary>
    internal bool IsActiveAt(float t)
    {
        for (var i = 0; i < active.Length; i++)
            if (t >= active[i].X && t < active[i].Y) return true;
        return false;
    }
}

/// <summary>Named states played on the object's animator at their times.</summary>
[ContentRecord("an animator track")]
public sealed class AnimatorTrack : TimelineTrack
{
    [ContentConverter(typeof(StateKeys))] public TimedKeys<string> play = TimedKeys<string>.None;

    public override float End => play.Last;

    internal override string? Incomplete() => play.Count == 0 ? "an animator track needs play keys, like [[0, Walk]]" : null;

    internal override string? Check(GameObject target)
    {
        var animator = target.GetComponent<Animator>();
        if (animator == null) return $"'{this.target}' has no Animator";
        foreach (var s in play.Values)
            if (!animator.HasState(s)) return $"the Animator on '{this.target}' has no state '{s}'";
        return null;
    }

    internal override void Bind(GameObject target, TimelineBindings into)
    {
        var animator = target.GetComponent<Animator>();
        if (animator == null) { into.Error(this, $"'{this.target}' has no Animator"); return; }
        for (var i = 0; i < play.Count; i++) into.Cues.Add(new AnimatorCue(play.Times[i], animator, play.Values[i]));
    }
}

/// <summary>A clip played on the object's audio source at a time, optionally looped and stopped later.</summary>
[ContentRecord("an audio track")]
public sealed class AudioTrack : TimelineTrack
{
    [ContentRange(0)] public float at;
    /// <summary>The clip's resource path; empty plays the source's own clip.</summary>
    [ContentKey("clip")] public string clipPath = "";
    public AudioClip? clip { get; private set; }
    public bool loop;
    /// <summary>When to stop; negative lets the clip run (the cutscene's end still stops it).</summary>
    [ContentRange(0)] public float stop = -1;

    // A sound that is there but damaged was warned about as it loaded, and plays silence; only a missing one is broken content.
    private bool _soundMissing;

    // A missing clip is silence at run time and a finding of the content check.
    internal override void Loaded(ResourceStore res)
    {
        clip = clipPath.Length > 0 ? res.Load<AudioClip>(clipPath) : null;
        _soundMissing = clipPath.Length > 0 && clip == null && res.Find(clipPath, ".wav") == null;
    }

    public override float End => Math.Max(at, stop);

    internal override string? Incomplete() => stop >= 0 && stop < at ? "an audio track stops before it plays" : null;

    internal override string? Check(GameObject target)
    {
        if (target.GetComponent<AudioSource>() == null) return $"'{this.target}' has no AudioSource";
        if (_soundMissing) return $"no sound '{clipPath}'";
        return null;
    }

    internal override void Bind(GameObject target, TimelineBindings into)
    {
        var source = target.GetComponent<AudioSource>();
        if (source == null) { into.Error(this, $"'{this.target}' has no AudioSource"); return; }
        var sound = new TimelineSound(source);
        into.Sounds.Add(sound);
        into.Cues.Add(new AudioPlayCue(at, sound, clipPath.Length > 0, clip, loop));
        if (stop >= 0) into.Cues.Add(new AudioStopCue(stop, sound));
    }
}
