using System.Numerics;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Physics;

/// <summary>A body moved by the physics steps.</summary>
public sealed class Rigidbody : Behaviour
{
    public float mass = 1f;
    public bool useGravity = true;
    public bool isKinematic;
    public bool freezeRotation = true;
    public Vector3 velocity;

    protected override void OnEnable() => GameEngine.Current.Physics.Register(this);
    protected override void OnDisable() => GameEngine.Current.Physics.Unregister(this);
}
