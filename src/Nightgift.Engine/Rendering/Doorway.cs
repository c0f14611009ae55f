using System.Numerics;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Rendering;

/// <summary>
/// An opening between the room it stands in and the room <see cref="to"/> (another object of the same
/// parent, by name), as a box centred on its object: the eye sees into the other room only through it.
/// A door leaf that may shut it is not consulted; an open doorway is assumed.
/// </summary>
public sealed class Doorway : Behaviour
{
    public string to = "";
    public Vector3 size = new(0.9f, 2.05f, 0.2f);

    internal Room? From, To;

    protected override void OnEnable() => engine.Render.Rooms.Add(this);
    protected override void OnDisable() => engine.Render.Rooms.Remove(this);

    /// <summary>Finds the two rooms; false (and the doorway is ignored) where either is missing.</summary>
    internal bool Resolve()
    {
        From = Room.Of(gameObject);
        To = null;
        if (From?.gameObject.Parent is not { } parent) return false;
        var siblings = parent.ChildObjects;
        for (var i = 0; i < siblings.Count; i++)
            if (siblings[i].name == to && siblings[i].GetComponent<Room>() is { } r && r != From) To = r;
        return To != null;
    }

    /// <summary>Writes the box's eight corners in world space.</summary>
    internal void Corners(Span<Vector3> into) => RoomSet.Corners(transform.WorldMatrix, Vector3.Zero, size * 0.5f, into);
}
