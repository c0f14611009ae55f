using System.Globalization;
using System.Numerics;
using System.Reflection;
using Nightgift.Engine.Audio;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Events;

namespace Nightgift.Engine.Animation;

/// <summary>A timeline bound to scene objects: what is sampled every frame and what fires once, in time order.</summary>
internal sealed class TimelineBindings
{
    private readonly TimelineAsset _asset;
    private readonly GameEngine _engine;

    private TimelineBindings(TimelineAsset asset, GameEngine engine)
    {
        _asset = asset;
        _engine = engine;
    }

    public readonly List<TimelineSampler> Samplers = new();
    public readonly List<TimelineCue> Cues = new();
    public readonly List<TimelineSound> Sounds = new();

    public TimelineSampler[] SamplerArray = Array.Empty<TimelineSampler>();
    public TimelineCue[] CueArray = Array.Empty<TimelineCue>();

    public void Error(TimelineTrack track, string problem) =>
        _engine.Log.Error($"{_asset.File}:{track.Line}: {problem}; the track is skipped.");

    /// <summary>Binds by scene path against the running scene; what does not resolve is logged once and left out.</summary>
    public static TimelineBindings Bind(TimelineAsset asset, GameEngine engine)
    {
        var b = new TimelineBindings(asset, engine);
        var log = engine.Log;
        GameObject? Find(string path) => TimelinePaths.Find(path, engine);
        foreach (var track in asset.tracks)
        {
            var target = Find(track.target);
            if (target == null) { b.Error(track, $"no object '{track.target}' in the scene"); continue; }
            track.Bind(target, b);
        }
        foreach (var signal in asset.signals)
        {
            var ev = new SceneEvent();
            ChapterEventCheck? check = null;
            foreach (var l in signal.listeners)
            {
                var problem = TimelinePaths.ResolveListener(l, Find, out var listener);
                if (listener != null)
                {
                    ev.AddConfigured(listener);
                    check ??= ChapterEventCheck.For(asset, signal, listener);
                }
                else log.Error($"{asset.File}:{l.Line}: {problem}; the listener is skipped.");
            }
            b.Cues.Add(new SignalCue(signal.time, ev, asset.name + " " + (signal.name.Length > 0 ? signal.name : "signal") + " at " + signal.time.ToString(CultureInfo.InvariantCulture), check, engine));
        }
        for (var i = 0; i < b.Cues.Count; i++) b.Cues[i].Seq = i;
        // Time order; at one time, track cues before signals, each in file order.
        b.Cues.Sort(static (x, y) =>
        {
            var c = x.Time.CompareTo(y.Time);
            if (c != 0) return c;
            c = x.IsSignal.CompareTo(y.IsSignal);
            return c != 0 ? c : x.Seq.CompareTo(y.Seq);
        });
        b.SamplerArray = b.Samplers.ToArray();
        b.CueArray = b.Cues.ToArray();
        return b;
    }
}

/// <summary>Scene paths and listener operations, resolved as scene content resolves them.</summary>
internal static class TimelinePaths
{
    /// <summary>An object of the running scene by scene path ("Root/Child"), active or not.</summary>
    public static GameObject? Find(string path, GameEngine engine) => ContentPaths.Find(path, null, engine.World.RootObjects);

    public static string? ResolveListener(ListenerSpec l, Func<string, GameObject?> find, out SceneEvent.Listener? listener) =>
        ContentPaths.ResolveListener(find(l.target), l.target, l.component, l.method, l.arg, l.enabled, out listener) is { } problem
            ? (problem.StartsWith("calls ", StringComparison.Ordinal) ? "a listener " + problem : problem) : null;
}

internal abstract class TimelineSampler
{
    public abstract void Sample(float t);

    /// <summary>Called when the timeline starts playing from its start, before the first sample.</summary>
    public virtual void Begin() { }
}

internal sealed class TransformSampler(TransformTrack track, GameObject target) : TimelineSampler
{
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private bool _captured;

    // A track that starts from where its object stands takes that pose in place of its first key.
    public override void Begin()
    {
        _captured = track.fromCurrent && target.IsAlive;
        if (!_captured) return;
        var tr = target.transform;
        var world = track.space == TimelineSpace.World;
        _fromPosition = world ? tr.position : tr.localPosition;
        _fromRotation = world ? tr.rotation : tr.localRotation;
    }

    public override void Sample(float t)
    {
        if (!target.IsAlive) return;
        var tr = target.transform;
        var world = track.space == TimelineSpace.World;
        var positions = track.position.Values;
        if (positions.Length > 0)
        {
            var u = track.Segment(track.position.Times, t, out var i);
            var from = i == 0 && _captured ? _fromPosition : positions[i];
            var p = positions.Length == 1 ? positions[0] : Vector3.Lerp(from, positions[i + 1], u);
            if (world) tr.position = p; else tr.localPosition = p;
        }
        var rotations = track.rotation.Values;
        if (rotations.Length > 0)
        {
            var u = track.Segment(track.rotation.Times, t, out var i);
            var from = i == 0 && _captured ? _fromRotation : rotations[i];
            var q = rotations.Length == 1 ? rotations[0] : Quaternion.Slerp(from, rotations[i + 1], u);
            if (world) tr.rotation = q; else tr.localRotation = q;
        }
    }
}

internal sealed class ActivationSampler(ActivationTrack track, GameObject target) : TimelineSampler
{
    public override void Sample(float t)
    {
        if (!target.IsAlive) return;
        var on = track.IsActiveAt(t);
        if (target.activeSelf != on) target.SetActive(on);
    }
}

/// <summary>Something that happens once, when the playhead reaches its time.</summary>
internal abstract class TimelineCue(float time)
{
    public readonly float Time = time;
    public int Seq;
    public virtual bool IsSignal => false;
    public abstract void Fire();
}

internal sealed class SignalCue(float time, SceneEvent ev, string trace, ChapterEventCheck? check, GameEngine engine) : TimelineCue(time)
{
    public override bool IsSignal => true;

    public override void Fire()
    {
        if (engine.TraceEvents) engine.Log.Trace("timeline", trace);
        check?.Check(engine);
        ev.Invoke(engine);
    }
}

/// <summary>
/// A signal that says which chapter event it fires, held to it as it fires: the chapter script's
/// count must stand at that number, or the signal is out of step with the story and says so where
/// it is written, not a dozen events later where the story stops.
/// </summary>
internal sealed class ChapterEventCheck
{
    /// <summary>The chapter script's count of events performed, read beside <see cref="TimelineSignal.EventMethod"/>.</summary>
    public const string IndexField = "eventIndex";

    private readonly Behaviour _script;
    private readonly FieldInfo _index;
    private readonly int _expected;
    private readonly string _where;

    private ChapterEventCheck(Behaviour script, FieldInfo index, int expected, string where)
    {
        _script = script;
        _index = index;
        _expected = expected;
        _where = where;
    }

    public static ChapterEventCheck? For(TimelineAsset asset, TimelineSignal signal, SceneEvent.Listener listener)
    {
        if (signal.eventNumber is not { } n || listener.Method.Name != TimelineSignal.EventMethod || listener.Component is not { } script) return null;
        var index = script.GetType().GetField(IndexField, BindingFlags.Public | BindingFlags.Instance);
        if (index?.FieldType != typeof(int)) return null;
        return new ChapterEventCheck(script, index, n, $"{asset.File}:{signal.Line}: the signal '{signal.name}'");
    }

    public void Check(GameEngine engine)
    {
        if (!_script.gameObject.IsAlive || _script.Destroyed) return;
        var at = (int)_index.GetValue(_script)!;
        if (at == _expected) return;
        var message = $"{_where} fires event {_expected}, but {_script.GetType().Name} is at event {at}";
        engine.Log.Error(message);
        engine.RaiseEventOutOfStep(message);
    }
}

internal sealed class AnimatorCue(float time, Animator animator, string state) : TimelineCue(time)
{
    public override void Fire()
    {
        if (animator.gameObject.IsAlive) animator.Play(state);
    }
}

/// <summary>An audio source the timeline plays on, so that the end of the cutscene can silence it.</summary>
internal sealed class TimelineSound(AudioSource source)
{
    public readonly AudioSource Source = source;
    public bool Playing;

    public void Stop()
    {
        if (!Playing) return;
        Playing = false;
        if (Source.gameObject.IsAlive) Source.Stop();
    }
}

internal sealed class AudioPlayCue(float time, TimelineSound sound, bool setClip, AudioClip? clip, bool loop) : TimelineCue(time)
{
    public override void Fire()
    {
        var s = sound.Source;
        if (!s.gameObject.IsAlive) return;
        if (setClip) s.clip = clip;
        s.loop = loop;
        s.Play();
        sound.Playing = true;
    }
}

internal sealed class AudioStopCue(float time, TimelineSound sound) : TimelineCue(time)
{
    public override void Fire() => sound.Stop();
}
