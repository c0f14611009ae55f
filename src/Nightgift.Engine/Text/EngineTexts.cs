using Nightgift.Engine.Content;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Text;

/// <summary>The engine's interface texts in the player's language, as <c>engine.Texts</c> and, while content is checked, <c>lookup.Texts</c>.</summary>
public static class EngineTexts
{
    extension(GameEngine engine)
    {
        public InterfaceTexts Texts => engine.Part<InterfaceTexts>();
    }

    extension(ContentLookup lookup)
    {
        /// <summary>The interface texts content may name.</summary>
        public InterfaceTexts Texts => lookup.Engine.Texts;
    }
}
