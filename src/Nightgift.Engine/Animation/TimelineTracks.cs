using System.Numerics;
using Nightgift.Engine.Audio;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Resources;

namespace Nightgift.Engine.Animation;

public enum TimelineSpace { Local, World }

/// <summary>One track of a timeline, driving one scene object found by its scene path.</summary>
[ContentConverter(typeof(TrackConverter))]
public abstract class TimelineTrack
{
    public string target = "";
    public int Line;

    /// <summary>The last time this track does anything, for a timeline without a length.</summary>
    public abstract float End { get; }

    /// <summary>What is wrong with the track on this object, or null.</summary>
    internal abstract string? Check(GameObject target);

    /// <summary>Adds the track's run-time pieces for this object.</summary>
    internal abstract void Bind(GameObject target, TimelineBindings into);

    internal abstract string? Incomplete();
}

/// <summary>Keyed position and rotation (euler degrees) of an object, local or in the world.</summary>
public sealed class TransformTrack : TimelineTrack
{
    public TimelineSpace space;
    public bool smooth;
    /// <summary>Starts from the object's pose when the timeline starts, in place of the first key (a cutscene that picks the player up where he is).</summary>
    public bool fromCurrent;
    public float[] positionTimes = Array.Empty<float>();
    public Vector3[] positions = Array.Empty<Vector3>();
    public float[] rotationTimes = Array.Empty<float>();
    public Quaternion[] rotations = Array.Empty<Quaternion>();

    public override float End => Math.Max(positionTimes.Length > 0 ? positionTimes[^1] : 0, rotationTimes.Length > 0 ? rotationTimes[^1] : 0);

    internal override string? Incomplete() =>
        positions.Length == 0 && rotations.Length == 0 ? "a transform track needs position or rotation keys" : null;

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
public sealed class ActivationTrack : TimelineTrack
{
    public Vector2[] active = Array.Empty<Vector2>();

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
public sealed class AnimatorTrack : TimelineTrack
{
    public float[] times = Array.Empty<float>();
    public string[] states = Array.Empty<string>();

    public override float End => times.Length > 0 ? times[^1] : 0;

    internal override string? Incomplete() => times.Length == 0 ? "an animator track needs play keys, like [[0, Walk]]" : null;

    internal override string? Check(GameObject target)
    {
        var animator = target.GetComponent<Animator>();
        if (animator == null) return $"'{this.target}' has no Animator";
        foreach (var s in states)
            if (!animator.HasState(s)) return $"the Animator on '{this.target}' has no state '{s}'";
        return null;
    }

    internal override void Bind(GameObject target, TimelineBindings into)
    {
        var animator = target.GetComponent<Animator>();
        if (animator == null) { into.Error(this, $"'{this.target}' has no Animator"); return; }
        for (var i = 0; i < times.Length; i++) into.Cues.Add(new AnimatorCue(times[i], animator, states[i]));
    }
}

/// <summary>A clip played on the object's audio source at a time, optionally looped and stopped later.</summary>
public sealed class AudioTrack : TimelineTrack
{
    public float at;
    /// <summary>The clip's resource path; empty plays the source's own clip.</summary>
    public string clipPath = "";
    public AudioClip? clip;
    public bool loop;
    /// <summary>When to stop; negative lets the clip run (the cutscene's end still stops it).</summary>
    public float stop = -1;

    public override float End => Math.Max(at, stop);

    internal override string? Incomplete() => stop >= 0 && stop < at ? "an audio track stops before it plays" : null;

    internal override string? Check(GameObject target)
    {
        if (target.GetComponent<AudioSource>() == null) return $"'{this.target}' has no AudioSource";
        if (clipPath.Length > 0 && clip == null) return $"no sound '{clipPath}'";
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
