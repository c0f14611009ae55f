/*
 * Gives each audio source one voice, a raylib alias of its clip's sound, while one-shots play the
 * clip's sound directly. SoundOf loads that sound on first use and caches the result, good or bad,
 * in the clip's HostHandle. Play starts a voice, Stop silences it but keeps its alias, and Release
 * frees the alias. Looping depends on Update being called regularly, because it restarts loops
 * that have run out. The paused flag is shared by all of these, so sounds begun during a pause are
 * held too.
 */
using Raylib_cs;
using Nightgift.Engine.Audio;

namespace Nightgift.Desktop;

/// <summary>Plays the engine's audio sources on the window's audio device.</summary>
internal sealed class RaylibAudio : IAudioBackend
{
    private sealed class Voice
    {
        public Sound Alias;
        public AudioClip? Clip;
        public bool Loop;
        /// <summary>
        /// Means started and not stopped: a sound that does not loop leaves it true after running
        /// out.
        /// </summary>
        public bool Active;
    }

    /// <summary>
    /// Entries survive Stop, so playing the same clip again reuses the alias; only Release removes
    /// them.
    /// </summary>
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<Voice> _looping = new();
    // One-shots play the clip's own sound; these are the ones that may still be sounding.
    private readonly HashSet<AudioClip> _oneShots = new();
    private bool _paused;

    // A clip the device would not take: asked once, silent after.
    private static readonly object Unplayable = new();

    private static Sound? SoundOf(AudioClip clip)
    {
        if (clip.HostHandle is Sound s) return s;
        if (clip.HostHandle == Unplayable) return null;
        // Marked before the checks, so each early return below leaves the clip refused for good;
        // only a full success overwrites the mark.
        clip.HostHandle = Unplayable;
        // The engine hands over a WAV of its own making; it is checked again here, as it goes to native code.
        if (clip.SampleRate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate
            || clip.Channels is < 1 or > AudioClip.MaxChannels || clip.Frames <= 0 || clip.WavBytes.Length < 44) return null;
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.WavBytes);
        // The binding calls the frame count its sample count.
        if ((wave.SampleCount != (uint)clip.Frames && wave.SampleCount != (uint)(clip.Frames * clip.Channels)) || wave.SampleRate != (uint)clip.SampleRate || wave.Channels != (uint)clip.Channels)
        {
            if (wave.SampleCount > 0) Raylib.UnloadWave(wave);
            return null;
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        // The sound has its own copy of the samples, so the wave can go at once.
        Raylib.UnloadWave(wave);
        if (sound.FrameCount == 0) return null;
        clip.HostHandle = sound;
        return sound;
    }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        var sound = SoundOf(clip);
        if (sound == null) return;
        if (!_voices.TryGetValue(source, out var v)) { v = new Voice(); _voices[source] = v; }
        // The old playback must stop before its alias is unloaded or started over.
        if (v.Active) Raylib.StopSound(v.Alias);
        if (v.Clip != clip)
        {
            if (v.Clip != null) Raylib.UnloadSoundAlias(v.Alias);
            // An alias shares the clip's samples but has its own volume and playback state, so
            // several sources can play one clip independently.
            v.Alias = Raylib.LoadSoundAlias(sound.Value);
            v.Clip = clip;
        }
        v.Loop = loop;
        v.Active = true;
        Raylib.SetSoundVolume(v.Alias, volume);
        Raylib.PlaySound(v.Alias);
        // Held at once when paused; SetPaused(false) resumes it with the other active voices.
        if (_paused) Raylib.PauseSound(v.Alias);
        // A loop played again is already listed, and a second entry would make Update check it
        // twice.
        if (loop && !_looping.Contains(v)) _looping.Add(v);
        if (!loop) _looping.Remove(v);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        var sound = SoundOf(clip);
        if (sound == null) return;
        // Volume and playback belong to the clip's one sound, so playing the clip again restarts
        // it, at the new volume, whichever source asks.
        Raylib.SetSoundVolume(sound.Value, volume);
        Raylib.PlaySound(sound.Value);
        if (_paused) Raylib.PauseSound(sound.Value);
        _oneShots.Add(clip);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        // A stopped voice is skipped, as Play sets the volume anew.
        if (_voices.TryGetValue(source, out var v) && v.Active) Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void Stop(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v) || !v.Active) return;
        Raylib.StopSound(v.Alias);
        v.Active = false;
        _looping.Remove(v);
    }

    public void Release(AudioSource source)
    {
        if (!_voices.Remove(source, out var v)) return;
        if (v.Active) Raylib.StopSound(v.Alias);
        // A null Clip means no alias was ever loaded, so there is nothing to unload.
        if (v.Clip != null) Raylib.UnloadSoundAlias(v.Alias);
        _looping.Remove(v);
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void SetPaused(bool paused)
    {
        _paused = paused;
        foreach (var v in _voices.Values)
        {
            if (!v.Active) continue;
            if (paused) Raylib.PauseSound(v.Alias); else Raylib.ResumeSound(v.Alias);
        }
        foreach (var clip in _oneShots)
        {
            if (clip.HostHandle is not Sound s) continue;
            if (paused) Raylib.PauseSound(s); else Raylib.ResumeSound(s);
        }
        if (!paused) _oneShots.Clear();
    }

    public void Update()
    {
        // A held sound is not playing; it must not be started over.
        if (_paused) return;
        // Loops restart as they end.
        for (var i = 0; i < _looping.Count; i++)
        {
            var v = _looping[i];
            if (v.Active && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
        }
    }
}
