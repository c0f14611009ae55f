using Nightgift.Engine.Core;

namespace Nightgift.Engine.Content;

/// <summary>The engine's scene loading, as <c>engine.Scenes</c>.</summary>
public static class EngineScenes
{
    extension(GameEngine engine)
    {
        public SceneManager Scenes => engine.Part<SceneManager>();
    }
}
