using System.Numerics;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Rendering;

/// <summary>
/// The rooms and doorways of the loaded scene, and which rooms the eye sees this frame: from the room it
/// stands in, through each doorway on screen into the next room, the view narrowed to the doorway each
/// time. A software renderer pays for every pixel of a room behind a wall even when it fails the depth
/// test, and the house's rooms are most of what a chapter draws.
/// </summary>
public sealed class RoomSet
{
    private static readonly Vector4 WholeView = new(-1, -1, 1, 1);
    private static readonly Vector4 Nothing = new(1, 1, -1, -1);

    // An eye this near a room's face may be in the wall, or have its near plane through it, and see what
    // is beyond: it counts as in no room. A walking body keeps its eye further off every wall than this;
    // a doorway and a cutscene's camera come nearer.
    private const float WallReach = 0.2f;

    private readonly List<Room> _rooms = new();
    private readonly List<Doorway> _doorways = new();
    private readonly List<Doorway> _linked = new();
    private readonly List<Room> _queue = new();
    private bool _linksDue, _broken;
    private readonly GameEngine? _engine;

    internal RoomSet(GameEngine? engine = null) => _engine = engine;

    /// <summary>Whether rooms the eye cannot see are left out (off only to compare with).</summary>
    public bool Culling { get; set; } = true;

    internal void Add(Room r) { _rooms.Add(r); _linksDue = true; }
    internal void Remove(Room r) { _rooms.Remove(r); _linksDue = true; }
    internal void Add(Doorway d) { _doorways.Add(d); _linksDue = true; }
    internal void Remove(Doorway d) { _doorways.Remove(d); _linksDue = true; }

    /// <summary>
    /// Marks the rooms the camera sees; false when it sees them all (no rooms, culling off, or an eye
    /// in none of them).
    /// </summary>
    public bool Mark(Camera cam, float aspect)
    {
        if (!Culling || _rooms.Count == 0) return false;
        if (_linksDue) Link();
        if (_broken) return false;
        var eye = cam.transform.position;
        Room? here = null;
        for (var i = 0; i < _rooms.Count; i++)
        {
            var r = _rooms[i];
            r.Seen = false;
            if (here == null && r.Holds(eye, WallReach)) here = r;
        }
        if (here == null) return false;
        Walk(here, cam, aspect);
        return true;
    }

    /// <summary>
    /// After a <see cref="Mark"/> that returned true: whether a box in this room (or in none) may show,
    /// within what the doorways let through of the room.
    /// </summary>
    public bool Shows(Room? room, in Bounds b)
    {
        if (room == null) return true;
        if (!room.Seen) return false;
        var window = room.Window;
        if (window == WholeView) return true;
        Span<Vector3> corners = stackalloc Vector3[8];
        Corners(Matrix4x4.Identity, b.Center, b.Extents, corners);
        var through = Through(corners, _view, window);
        return through.X <= through.Z && through.Y <= through.W;
    }

    /// <summary>The eight corners of a box (its centre and half size in the space a matrix places in the world).</summary>
    internal static void Corners(in Matrix4x4 m, Vector3 center, Vector3 half, Span<Vector3> into)
    {
        var i = 0;
        for (var x = -1; x <= 1; x += 2)
            for (var y = -1; y <= 1; y += 2)
                for (var z = -1; z <= 1; z += 2)
                    into[i++] = Vector3.Transform(center + new Vector3(x * half.X, y * half.Y, z * half.Z), m);
    }

    // The eye of the frame marked last, for the boxes tested after it.
    private View _view;

    private readonly record struct View(Vector3 Pos, Vector3 Forward, Vector3 Right, Vector3 Up, float TanH, float TanV, float Near);

    // A doorway that leads nowhere would hide the room it was meant to show: the scene is then drawn whole,
    // and the error names it.
    private void Link()
    {
        _linksDue = false;
        _linked.Clear();
        _broken = false;
        for (var i = 0; i < _doorways.Count; i++)
        {
            var d = _doorways[i];
            if (d.Resolve()) _linked.Add(d);
            else
            {
                _broken = true;
                _engine?.Log.Error($"Drawing: the doorway {d.gameObject.Path} leads to no room '{d.to}' beside its own; every room is drawn.");
            }
        }
    }

    private void Walk(Room here, Camera cam, float aspect)
    {
        here.Seen = true;
        here.Window = WholeView;
        _queue.Clear();
        _queue.Add(here);
        var t = cam.transform;
        var tanV = MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        _view = new View(t.position, t.forward, t.right, t.up, tanV * aspect, tanV, cam.nearClip);
        Span<Vector3> corners = stackalloc Vector3[8];
        // A room is walked again when it is seen through more of the view than before; windows only grow,
        // and the cap holds a pathological plan to a few turns.
        for (var q = 0; q < _queue.Count && q < 64; q++)
        {
            var room = _queue[q];
            var window = room.Window;
            for (var i = 0; i < _linked.Count; i++)
            {
                var d = _linked[i];
                var next = d.From == room ? d.To : d.To == room ? d.From : null;
                if (next == null) continue;
                d.Corners(corners);
                var through = Through(corners, _view, window);
                if (through.X > through.Z || through.Y > through.W) continue;
                if (next.Seen)
                {
                    var grown = new Vector4(MathF.Min(next.Window.X, through.X), MathF.Min(next.Window.Y, through.Y),
                        MathF.Max(next.Window.Z, through.Z), MathF.Max(next.Window.W, through.W));
                    if (grown == next.Window) continue;
                    next.Window = grown;
                }
                else
                {
                    next.Seen = true;
                    next.Window = through;
                }
                _queue.Add(next);
            }
        }
    }

    // The part of the window that a box (a doorway's, or a thing's in a room beyond one) covers, in view
    // units (−1..1 across each way); empty (min above max) when it is off the window or wholly behind the
    // eye. A box reaching behind the eye is cut at the near plane: where a line between a corner before it
    // and one behind it crosses the plane is a point of what shows (every pair, not only the box's edges,
    // so the outline found holds the true one).
    private static Vector4 Through(ReadOnlySpan<Vector3> corners, in View v, Vector4 window)
    {
        Span<Vector3> eyeSpace = stackalloc Vector3[8];
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        var before = 0;
        for (var i = 0; i < corners.Length; i++)
        {
            var c = corners[i] - v.Pos;
            var e = new Vector3(Vector3.Dot(c, v.Right), Vector3.Dot(c, v.Up), Vector3.Dot(c, v.Forward));
            eyeSpace[i] = e;
            if (e.Z <= v.Near) continue;
            before++;
            Take(e, v, ref lo, ref hi);
        }
        if (before == 0) return Nothing;
        if (before < corners.Length)
            for (var i = 0; i < corners.Length; i++)
            {
                var a = eyeSpace[i];
                if (a.Z <= v.Near) continue;
                for (var j = 0; j < corners.Length; j++)
                {
                    var b = eyeSpace[j];
                    if (b.Z > v.Near) continue;
                    var t = (a.Z - v.Near) / (a.Z - b.Z);
                    Take(Vector3.Lerp(a, b, t) with { Z = v.Near }, v, ref lo, ref hi);
                }
            }
        return new Vector4(MathF.Max(lo.X, window.X), MathF.Max(lo.Y, window.Y), MathF.Min(hi.X, window.Z), MathF.Min(hi.Y, window.W));
    }

    private static void Take(Vector3 e, in View v, ref Vector2 lo, ref Vector2 hi)
    {
        var p = new Vector2(e.X / (e.Z * v.TanH), e.Y / (e.Z * v.TanV));
        lo = Vector2.Min(lo, p);
        hi = Vector2.Max(hi, p);
    }
}
