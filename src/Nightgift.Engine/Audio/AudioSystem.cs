using Nightgift.Engine.Core;

namespace Nightgift.Engine.Audio;

/// <summary>What would have been heard: the headless host keeps this record so tests can listen.</summary>
public readonly record struct AudioEvent(double Time, string Source, string Clip, string Action, bool Loop);

/// <summary>The window host's sound output.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip, bool loop, float volume);
    void Stop(AudioSource source);
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
    void Update();
    /// <summary>The source is gone: whatever the device holds for it is let go.</summary>
    void Release(AudioSource source);

    /// <summary>The volume every sound is multiplied by, 0..1.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Holds every sound where it is (true) or lets them go on (false).</summary>
    void SetPaused(bool paused);

    /// <summary>The volume of what a source is playing now changes (its group's volume moved).</summary>
    void SetVolume(AudioSource source, float volume);
}

public sealed class AudioSystem
{
    private readonly GameEngine _engine;
    private readonly List<AudioEvent> _record = new();

    internal AudioSystem(GameEngine engine) => _engine = engine;

    private IAudioBackend? _backend;
    private float _master = 1f;
    private bool _paused;
    private readonly float[] _groups = { 1f, 1f, 1f, 1f };
    // Sources started and not stopped, so a group's volume reaches what is sounding at once.
    private readonly HashSet<AudioSource> _sounding = new();

    /// <summary>The volume of a group (music, effects, voice), 0..1, under the master.</summary>
    public float GroupVolume(AudioGroup g) => _groups[(int)g];

    public void SetGroupVolume(AudioGroup g, float volume)
    {
        var v = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        if (_groups[(int)g] == v) return;
        _groups[(int)g] = v;
        if (_backend == null) return;
        foreach (var s in _sounding) if (s.Group == g) _backend.SetVolume(s, Volume(s));
    }

    /// <summary>What a source plays at before the master: its own volume times its group's.</summary>
    public float Volume(AudioSource s) => s.volume * _groups[(int)s.Group];

    public IAudioBackend? Backend
    {
        get => _backend;
        set
        {
            _backend = value;
            _backend?.SetMasterVolume(_master);
            if (_paused) _backend?.SetPaused(true);
        }
    }

    /// <summary>The player's master volume, 0..1; anything else is brought into range (not a number: full volume).</summary>
    public float MasterVolume
    {
        get => _master;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (v == _master) return;
            _master = v;
            _backend?.SetMasterVolume(v);
        }
    }

    /// <summary>
    /// Sound held where it is, as a phone holds it behind a full-screen advertisement. Sounds started
    /// meanwhile wait with the rest.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (value == _paused) return;
            _paused = value;
            _backend?.SetPaused(value);
        }
    }
    public IReadOnlyList<AudioEvent> Record => _record;
    /// <summary>Keep the record; the window host turns it off, since it plays the sounds instead.</summary>
    public bool Recording { get; set; } = true;

    /// <summary>A long headless run keeps only the latest sounds rather than every one.</summary>
    public const int RecordLimit = 8192;

    public void ClearRecord() => _record.Clear();

    private void Add(in AudioEvent e)
    {
        if (_record.Count >= RecordLimit) _record.RemoveRange(0, RecordLimit / 2);
        _record.Add(e);
    }

    internal void Play(AudioSource s)
    {
        if (s.clip == null)
        {
            // Silence: nothing was assigned or the clip was missing.
            Backend?.Stop(s);
            s.StartedAt = -1;
            return;
        }
        s.StartedAt = _engine.Time.unscaledTime;
        if (Recording) Add(new AudioEvent(_engine.Time.time, s.gameObject.Path, s.clip.name, "play", s.loop));
        _sounding.Add(s);
        Backend?.Play(s, s.clip, s.loop, Volume(s));
    }

    internal void PlayOneShot(AudioSource s, AudioClip? c)
    {
        if (c == null) return;
        if (Recording) Add(new AudioEvent(_engine.Time.time, s.gameObject.Path, c.name, "oneshot", false));
        Backend?.PlayOneShot(s, c, Volume(s));
    }

    internal void Stop(AudioSource s)
    {
        _sounding.Remove(s);
        if (s.StartedAt < 0) return;
        s.StartedAt = -1;
        if (Recording && s.clip != null) Add(new AudioEvent(_engine.Time.time, s.gameObject.Path, s.clip.name, "stop", s.loop));
        Backend?.Stop(s);
    }

    internal void Tick() => Backend?.Update();

    internal void Release(AudioSource s)
    {
        _sounding.Remove(s);
        s.StartedAt = -1;
        Backend?.Release(s);
    }
}
