using System.Globalization;
using System.Numerics;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Physics;
using Nightgift.Engine.Platform;
using Nightgift.Game.Player;

namespace Nightgift.Autoplay;

/// <summary>
/// A curious player on top of the story player: at every free moment he wanders for a while before
/// going on — towards the far openings his eyes find (doorways, open doors, gaps), towards the doors
/// and usable things he can see, along the walls, backwards and sideways, sometimes at a run — and
/// all the while it watches where the body is. A fall under the scene's floor, a place outside what
/// the scene's colliders enclose, or a body that can move no way at all is reported as an error, and
/// the run ends with exit code 1. It knows nothing of where holes are: it finds them by walking.
/// </summary>
internal sealed class Explorer
{
    private const int Rays = 72;
    private const float Far = 30f;
    private const float Waist = 0.9f;

    private readonly GameEngine _engine;
    private readonly Hands _hands;
    private readonly Random _random;
    private readonly List<Collider> _colliders = new();
    private readonly List<InteractObject> _usables = new();
    private readonly List<Door> _doors = new();
    private readonly float[] _reach = new float[Rays];

    private string _scene = "";
    private Vector3 _min, _max;
    private bool _haveBounds;
    private double _boundsAt = double.NegativeInfinity;
    private bool _outsideSaid, _stuckSaid, _fellSaid;

    // The moment being explored: its scene and event, when it ends, and the leg under way.
    private (string Scene, int Event) _moment = ("", -1);
    private double _until;
    // The way he wandered, to walk back along once the moment is over: the story goes on from where it left him.
    private readonly List<Vector3> _crumbs = new();
    private double _homeBy, _crumbAt;
    private Leg? _leg;
    private int _stillLegs;
    // Where he has been in this scene, in cells of a unit: a curious player goes where he has not.
    private readonly HashSet<(int, int)> _visited = new();

    public Explorer(GameEngine engine, Hands hands, int seed)
    {
        _engine = engine;
        _hands = hands;
        _random = new Random(seed);
        _engine.Log.Written += OnLog;
    }

    public int Falls { get; private set; }
    public int OutsideBounds { get; private set; }
    public int StuckForGood { get; private set; }
    public int Moments { get; private set; }
    public double Seconds { get; private set; }
    public bool Found => Falls + OutsideBounds + StuckForGood > 0;

    private double Now => _engine.Time.time;

    public void NewScene(string scene)
    {
        _scene = scene;
        _haveBounds = false;
        _boundsAt = double.NegativeInfinity;
        _outsideSaid = _stuckSaid = _fellSaid = false;
        _leg = null;
        _visited.Clear();
    }

    // The rig's own net puts him back when he falls through; that is a fall all the same.
    private void OnLog(LogEntry e)
    {
        if (e.Kind != "warning" || !e.Text.StartsWith("The player fell through the floor", StringComparison.Ordinal)) return;
        if (_fellSaid) return;
        Fell();
        _engine.Log.Error($"autoplay: explore: fell below the floor in {_scene}: {e.Text}");
    }

    /// <summary>Every frame, whoever has the input: where the body is.</summary>
    public void Watch()
    {
        var body = PlayerMovement.instance?.rb;
        if (body == null || !body.gameObject.IsAlive) return;
        var feet = body.transform.position;
        _visited.Add(CellOf(feet));
        if (!_haveBounds) Learn();
        if (!_haveBounds) return;
        if (feet.Y < _min.Y - 0.5f)
        {
            if (!_fellSaid)
            {
                Fell();
                _engine.Log.Error(string.Create(CultureInfo.InvariantCulture,
                    $"autoplay: explore: fell below the floor in {_scene} at ({feet.X:0.00}, {feet.Y:0.00}, {feet.Z:0.00}), under every collider of the scene (lowest {_min.Y:0.00})"));
            }
            return;
        }
        if (Inside(feet) || _outsideSaid) return;
        // What is outside may be new ground a door or a cutscene has just put in: look again, once in a while.
        if (Now - _boundsAt > 2) { Learn(); if (Inside(feet)) return; }
        else return;
        _outsideSaid = true;
        OutsideBounds++;
        _engine.Log.Error(string.Create(CultureInfo.InvariantCulture,
            $"autoplay: explore: outside the bounds of {_scene} at ({feet.X:0.00}, {feet.Y:0.00}, {feet.Z:0.00}); its colliders span ({_min.X:0.0}, {_min.Y:0.0}, {_min.Z:0.0}) to ({_max.X:0.0}, {_max.Y:0.0}, {_max.Z:0.0})"));
    }

    // The first fall in a scene is the one to report; the walk that found it is over, and the story goes on.
    private void Fell()
    {
        _fellSaid = true;
        Falls++;
        _until = Now;
        _stillLegs = 0;
        if (_leg != null) { _hands.ReleaseWalk(); _leg = null; }
    }

    private bool Inside(Vector3 p) =>
        p.X >= _min.X - 0.5f && p.X <= _max.X + 0.5f && p.Z >= _min.Z - 0.5f && p.Z <= _max.Z + 0.5f && p.Y <= _max.Y + 1f;

    /// <summary>The box round every solid, static collider of the scene: what it can hold a body in.</summary>
    private void Learn()
    {
        _boundsAt = Now;
        _colliders.Clear();
        _engine.World.FindAll(_colliders);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var c in _colliders)
        {
            if (!c.isActiveAndEnabled || c.isTrigger || c.attachedRigidbody != null) continue;
            var n = Corners(c, corners);
            for (var i = 0; i < n; i++)
            {
                min = Vector3.Min(min, corners[i]);
                max = Vector3.Max(max, corners[i]);
            }
        }
        _haveBounds = min.X <= max.X;
        if (!_haveBounds) return;
        _min = min;
        _max = max;
    }

    private static int Corners(Collider c, Span<Vector3> into)
    {
        var m = c.transform.WorldMatrix;
        Vector3 half;
        switch (c)
        {
            case BoxCollider b: half = b.size * 0.5f; break;
            case SphereCollider s: half = new Vector3(s.radius); break;
            case CapsuleCollider k: half = new Vector3(k.radius, k.height * 0.5f, k.radius); break;
            default: into[0] = c.transform.position; return 1;
        }
        var i = 0;
        for (var x = -1; x <= 1; x += 2)
            for (var y = -1; y <= 1; y += 2)
                for (var z = -1; z <= 1; z += 2)
                    into[i++] = Vector3.Transform(c.center + new Vector3(x * half.X, y * half.Y, z * half.Z), m);
        return 8;
    }

    private enum Gait { Forward, Backward, Sideways }

    private sealed class Leg
    {
        public float Yaw;
        public Gait Gait;
        public Key Side = Key.D;
        public bool Run;
        public double Started, TurnedAt = -1, MovedAt;
        public Vector3 Start, Last;
        public float Length;
    }

    /// <summary>
    /// While the player is free: whether the explorer has the input this frame. A new event or scene is a
    /// new free moment, wandered for a while; then it gives the input back until the next one.
    /// </summary>
    public bool Wander(int eventIndex, float frame)
    {
        var movement = PlayerMovement.instance;
        if (movement?.rb == null || movement.lockMovement) return false;
        if (_moment != (_scene, eventIndex))
        {
            _moment = (_scene, eventIndex);
            _until = Now + 15 + _random.NextDouble() * 15;
            _leg = null;
            _stillLegs = 0;
            _crumbs.Clear();
            _crumbs.Add(movement.rb.transform.position);
            _homeBy = double.NaN;
            Moments++;
        }
        var feet = movement.rb.transform.position;
        // A moment that ends with him held fast runs on until every way out has been tried.
        if ((Now >= _until && _stillLegs == 0) || _stuckSaid)
        {
            if (_leg != null) { _hands.ReleaseWalk(); _hands.Hold(Key.LeftShift, false); _hands.EndLook(); _leg = null; }
            return !_stuckSaid && Home(feet, movement, frame);
        }
        Seconds += frame * _engine.Time.timeScale;
        if (Vector3.Distance(feet, _crumbs[^1]) > 0.5f) _crumbs.Add(feet);
        _leg ??= Choose(feet, movement);
        if (Walk(_leg, feet, movement, frame)) return true;
        // The leg is over: was he able to move at all?
        var moved = Vector3.Distance(Goal.Flat(feet), Goal.Flat(_leg.Start));
        _stillLegs = moved < 0.1f ? _stillLegs + 1 : 0;
        _hands.ReleaseWalk();
        _hands.Hold(Key.LeftShift, false);
        if (_stillLegs >= 6 && !_stuckSaid)
        {
            _stuckSaid = true;
            StuckForGood++;
            _engine.Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"autoplay: explore: stuck for good in {_scene} at event {eventIndex}, at ({feet.X:0.00}, {feet.Y:0.00}, {feet.Z:0.00}): {_stillLegs} walks forwards, backwards and sideways moved him nowhere"));
        }
        _leg = null;
        return true;
    }

    /// <summary>Back along the way he wandered, crumb by crumb; false once there (or when the way back is lost).</summary>
    private bool Home(Vector3 feet, PlayerMovement movement, float frame)
    {
        if (double.IsNaN(_homeBy)) { _homeBy = Now + 30; _crumbAt = Now; }
        else if (_crumbs.Count == 0) return false; // home already: the story player has the hands
        while (_crumbs.Count > 0 && Vector3.Distance(Goal.Flat(feet), Goal.Flat(_crumbs[^1])) < 0.3f) { _crumbs.RemoveAt(_crumbs.Count - 1); _crumbAt = Now; }
        // A crumb he cannot get back to (something moved in the way): the one before it.
        if (_crumbs.Count > 0 && Now - _crumbAt > 2) { _crumbs.RemoveAt(_crumbs.Count - 1); _crumbAt = Now; }
        if (_crumbs.Count == 0 || Now > _homeBy)
        {
            _crumbs.Clear();
            _hands.ReleaseWalk();
            _hands.EndLook();
            return false;
        }
        var to = _crumbs[^1] - feet;
        var err = Walker.Wrap(MathF.Atan2(to.X, to.Z) * 180f / MathF.PI - movement.mouseY);
        _hands.Look(err, Walker.Wrap(8f - movement.mouseX), frame);
        _hands.Hold(Key.W, MathF.Abs(err) < 35f);
        return true;
    }

    private Leg Choose(Vector3 feet, PlayerMovement movement)
    {
        var eye = feet + new Vector3(0, Waist, 0);
        for (var i = 0; i < Rays; i++)
        {
            var yaw = i * 360f / Rays;
            _reach[i] = Ray(eye, Heading(yaw), Far, out var hit) ? hit.distance : Far;
        }
        var leg = new Leg { Started = Now, Start = feet, Last = feet, MovedAt = Now, Run = _random.NextDouble() < 0.3 };
        // After walks that went nowhere, every way in turn, so that a body wedged in is known for one.
        if (_stillLegs > 0)
        {
            leg.Gait = (Gait)(_stillLegs % 3);
            leg.Side = _stillLegs % 2 == 0 ? Key.A : Key.D;
            leg.Yaw = movement.mouseY + 90f * _stillLegs;
            leg.Length = 2f;
            return leg;
        }
        var pick = _random.NextDouble();
        if (pick < 0.5)
        {
            // The far openings: a way that reaches much further than its neighbours (a doorway, a gap), or far
            // at all, over ground he has not walked yet.
            var best = 0;
            var bestScore = -1f;
            for (var i = 0; i < Rays; i++)
            {
                var around = MathF.Min(_reach[(i + 4) % Rays], _reach[(i + Rays - 4) % Rays]);
                var dir = Heading(i * 360f / Rays);
                var fresh = 0;
                for (var d = 1f; d < _reach[i]; d += 1f) if (!_visited.Contains(CellOf(feet + dir * d))) fresh++;
                var score = (1 + fresh) * (1 + MathF.Max(0, _reach[i] - around) / 2) * (0.5f + (float)_random.NextDouble());
                if (score > bestScore) { bestScore = score; best = i; }
            }
            leg.Yaw = best * 360f / Rays;
            leg.Length = _reach[best] + 1f;
            return leg;
        }
        if (pick < 0.65 && Thing(eye, out var towards))
        {
            var to = towards - feet;
            leg.Yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
            leg.Length = Goal.Flat(to).Length() + 1.5f;
            return leg;
        }
        if (pick < 0.85)
        {
            // Along the nearest wall, one way or the other.
            var near = 0;
            for (var i = 1; i < Rays; i++) if (_reach[i] < _reach[near]) near = i;
            leg.Yaw = near * 360f / Rays + (_random.Next(2) == 0 ? 90f : -90f);
            leg.Length = 2 + (float)_random.NextDouble() * 6;
            return leg;
        }
        // Back and forth: backwards or sideways without turning, as a player trying the keys.
        leg.Yaw = movement.mouseY;
        leg.Gait = _random.Next(2) == 0 ? Gait.Backward : Gait.Sideways;
        leg.Side = _random.Next(2) == 0 ? Key.A : Key.D;
        leg.Length = 1 + (float)_random.NextDouble() * 3;
        return leg;
    }

    /// <summary>A door, a closet or a usable thing within sight: where it is.</summary>
    private bool Thing(Vector3 eye, out Vector3 at)
    {
        at = default;
        _usables.Clear();
        _engine.World.FindAll(_usables);
        _doors.Clear();
        _engine.World.FindAll(_doors);
        var seen = new List<Vector3>();
        foreach (var u in _usables) if (u.isActiveAndEnabled) seen.Add(u.transform.position);
        foreach (var d in _doors) if (d.isActiveAndEnabled) seen.Add(d.transform.position);
        for (var n = seen.Count; n > 0; n--)
        {
            var i = _random.Next(seen.Count);
            var p = seen[i];
            seen.RemoveAt(i);
            var to = p - eye;
            var length = to.Length();
            if (length < 0.5f || length > 12f) continue;
            // In sight: nothing solid before it but perhaps itself.
            if (Ray(eye, to / length, length - 0.4f, out _)) continue;
            at = p;
            return true;
        }
        return false;
    }

    /// <summary>One frame of a leg: turn, then hold the key; false once it is walked, blocked or too long.</summary>
    private bool Walk(Leg leg, Vector3 feet, PlayerMovement movement, float frame)
    {
        // Time to turn and walk it at a stroll, and a little over.
        if (Now - leg.Started > 4 + leg.Length / 1.5f) return false;
        if (leg.Gait == Gait.Forward)
        {
            var err = Walker.Wrap(leg.Yaw - movement.mouseY);
            if (leg.TurnedAt < 0)
            {
                // Turn first; a view that turns slowly (a daze) walks on the way it faces after a while.
                _hands.Look(err, Walker.Wrap(8f - movement.mouseX), frame);
                if (MathF.Abs(err) > 10f && Now - leg.Started < 3) return true;
                leg.TurnedAt = Now;
                leg.MovedAt = Now;
                _hands.EndLook();
            }
            else if (MathF.Abs(err) > 3f) _hands.Look(err, 0, frame);
        }
        else if (leg.TurnedAt < 0) { leg.TurnedAt = Now; leg.MovedAt = Now; _hands.EndLook(); }
        _hands.Hold(Key.LeftShift, leg.Run);
        var key = leg.Gait switch { Gait.Forward => Key.W, Gait.Backward => Key.S, _ => leg.Side };
        _hands.Hold(key, true);
        if (Vector3.Distance(Goal.Flat(feet), Goal.Flat(leg.Start)) >= leg.Length) return false;
        if (Vector3.Distance(Goal.Flat(feet), Goal.Flat(leg.Last)) > 0.05f) { leg.Last = feet; leg.MovedAt = Now; }
        // Against something: a moment pushing, then the next way.
        return Now - leg.MovedAt < 0.7;
    }

    private static (int, int) CellOf(Vector3 p) => ((int)MathF.Floor(p.X), (int)MathF.Floor(p.Z));

    private static Vector3 Heading(float yaw)
    {
        var r = yaw * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
    }

    private static bool Ray(Vector3 origin, Vector3 dir, float length, out RaycastHit hit) =>
        WalkGrid.RayPast(PlayerMovement.instance?.rb?.gameObject.GetComponent<Collider>(), origin, dir, length, out hit);
}
