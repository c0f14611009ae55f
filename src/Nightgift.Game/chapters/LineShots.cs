using System.Numerics;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Game.Chapters;

/// <summary>
/// One framing for a run of lines: where the camera stands when the first of them shows, and where a
/// slow move takes it. With a target on the shots' owner, positions are offsets from the target and
/// the camera keeps it in the upper middle of the picture; rotations are then not used.
/// </summary>
public sealed class LineShot
{
    public int from;
    public int to;
    public Vector3 position;
    public Vector3 rotation;
    /// <summary>Where the move ends, over <see cref="seconds"/>; with no seconds the shot holds still.</summary>
    public Vector3 endPosition;
    public Vector3 endRotation;
    public float seconds;
}

/// <summary>
/// Camera changes inside a long conversation that a cutscene holds paused: when a listed line comes up
/// the camera cuts to that line's framing and may drift slowly to a second one, so a range of many lines
/// is not one still picture. Nothing moves while the cutscene plays or the player has the view: the
/// cutscene takes the camera back where it goes on.
/// </summary>
public class LineShots : Behaviour, IContentCheck
{
    [Required] public Transform? cam;
    [Required] public TimelinePlayer? cutscene;
    /// <summary>Whom the shots are of: the camera is placed round it and looks at it.</summary>
    public Transform? target;
    /// <summary>Where the target sits, as a share of the picture's half-height above its centre (clear of the box).</summary>
    public float aimAbove = 0.25f;
    public List<LineShot> shots = new();

    private int _line = -1;
    private LineShot? _shot;
    private float _t;
    private Vector3 _at;

    protected override void Update()
    {
        var box = DialogueBox.instance;
        var up = box is { gameObject.IsAlive: true, lineShown: >= 0 } && box.background!.enabled;
        if (!up || cutscene!.state != TimelineState.Paused)
        {
            _line = -1;
            _shot = null;
            return;
        }
        if (box!.lineShown != _line)
        {
            _line = box.lineShown;
            var shot = Find(_line);
            // A shot that spans the next line too goes on moving rather than starting over.
            if (shot != _shot) { _shot = shot; _t = 0f; _at = target?.position ?? Vector3.Zero; }
        }
        if (_shot == null) return;
        _t += engine.Time.deltaTime;
        var s = _shot.seconds > 0f ? Math.Clamp(_t / _shot.seconds, 0f, 1f) : 0f;
        s = s * s * (3f - 2f * s);
        var end = _shot.seconds > 0f;
        var p = end ? Vector3.Lerp(_shot.position, _shot.endPosition, s) : _shot.position;
        if (target != null)
        {
            // Round the target as it stood at the cut, so a figure's small stir does not shake the camera.
            cam!.position = _at + p;
            cam.rotation = LookAt(_at - cam.position);
            return;
        }
        cam!.position = p;
        cam.rotation = end
            ? Quaternion.Slerp(MathX.Euler(_shot.rotation), MathX.Euler(_shot.endRotation), s)
            : MathX.Euler(_shot.rotation);
    }

    /// <summary>Looking along the way to the target, tipped down so that it sits above the middle.</summary>
    private Quaternion LookAt(Vector3 to)
    {
        var flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        var fov = cam!.gameObject.GetComponent<Nightgift.Engine.Rendering.Camera>()?.fieldOfView ?? 60f;
        var tanV = MathF.Tan(fov * 0.5f * MathX.Deg2Rad);
        var yaw = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
        var pitch = -MathF.Atan2(to.Y, flat) * MathX.Rad2Deg + MathF.Atan(aimAbove * tanV) * MathX.Rad2Deg;
        return MathX.Euler(pitch, yaw, 0f);
    }

    private LineShot? Find(int line)
    {
        foreach (var s in shots)
            if (line >= s.from && line <= s.to) return s;
        return null;
    }

    public string? CheckContent(ContentLookup lookup)
    {
        foreach (var s in shots)
        {
            if (s.from > s.to || s.from < 0 || s.to >= Dialogue.Lines.LineCount) return $"a shot for lines {s.from}..{s.to} names lines outside the table";
            if (s.seconds < 0f) return $"the shot for lines {s.from}..{s.to} moves for a negative time";
        }
        return null;
    }
}
