using System.Numerics;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Physics;
using Nightgift.Game.Dialogue;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Game.Player;

/// <summary>
/// Keeps whoever speaks in sight while lines play outside a cutscene: the view eases round until the
/// speaker's face sits above the dialogue box, unless the player looks elsewhere himself (then it lets
/// him be until the next range); a carried doll that speaks is lifted up into the view while the box is
/// up and lowered again after. The boy's own lines keep the view on whoever he is talking to.
/// </summary>
public class TurnToSpeaker : Behaviour
{
    [Required] public PlayerMovement? movement;
    [Required] public PlayerManager? manager;
    [Required] public MovCamera? area;

    /// <summary>How fast the view closes on the speaker (per second, of the angle left).</summary>
    public float ease = 3f;
    /// <summary>The fastest turn, in degrees a second: gentle, never a snap.</summary>
    public float maxSpeed = 80f;
    /// <summary>Seconds into a range before a look of his own counts as looking away.</summary>
    public float grace = 0.4f;
    /// <summary>Where in the picture a face is aimed at, as a share of the height above the centre.</summary>
    public float aimAbove = 0.2f;
    /// <summary>How far a carried speaker is lifted, in the camera's axes, and how fast (units a second).</summary>
    public Vector3 liftBy = new(-0.1f, 0.21f, 0.16f);
    public float liftSpeed = 0.6f;

    private readonly List<Speaker> _speakers = new();
    private readonly List<TimelinePlayer> _directors = new();
    private int _line = -1;
    private bool _rangeUp;
    private bool _letBe;
    private bool _turning;
    private float _upFor;
    private Transform? _target;
    private float _yaw, _pitch;
    private Item? _item;
    private Speaker? _itemSpeaker;
    private Vector3 _itemRest;
    private float _lift;

    protected override void Start()
    {
        // Cutscenes own the view while they run; the scene's players are found once.
        engine.World.FindAll(_directors);
    }

    protected override void Update()
    {
        if (engine.Time.timeScale == 0f) return;
        var box = DialogueBox.instance;
        var up = box is { gameObject.IsAlive: true, lineShown: >= 0 } && box.background!.enabled;
        TrackItem();
        if (!up)
        {
            _rangeUp = false;
            _line = -1;
            _turning = false;
            Lift(false);
            return;
        }
        if (!_rangeUp)
        {
            // A new range: the player's own glance elsewhere belongs to the last one.
            _rangeUp = true;
            _letBe = false;
            _upFor = 0f;
            _yaw = movement!.mouseY;
            _pitch = movement.mouseX;
            _target = null;
        }
        if (box!.lineShown != _line)
        {
            _line = box.lineShown;
            // The boy's lines keep the view where the other speaker had it.
            if (box.speaker != "SON") _target = Find(box.speaker);
            else if (_target == null) _target = Find(Answerer(box.lineShown));
            _turning = false;
        }
        Lift(_itemSpeaker != null);
        Turn();
    }

    private void Turn()
    {
        var m = movement!;
        var locked = m.lockCam;
        // A look of his own once the range has settled: he looked away, and is left to it. A look
        // already under way as the lines came up is not that.
        var moved = MathF.Abs(Delta(m.mouseY, _yaw)) > 0.01f || MathF.Abs(m.mouseX - _pitch) > 0.01f;
        if (moved && !locked && _upFor > grace) _letBe = true;
        if (moved) _turning = false;
        _upFor += engine.Time.deltaTime;
        _yaw = m.mouseY;
        _pitch = m.mouseX;
        if (_letBe || _target == null || !_target.gameObject.activeInHierarchy) return;
        if (locked && CutsceneRuns()) return;
        var cam = m.cam!;
        var to = _target.position - cam.position;
        var flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        if (flat < 0.05f) return;
        var tanV = MathF.Tan(CameraFov() * 0.5f * MathX.Deg2Rad);
        var yaw = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
        var pitch = -MathF.Atan2(to.Y, flat) * MathX.Rad2Deg + MathF.Atan(aimAbove * tanV) * MathX.Rad2Deg;
        var dYaw = Delta(yaw, m.mouseY);
        var dPitch = pitch - m.mouseX;
        if (!_turning)
        {
            // Already well in the picture: no need to move.
            var half = MathF.Atan(tanV) * MathX.Rad2Deg;
            if (MathF.Abs(dYaw) < half * 0.9f && MathF.Abs(dPitch) < half * 0.35f) return;
            _turning = true;
        }
        var dt = engine.Time.deltaTime;
        var k = 1f - MathF.Exp(-ease * dt);
        var step = maxSpeed * dt;
        m.mouseY += Math.Clamp(dYaw * k, -step, step);
        m.mouseX = Math.Clamp(m.mouseX + Math.Clamp(dPitch * k, -step, step), -85f, 85f);
        if (MathF.Abs(dYaw) < 0.5f && MathF.Abs(dPitch) < 0.5f) _turning = false;
        _yaw = m.mouseY;
        _pitch = m.mouseX;
        // The look area carries on from here at the next drag, instead of jumping back.
        area!.mouseX = -m.mouseY;
        area.mouseY = -m.mouseX;
        // Held still by a lock, the view is placed from the angles only when asked.
        if (locked) m.Look();
    }

    private bool CutsceneRuns()
    {
        foreach (var d in _directors)
            if (d.gameObject.IsAlive && d.state != TimelineState.Stopped) return true;
        return false;
    }

    private float CameraFov() => manager!.cam!.gameObject.GetComponent<Nightgift.Engine.Rendering.Camera>()?.fieldOfView ?? 60f;

    /// <summary>
    /// The speaker of that role he can see, the nearest first (a doll left in the next room is not
    /// the one talking); a carried one is lifted instead of turned to.
    /// </summary>
    private Transform? Find(string role)
    {
        _speakers.Clear();
        engine.World.FindAll(_speakers);
        Transform? best = null;
        var bestDistance = float.MaxValue;
        var eye = manager!.cam!.position;
        foreach (var s in _speakers)
        {
            if (s.role != role || !s.isActiveAndEnabled || s == _itemSpeaker) continue;
            var d = Vector3.Distance(s.transform.position, eye);
            // Behind a wall counts as much farther than anyone in sight.
            if (!InSight(eye, s.transform, d, gameObject.Root)) d += 1000f;
            if (d < bestDistance) { bestDistance = d; best = s.transform; }
        }
        return best;
    }

    // Nothing but the speaker's own figure, or his own body, between his eye and the face.
    private bool InSight(Vector3 eye, Transform face, float distance, GameObject rig)
    {
        if (distance < 0.3f || !engine.Physics.Raycast(eye, (face.position - eye) / distance, out var hit, distance - 0.3f)) return true;
        var root = hit.collider.gameObject.Root;
        return root == face.gameObject.Root || root == rig;
    }

    /// <summary>The boy opening a range speaks to whoever answers him, or looks at himself where he is seen.</summary>
    private static string Answerer(int line)
    {
        if (line + 1 >= Lines.LineCount) return "SON";
        var (code, _) = Lines.Split(Lines.getLine(line + 1));
        return code == null ? "SON" : DialogueBox.GetRole(code);
    }

    private void TrackItem()
    {
        var item = manager!.currentItem;
        if (item == _item) return;
        _item = item;
        _itemSpeaker = item?.gameObject.GetComponentInChildren<Speaker>();
        _lift = 0f;
        if (item != null) _itemRest = item.transform.localPosition;
    }

    private void Lift(bool up)
    {
        if (_item == null || !_item.gameObject.IsAlive) return;
        var goal = up ? 1f : 0f;
        if (_lift == goal) return;
        _lift = MathX.MoveTowards(_lift, goal, liftSpeed * engine.Time.deltaTime / Math.Max(liftBy.Length(), 0.01f));
        // Eased at both ends, so the doll is raised and set down rather than jerked.
        var s = _lift * _lift * (3f - 2f * _lift);
        _item.transform.localPosition = _itemRest + liftBy * s;
    }

    private static float Delta(float to, float from)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
