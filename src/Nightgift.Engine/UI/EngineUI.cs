using Nightgift.Engine.Core;

namespace Nightgift.Engine.UI;

/// <summary>The engine's interface, as <c>engine.UI</c>.</summary>
public static class EngineUI
{
    extension(GameEngine engine)
    {
        public UISystem UI => engine.Part<UISystem>();
    }
}
