using Nightgift.Engine.Core;

namespace Nightgift.Engine.Physics;

/// <summary>The engine's physics world, as <c>engine.Physics</c>.</summary>
public static class EnginePhysics
{
    extension(GameEngine engine)
    {
        public PhysicsWorld Physics => engine.Part<PhysicsWorld>();
    }
}
