using Nightgift.Engine.Core;

namespace Nightgift.Engine.Audio;

/// <summary>Plays one clip at a time. A missing clip, or no audio device, is silence.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public bool playOnAwake;
    public AudioGroup group;

    /// <summary>The volume this source follows: its own group, or for <see cref="AudioGroup.Auto"/> music when it loops.</summary>
    public AudioGroup Group => group != AudioGroup.Auto ? group : loop ? AudioGroup.Music : AudioGroup.Effects;

    internal double StartedAt = -1;

    public bool isPlaying
    {
        get
        {
            if (StartedAt < 0 || clip == null) return false;
            return loop || engine.Time.unscaledTime - StartedAt < clip.length;
        }
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    // The device's voice for this source goes with it.
    protected override void OnDestroy() => engine.Audio.Release(this);

    public void Play() => engine.Audio.Play(this);

    public void Stop() => engine.Audio.Stop(this);

    public void PlayOneShot(AudioClip c) => engine.Audio.PlayOneShot(this, c);
}
