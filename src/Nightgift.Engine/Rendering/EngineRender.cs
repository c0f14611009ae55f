using Nightgift.Engine.Core;

namespace Nightgift.Engine.Rendering;

/// <summary>The engine's render model, as <c>engine.Render</c>.</summary>
public static class EngineRender
{
    extension(GameEngine engine)
    {
        public RenderWorld Render => engine.Part<RenderWorld>();
    }
}
