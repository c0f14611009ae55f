using System.Numerics;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Physics;
using Nightgift.Game.Player;

namespace Nightgift.Autoplay;

internal enum WalkResult { Busy, Acted, Failed }

/// <summary>
/// Takes the player to a goal and does it: a path over the walk grid, walking keys and view turns
/// along it, a new path when he stops moving, and at the end a look at the target until the view
/// ray meets it (then E), or until it is in view, or a few steps on into a volume.
/// </summary>
internal sealed class Walker
{
    private const float Radius = 0.3f;
    private const float Height = 1.7f;

    private readonly Hands _hands;
    private WalkGrid? _grid;
    private Goal? _goal;
    private List<Vector3>? _path;
    private int _next;
    private int _replans;
    private double _phaseTime, _stillSince;
    private Vector3 _lastFeet, _prevFeet;
    private bool _facing;
    // Places the view ray did not meet a target from: another place is tried next time.
    private readonly List<(GameObject Target, Vector3 Feet)> _badSpots = new();

    public Walker(Hands hands) => _hands = hands;

    public string Status { get; private set; } = "";
    public Goal? Goal => _goal;

    /// <summary>A new scene: its walls are learnt afresh, from where the player stands when he is first free.</summary>
    public void NewScene()
    {
        _grid = null;
        _goal = null;
        _badSpots.Clear();
    }

    public void Clear(bool forgetWalls = false)
    {
        _goal = null;
        if (forgetWalls) _grid?.Forget();
    }

    public void Set(Goal goal, double now)
    {
        _goal = goal;
        _hands.Wanted = goal.Kind == GoalKind.Use ? goal.Target : null;
        _path = null;
        _replans = 0;
        _facing = false;
        _phaseTime = _stillSince = now;
        Status = goal.Describe();
    }

    private static PlayerMovement Movement => PlayerMovement.instance!;
    private static Vector3 Feet => Movement.rb!.transform.position;

    public WalkResult Step(double now, float frame)
    {
        var goal = _goal!;
        if (!goal.Target.IsAlive) return WalkResult.Failed;
        if (_grid == null)
        {
            var self = Movement.rb!.gameObject.GetComponent<Collider>();
            _grid = new WalkGrid(Feet, Radius, Height, self);
        }
        if (_facing) return Face(goal, now, frame);
        if (Movement.lockMovement)
        {
            // He cannot walk: only what can be done from here.
            var reach = PlayerManager.instance!.interact!.distance;
            if (goal.Kind == GoalKind.Enter || Vector3.Distance(Movement.cam!.position, goal.Aim) > reach)
            {
                Status = $"{goal.Describe()}: out of reach from where he is held, ({Feet.X:0.0}, {Feet.Z:0.0})";
                return WalkResult.Failed;
            }
            _facing = true;
            _phaseTime = now;
            return WalkResult.Busy;
        }
        if (_path == null)
        {
            _path = _grid.Path(Feet, goal.Aim, c => Reached(goal, c));
            _next = 0;
            if (_path == null)
            {
                Status = $"{goal.Describe()}: no path from ({Feet.X:0.0}, {Feet.Z:0.0}) to ({goal.Aim.X:0.0}, {goal.Aim.Z:0.0})";
                _hands.ReleaseWalk();
                return WalkResult.Failed;
            }
            _lastFeet = Feet;
            _stillSince = now;
        }
        var feet = Feet;
        if (_next >= _path.Count)
        {
            _hands.ReleaseWalk();
            _facing = true;
            _phaseTime = now;
            return WalkResult.Busy;
        }
        var target = _path[_next];
        var last = _next == _path.Count - 1;
        // At a low frame rate a frame's stride is long: a waypoint counts as reached within one stride.
        var stride = Vector3.Distance(Goal.Flat(feet), Goal.Flat(_prevFeet));
        _prevFeet = feet;
        if (Vector3.Distance(Goal.Flat(feet), Goal.Flat(target)) < MathF.Max(last ? 0.12f : 0.2f, stride * 1.2f))
        {
            // Cut the corners a straight walk allows.
            var far = _next + 1;
            for (var k = Math.Min(_path.Count - 1, _next + 10); k > _next + 1; k--)
                if (_grid.Clear(feet, _path[k])) { far = k; break; }
            _next = far;
            return WalkResult.Busy;
        }
        Steer(target, feet, frame);
        if (Vector3.Distance(Goal.Flat(feet), Goal.Flat(_lastFeet)) > 0.15f) { _lastFeet = feet; _stillSince = now; }
        else if (now - _stillSince > 1.5)
        {
            // Held up by something the grid did not know (a door that shut, a figure): learn again.
            _hands.ReleaseWalk();
            if (++_replans > 4)
            {
                Status = $"{goal.Describe()}: stopped at ({feet.X:0.0}, {feet.Z:0.0}) {_replans} times";
                return WalkResult.Failed;
            }
            // Learn again what may have moved, but keep this way shut.
            _grid.Forget();
            _grid.Block(feet, target);
            _path = null;
        }
        return WalkResult.Busy;
    }

    private void Steer(Vector3 target, Vector3 feet, float frame)
    {
        var to = target - feet;
        var yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        var err = Wrap(yaw - Movement.mouseY);
        // Level view while walking; turn first, walk when roughly facing the way.
        _hands.Look(err, Wrap(8f - Movement.mouseX), frame);
        _hands.Hold(Key.W, MathF.Abs(err) < 35f);
    }

    private WalkResult Face(Goal goal, double now, float frame)
    {
        var eye = Movement.cam!.position;
        var aim = goal.Aim;
        var to = aim - eye;
        var flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        var yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        var pitch = -MathF.Atan2(to.Y, flat) * 180f / MathF.PI;
        var yawErr = Wrap(yaw - Movement.mouseY);
        var pitchErr = Wrap(pitch - Movement.mouseX);
        switch (goal.Kind)
        {
            case GoalKind.Use:
                var interact = PlayerManager.instance!.interact!;
                if (interact.selectingObject == goal.Usable)
                {
                    _hands.EndLook();
                    _hands.Tap(Key.E);
                    return WalkResult.Acted;
                }
                break;
            case GoalKind.Enter:
                // Into the volume's middle: a few steps on past the path's end until it fires.
                if (now - _phaseTime < 1.5)
                {
                    _hands.Look(yawErr, Wrap(8f - Movement.mouseX), frame);
                    _hands.Hold(Key.W, MathF.Abs(yawErr) < 35f && flat > 0.15f);
                    return WalkResult.Busy;
                }
                _hands.ReleaseWalk();
                if (goal.Sight == null || goal.Sight.isVisible) return WalkResult.Acted;
                break;
            case GoalKind.Look:
                if (goal.Sight!.isVisible && MathF.Abs(yawErr) < 10f) { _hands.EndLook(); return WalkResult.Acted; }
                break;
        }
        _hands.Look(yawErr, pitchErr, frame);
        if (now - _phaseTime > 4)
        {
            _hands.EndLook();
            Status = $"{goal.Describe()}: the view ray did not meet it from ({Feet.X:0.0}, {Feet.Z:0.0})";
            _badSpots.Add((goal.Target, Feet));
            return WalkResult.Failed;
        }
        return WalkResult.Busy;
    }

    /// <summary>Whether a cell is a place to do the goal from.</summary>
    private bool Reached(Goal goal, Vector3 cell)
    {
        var aim = goal.Aim;
        var d = Vector3.Distance(Goal.Flat(cell), Goal.Flat(aim));
        if (goal.Kind != GoalKind.Enter)
            foreach (var (target, feet) in _badSpots)
                if (target == goal.Target && Vector3.Distance(Goal.Flat(cell), Goal.Flat(feet)) < 0.6f) return false;
        switch (goal.Kind)
        {
            case GoalKind.Enter:
                return goal.InFootprint(cell, Radius);
            case GoalKind.Use:
                var reach = MathF.Min(1.6f, PlayerManager.instance!.interact!.distance * 0.8f);
                return d <= reach && Sees(cell, aim, goal.Target);
            default:
                return d <= 4f && Sees(cell, aim, goal.Target);
        }
    }

    private bool Sees(Vector3 cell, Vector3 aim, GameObject target)
    {
        var eye = cell + new Vector3(0, Movement.camOffset, 0);
        var to = aim - eye;
        var length = to.Length();
        if (length < 1e-3f) return true;
        if (!_grid!.Ray(eye, to / length, length + 0.5f, out var hit)) return target.GetComponent<Collider>() == null;
        for (var o = hit.collider.gameObject; o != null; o = o.transform.parent?.gameObject)
            if (o == target) return true;
        return hit.distance >= length - 0.05f;
    }

    public static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        if (deg < -180f) deg += 360f;
        return deg;
    }
}
