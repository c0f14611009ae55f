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
}

public sealed class AudioSystem
{
    private readonly GameEngine _engine;
    private readonly List<AudioEvent> _record = new();

    internal AudioSystem(GameEngine engine) => _engine = engine;

    public IAudioBackend? Backend { get; set; }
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
        Backend?.Play(s, s.clip, s.loop, s.volume);
    }

    internal void PlayOneShot(AudioSource s, AudioClip? c)
    {
        if (c == null) return;
        if (Recording) Add(new AudioEvent(_engine.Time.time, s.gameObject.Path, c.name, "oneshot", false));
        Backend?.PlayOneShot(s, c, s.volume);
    }

    internal void Stop(AudioSource s)
    {
        if (s.StartedAt < 0) return;
        s.StartedAt = -1;
        if (Recording && s.clip != null) Add(new AudioEvent(_engine.Time.time, s.gameObject.Path, s.clip.name, "stop", s.loop));
        Backend?.Stop(s);
    }

    internal void Tick() => Backend?.Update();

    internal void Release(AudioSource s)
    {
        s.StartedAt = -1;
        Backend?.Release(s);
    }
}
