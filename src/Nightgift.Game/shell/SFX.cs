using Nightgift.Engine.Audio;
using Nightgift.Engine.Core;

namespace Nightgift.Game.Shell;

/// <summary>The game's sound-effect player: one clip at a time on its object's audio source.</summary>
public class SFX : Behaviour
{
    public AudioSource? source;

    // Looked up on wake rather than first frame, so a call that arrives early still finds it.
    protected override void Awake() => source = GetComponent<AudioSource>();

    public void PlaySound(string name) => Play(name, false);

    public void PlaySoundLoop(string name) => Play(name, true);

    public void Stop() => source?.Stop();

    private void Play(string name, bool loop)
    {
        if (source == null) return;
        source.loop = loop;
        source.clip = engine.Resources.Load<AudioClip>("Sounds/SFX/" + name);
        source.Play();
    }
}
