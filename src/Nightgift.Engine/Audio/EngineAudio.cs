using Nightgift.Engine.Core;

namespace Nightgift.Engine.Audio;

/// <summary>The engine's audio, as <c>engine.Audio</c>.</summary>
public static class EngineAudio
{
    extension(GameEngine engine)
    {
        public AudioSystem Audio => engine.Part<AudioSystem>();
    }
}
