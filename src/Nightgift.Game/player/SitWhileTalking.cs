using System.Numerics;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Game.Player;

/// <summary>
/// A long talk he listens to held in place: from the first of its lines he moves slowly to a seat
/// beside the speaker and sinks to a sitting eye height, looking where he likes; when the lines are
/// over he gets up where he sat. The view keeps its angles, so the speaker stays framed.
/// </summary>
public class SitWhileTalking : Behaviour, IContentCheck
{
    [Required] public PlayerMovement? movement;
    /// <summary>Where he sits: his feet, in world coordinates.</summary>
    [Required] public Transform? seat;
    public int from;
    public int to;
    /// <summary>His eye above his feet while he sits.</summary>
    public float eye = 0.95f;
    public float seconds = 3f;
    public float standUp = 0.8f;

    private float _t;
    private bool _sitting;
    private float _standingEye;
    private Vector3 _start;
    private float _sat;

    protected override void Update()
    {
        if (engine.Time.timeScale == 0f) return;
        var m = movement!;
        var box = DialogueBox.instance;
        var line = box is { gameObject.IsAlive: true } && box.background!.enabled ? box.lineShown : -1;
        var talking = line >= from && line <= to && m.lockMovement && !m.lockCam;
        var body = m.rb!.transform;
        if (talking)
        {
            if (!_sitting)
            {
                _sitting = true;
                _t = 0f;
                _start = body.position;
                if (_sat <= 0f) _standingEye = m.camOffset;
            }
            _t += engine.Time.deltaTime;
            var s = Ease(seconds > 0f ? _t / seconds : 1f);
            var spot = seat!.position;
            body.position = Vector3.Lerp(_start, new Vector3(spot.X, _start.Y, spot.Z), s);
            _sat = s;
            m.camOffset = _standingEye + (eye - _standingEye) * s;
            return;
        }
        if (_sitting) { _sitting = false; _t = 0f; }
        if (_sat <= 0f) return;
        // Up again, where he sat.
        _sat = Math.Max(0f, _sat - engine.Time.deltaTime / Math.Max(standUp, 0.01f));
        m.camOffset = _standingEye + (eye - _standingEye) * Ease(_sat);
        if (m.lockCam) m.Look();
    }

    private static float Ease(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    public string? CheckContent(ContentLookup lookup) =>
        from > to ? $"lines {from}..{to} run backwards" : seconds < 0f ? "it sits down in a negative time" : null;
}
