using Nightgift.Engine.Core;

namespace Nightgift.Engine.Input;

/// <summary>The engine's input state, as <c>engine.Input</c>.</summary>
public static class EngineInput
{
    extension(GameEngine engine)
    {
        public InputState Input => engine.Part<InputState>();
    }
}
