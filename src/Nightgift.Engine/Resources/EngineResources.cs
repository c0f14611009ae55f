/*
 * Adds a Resources property to GameEngine that asks the engine for its ResourceStore part at each
 * read, keeping no reference here.
 */
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Resources;

/// <summary>The engine's resources, as <c>engine.Resources</c>.</summary>
public static class EngineResources
{
    extension(GameEngine engine)
    {
        public ResourceStore Resources => engine.Part<ResourceStore>();
    }
}
