using System.Numerics;
using Nightgift.Engine.Core;
using Nightgift.Engine.Physics;

namespace Nightgift.Autoplay;

/// <summary>
/// Where the player's capsule can stand, in cells of a quarter unit around where the scene put him,
/// learnt from the physics world by rays: a step from one cell to the next is open when rays at knee,
/// waist and head height, across the capsule's width, meet nothing solid, and there is floor under
/// the next cell. Steps are tested when a path first needs them and kept until <see cref="Forget"/>.
/// </summary>
internal sealed class WalkGrid
{
    public const float Cell = 0.25f;
    private const int Half = 120; // 30 units each way
    private const int Size = Half * 2 + 1;
    private const float StepUp = 0.35f;
    private const float Slim = 0.7f;
    private static readonly int[] Reverse = { 1, 0, 3, 2, 7, 6, 5, 4 };

    private static readonly (int Di, int Dj)[] Steps = { (1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1) };

    private readonly Vector3 _origin;
    private readonly float _radius;
    private readonly float _height;
    private readonly Collider? _self;
    private readonly float[] _floor = new float[Size * Size];
    private readonly byte[] _edges = new byte[Size * Size * 8]; // 0 untested, 1 open, 2 shut

    public WalkGrid(Vector3 feet, float radius, float height, Collider? self)
    {
        _origin = feet;
        _radius = radius;
        _height = height;
        _self = self;
        Array.Fill(_floor, float.NaN);
        _floor[Index(Half, Half)] = feet.Y;
    }

    /// <summary>Doors open and close: steps are tested afresh after this.</summary>
    public void Forget()
    {
        Array.Clear(_edges);
        var keep = _floor[Index(Half, Half)];
        Array.Fill(_floor, float.NaN);
        _floor[Index(Half, Half)] = keep;
    }

    private static int Index(int i, int j) => i * Size + j;

    /// <summary>The walk from here towards a point proved blocked: shut the steps that lead that way.</summary>
    public void Block(Vector3 feet, Vector3 towards)
    {
        var (i, j) = CellOf(feet);
        if (!Inside(i, j)) return;
        var to = towards - feet;
        var angle = MathF.Atan2(to.Z, to.X);
        for (var d = 0; d < 8; d++)
        {
            var (di, dj) = Steps[d];
            var diff = MathF.Abs(MathF.IEEERemainder(MathF.Atan2(dj, di) - angle, 2 * MathF.PI));
            if (diff > MathF.PI / 3) continue;
            _edges[Index(i, j) * 8 + d] = 2;
            int ni = i + di, nj = j + dj;
            if (Inside(ni, nj)) _edges[Index(ni, nj) * 8 + Reverse[d]] = 2;
        }
    }

    public (int I, int J) CellOf(Vector3 p) =>
        (Half + (int)MathF.Round((p.X - _origin.X) / Cell), Half + (int)MathF.Round((p.Z - _origin.Z) / Cell));

    public Vector3 Centre(int i, int j)
    {
        var f = _floor[Index(i, j)];
        return new Vector3(_origin.X + (i - Half) * Cell, float.IsNaN(f) ? _origin.Y : f, _origin.Z + (j - Half) * Cell);
    }

    private static bool Inside(int i, int j) => i >= 0 && j >= 0 && i < Size && j < Size;

    /// <summary>
    /// A path of cell centres from the feet to the nearest cell the goal accepts, by A* towards
    /// <paramref name="aim"/>; null when none is within reach.
    /// </summary>
    public List<Vector3>? Path(Vector3 feet, Vector3 aim, Func<Vector3, bool> isGoal, int maxCells = 60000)
    {
        var (si, sj) = CellOf(feet);
        if (!Inside(si, sj)) return null;
        if (float.IsNaN(_floor[Index(si, sj)])) _floor[Index(si, sj)] = feet.Y;
        var cost = new Dictionary<int, float> { [Index(si, sj)] = 0 };
        var from = new Dictionary<int, int>();
        var open = new PriorityQueue<int, float>();
        open.Enqueue(Index(si, sj), H(si, sj, aim));
        var seen = 0;
        while (open.TryDequeue(out var at, out _) && seen++ < maxCells)
        {
            int i = at / Size, j = at % Size;
            var here = Centre(i, j);
            if (isGoal(here)) return Trace(from, at);
            var g = cost[at];
            for (var d = 0; d < 8; d++)
            {
                var (di, dj) = Steps[d];
                int ni = i + di, nj = j + dj;
                if (!Inside(ni, nj) || !Open(i, j, d)) continue;
                var n = Index(ni, nj);
                var ng = g + (d < 4 ? 1f : 1.41421f);
                if (cost.TryGetValue(n, out var old) && old <= ng) continue;
                cost[n] = ng;
                from[n] = at;
                open.Enqueue(n, ng + H(ni, nj, aim));
            }
        }
        return null;
    }

    private float H(int i, int j, Vector3 aim)
    {
        var c = Centre(i, j);
        return MathF.Sqrt((c.X - aim.X) * (c.X - aim.X) + (c.Z - aim.Z) * (c.Z - aim.Z)) / Cell;
    }

    private List<Vector3> Trace(Dictionary<int, int> from, int at)
    {
        var path = new List<Vector3>();
        while (true)
        {
            path.Add(Centre(at / Size, at % Size));
            if (!from.TryGetValue(at, out var prev)) break;
            at = prev;
        }
        path.Reverse();
        return path;
    }

    /// <summary>Whether the capsule can step from cell (i, j) in direction d.</summary>
    private bool Open(int i, int j, int d)
    {
        var e = Index(i, j) * 8 + d;
        if (_edges[e] != 0) return _edges[e] == 1;
        var (di, dj) = Steps[d];
        var open = TestStep(i, j, i + di, j + dj);
        _edges[e] = open ? (byte)1 : (byte)2;
        return open;
    }

    private bool TestStep(int i, int j, int ni, int nj)
    {
        var a = Centre(i, j);
        var b = new Vector3(_origin.X + (ni - Half) * Cell, a.Y, _origin.Z + (nj - Half) * Cell);
        // Floor under the next cell, no higher than a step.
        if (!Ray(b + new Vector3(0, StepUp + 0.05f, 0), -Vector3.UnitY, StepUp + 1.5f, out var down)) return false;
        var floor = down.point.Y;
        if (floor > a.Y + StepUp || floor < a.Y - 1f) return false;
        var dir = Vector3.Normalize(b - a);
        // Rays a little inside the capsule's width: a gap it fits through need not line up with the cells,
        // and the capsule slides along what it brushes. A step that proves too narrow is shut by Block.
        var side = new Vector3(dir.Z, 0, -dir.X) * _radius * Slim;
        var length = Vector3.Distance(a, b) + _radius * Slim;
        Span<float> heights = stackalloc float[] { StepUp + 0.05f, _height * 0.55f, _height - 0.05f };
        foreach (var h in heights)
            for (var s = -1; s <= 1; s++)
                if (Ray(a + new Vector3(0, h, 0) + side * s, dir, length, out _)) return false;
        _floor[Index(ni, nj)] = floor;
        return true;
    }

    /// <summary>A ray that sees through the player's own body.</summary>
    public bool Ray(Vector3 origin, Vector3 dir, float length, out RaycastHit hit) => RayPast(_self, origin, dir, length, out hit);

    /// <summary>A ray that sees through one collider (the player's own body).</summary>
    public static bool RayPast(Collider? self, Vector3 origin, Vector3 dir, float length, out RaycastHit hit)
    {
        for (var tries = 0; tries < 4; tries++)
        {
            if (!Physics.Raycast(origin, dir, out hit, length)) return false;
            if (hit.collider != self) return true;
            var skip = hit.distance + 0.02f;
            origin += dir * skip;
            length -= skip;
            if (length <= 0) return false;
        }
        hit = default;
        return false;
    }

    /// <summary>Whether the capsule can walk straight from a to b (for cutting corners of a path).</summary>
    public bool Clear(Vector3 a, Vector3 b)
    {
        var flat = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        var length = flat.Length();
        if (length < 1e-4f) return true;
        var dir = flat / length;
        var side = new Vector3(dir.Z, 0, -dir.X) * _radius * Slim;
        foreach (var h in new[] { StepUp + 0.05f, _height * 0.55f })
            for (var s = -1; s <= 1; s++)
                if (Ray(a + new Vector3(0, h, 0) + side * s, dir, length + _radius * 0.5f, out _)) return false;
        return true;
    }
}
