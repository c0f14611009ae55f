using Nightgift.Engine.Content;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Animation;

public enum TimelineState { Stopped, Playing, Paused }

/// <summary>
/// The scene's director: plays a timeline on game time. Signals and other one-time cues fire once,
/// in time order, as the playhead crosses them; a listener that pauses the player holds the playhead
/// at its signal, and resuming goes on from the next cue.
/// </summary>
public sealed class TimelinePlayer : Behaviour, IContentCheck
{
    public TimelineAsset? asset;
    public bool playOnAwake;

    private TimelineAsset? _current;
    private TimelineBindings? _bindings;
    private TimelineState _state;
    private float _time;
    private int _next;
    private int _generation;
    private bool _begin;

    public TimelineState state => _state;
    public float time => _time;
    public float duration => _current?.length ?? asset?.length ?? 0;
    public bool isPlaying => _state == TimelineState.Playing;

    protected override void Awake()
    {
        if (playOnAwake && asset != null) Play();
    }

    /// <summary>Makes a timeline this player's asset and binds it to the scene; it plays from its start on Play.</summary>
    public void Assign(TimelineAsset? timeline)
    {
        Stop();
        asset = timeline;
        _current = timeline;
        _bindings = null;
        if (Started) Bind();
    }

    /// <summary>Plays the asset from its start.</summary>
    public void Play()
    {
        if (asset == null)
        {
            engine.Log.Warning($"{gameObject.Path}: the timeline player has no asset to play.");
            return;
        }
        Halt();
        if (asset != _current) { _current = asset; _bindings = null; }
        _generation++;
        _time = 0;
        _next = 0;
        _state = TimelineState.Playing;
        _begin = true;
        // While the scene is still waking, some of its objects may not be in place: bind on the first frame.
        if (!Started) return;
        if (_bindings == null) Bind();
        Begin();
        Sample(0);
    }

    /// <summary>Holds the playhead where it is.</summary>
    public void Pause()
    {
        if (_state == TimelineState.Playing) _state = TimelineState.Paused;
    }

    /// <summary>Goes on from where the playhead was held; cues already passed do not fire again.</summary>
    public void Resume()
    {
        if (_state == TimelineState.Paused) _state = TimelineState.Playing;
    }

    /// <summary>Ends the cutscene: objects keep their last pose, the timeline's sounds stop, the next Play starts over.</summary>
    public void Stop()
    {
        if (_state == TimelineState.Stopped) return;
        Halt();
        _generation++;
        _state = TimelineState.Stopped;
        _time = 0;
        _next = 0;
    }

    protected override void Update()
    {
        if (_state != TimelineState.Playing || _current == null) return;
        if (_bindings == null) Bind();
        if (_begin) Begin();
        var dt = engine.Time.deltaTime;
        if (dt <= 0) return;
        Advance(_time + dt);
    }

    private void Advance(float target)
    {
        var length = _current!.length;
        if (target > length) target = length;
        var cues = _bindings!.CueArray;
        var generation = _generation;
        while (_next < cues.Length && cues[_next].Time <= target)
        {
            var cue = cues[_next++];
            _time = cue.Time;
            // Listeners see the scene at the signal's time, and a pause leaves it there.
            if (cue.IsSignal) Sample(_time);
            cue.Fire();
            if (generation != _generation || _state != TimelineState.Playing) return;
        }
        _time = target;
        Sample(_time);
        if (target >= length)
        {
            Halt();
            _state = TimelineState.Stopped;
        }
    }

    private void Sample(float t)
    {
        var samplers = _bindings!.SamplerArray;
        for (var i = 0; i < samplers.Length; i++) samplers[i].Sample(t);
    }

    private void Begin()
    {
        _begin = false;
        if (_bindings == null) return;
        var samplers = _bindings.SamplerArray;
        for (var i = 0; i < samplers.Length; i++) samplers[i].Begin();
    }

    private void Bind() => _bindings = _current == null ? null : TimelineBindings.Bind(_current, engine);

    private void Halt()
    {
        if (_bindings == null) return;
        foreach (var s in _bindings.Sounds) s.Stop();
    }

    public string? CheckContent(ContentLookup lookup)
    {
        if (playOnAwake && asset == null) return "plays on awake but has no asset";
        return asset?.Check(lookup);
    }
}
