using System.Numerics;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Physics;

/// <summary>A collision shape on an object; a trigger reports overlaps instead of blocking.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
    public Vector3 center;

    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (var o = gameObject; o != null; o = o.Parent)
            {
                var rb = o.GetComponent<Rigidbody>();
                if (rb != null) return rb;
            }
            return null;
        }
    }

    protected override void OnEnable() => GameEngine.Current.Physics.Register(this);
    protected override void OnDisable() => GameEngine.Current.Physics.Unregister(this);
}

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;
}

public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
}

/// <summary>What a collision report tells the behaviours of each side.</summary>
public sealed class Collision
{
    public Collision(Collider collider) => this.collider = collider;
    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
