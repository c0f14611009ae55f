using System.Numerics;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Rendering;

/// <summary>
/// A room of a building, as a box in its object's own space. While the eye stands in one room, the
/// renderers below another are drawn only if that room shows through the doorways between them; an
/// eye in no room (outside, or a cutscene's flight through a wall) sees every room.
/// </summary>
public sealed class Room : Behaviour
{
    public Vector3 min;
    public Vector3 max;

    // Filled by the walk through the doorways, once a frame.
    internal bool Seen;
    internal Vector4 Window;

    protected override void OnEnable() => engine.Render.Rooms.Add(this);
    protected override void OnDisable() => engine.Render.Rooms.Remove(this);

    /// <summary>
    /// Whether a point in the world is inside the room's box, and at least <paramref name="margin"/> inside
    /// each of its faces.
    /// </summary>
    public bool Holds(Vector3 world, float margin = 0f)
    {
        if (!Matrix4x4.Invert(transform.WorldMatrix, out var inverse)) return false;
        var p = Vector3.Transform(world, inverse);
        var lo = min + new Vector3(margin);
        var hi = max - new Vector3(margin);
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    /// <summary>The room a renderer's object stands in: its nearest ancestor (or itself) with a room.</summary>
    internal static Room? Of(GameObject o)
    {
        for (var g = o; g != null; g = g.Parent)
        {
            var comps = g.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Room r) return r;
        }
        return null;
    }
}
