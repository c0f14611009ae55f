using System.Numerics;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Physics;

namespace Nightgift.Game.Player;

/// <summary>
/// Keeps what he carries out of the walls. Pressed against a door, the doll held out at arm's length
/// would sink into it and vanish from the view, so while something solid stands nearer the eye than
/// the carried model, the model is drawn that much nearer, never closer than <see cref="nearest"/> of
/// its reach; it eases back out once there is room again.
/// </summary>
public class HeldItemClearance : Behaviour
{
    [Required] public PlayerManager? manager;
    /// <summary>Room kept between the model's middle and whatever stands in front of it.</summary>
    public float margin = 0.1f;
    /// <summary>The least share of its reach a pulled-in model keeps, so it never fills the view.</summary>
    public float nearest = 0.3f;
    /// <summary>How fast it goes back out, in shares of its reach a second; in it goes at once.</summary>
    public float speed = 3f;

    private readonly List<Transform> _parts = new();
    private readonly List<Vector3> _rest = new();
    private Item? _item;
    private float _reach = 1f;

    /// <summary>The share of its reach the carried model is drawn at now (1 when nothing is in the way).</summary>
    public float reach => _reach;

    protected override void LateUpdate()
    {
        var item = manager!.currentItem;
        if (item != _item) Take(item);
        if (_item == null || !_item.gameObject.IsAlive || _parts.Count == 0) return;

        var root = _item.transform;
        var eye = root.parent?.position ?? root.position;
        var goal = 1f;
        // Measured to where the first part would rest, lift and all.
        var to = root.TransformPoint(_rest[0]) - eye;
        var distance = to.Length();
        if (distance > 1e-3f
            && engine.Physics.Raycast(eye, to / distance, out var hit, distance + margin)
            && hit.collider.gameObject.Root != manager.gameObject.Root
            && hit.collider.gameObject.Root != _item.gameObject.Root)
            goal = Math.Clamp((hit.distance - margin) / distance, nearest, 1f);

        _reach = goal < _reach ? goal : MathX.MoveTowards(_reach, goal, speed * engine.Time.deltaTime);
        for (var i = 0; i < _parts.Count; i++) _parts[i].localPosition = _rest[i] * _reach;
    }

    private void Take(Item? item)
    {
        // The last item gets its parts back where they were, in case it is kept.
        for (var i = 0; i < _parts.Count; i++)
            if (_parts[i].gameObject.IsAlive) _parts[i].localPosition = _rest[i];
        _parts.Clear();
        _rest.Clear();
        _item = item;
        _reach = 1f;
        if (item == null) return;
        var children = item.gameObject.ChildObjects;
        for (var i = 0; i < children.Count; i++)
        {
            _parts.Add(children[i].transform);
            _rest.Add(children[i].transform.localPosition);
        }
    }
}
