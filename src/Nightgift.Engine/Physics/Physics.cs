/*
 * Passes ray casts and gravity on to the physics world of the current engine, looked up on each
 * call, so no world is held here when the engine changes.
 */
using System.Numerics;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Physics;

/// <summary>Static view of the running scene's physics, for behaviour code.</summary>
public static class Physics
{
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, bool hitTriggers = false) =>
        GameEngine.Current.Physics.Raycast(origin, direction, out hit, maxDistance, hitTriggers);

    public static Vector3 gravity
    {
        get => GameEngine.Current.Physics.Gravity;
        set => GameEngine.Current.Physics.Gravity = value;
    }
}
