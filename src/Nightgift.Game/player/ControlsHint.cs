using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.UI;

namespace Nightgift.Game.Player;

/// <summary>
/// The first time in a session that the player is free to walk and look, a line naming the controls
/// of the chosen look scheme fades in at the bottom of the screen, stays a while and fades out.
/// </summary>
public class ControlsHint : Behaviour
{
    public const string MouseKey = "hint.mouse";
    public const string DragKey = "hint.drag";

    /// <summary>Once shown, not again until the game is started anew.</summary>
    public static bool shownThisSession;

    [Required] public Label? label;
    public Image? backdrop;
    public float fadeIn = 0.8f;
    public float hold = 5f;
    public float fadeOut = 1.2f;

    /// <summary>Seconds since the hint began, or below zero while it waits for its moment.</summary>
    public float shownFor = -1f;

    private float _labelAlpha, _backdropAlpha;

    protected override void Awake()
    {
        _labelAlpha = label!.color.a;
        _backdropAlpha = backdrop?.color.a ?? 0f;
        SetAlpha(0f);
    }

    protected override void Update()
    {
        if (shownFor < 0f)
        {
            if (shownThisSession || !PlayerFree()) return;
            shownThisSession = true;
            shownFor = 0f;
            label!.key = MovCamera.MouseLookChosen ? MouseKey : DragKey;
        }
        else if (BoxUp())
        {
            // The dialogue box has the bottom of the screen; the hint waits under it, unseen.
            SetAlpha(0f);
            return;
        }
        else shownFor += Time.deltaTime;
        var end = fadeIn + hold + fadeOut;
        if (shownFor >= end)
        {
            SetAlpha(0f);
            enabled = false;
            return;
        }
        SetAlpha(shownFor < fadeIn ? shownFor / fadeIn : shownFor < fadeIn + hold ? 1f : (end - shownFor) / fadeOut);
    }

    private static bool BoxUp() => Dialogue.Dialogue.instance is { } box && box.gameObject.IsAlive && box.background is { enabled: true };

    private static bool PlayerFree()
    {
        var rig = PlayerMovement.instance;
        return rig != null && rig.gameObject.IsAlive && !rig.lockCam && !rig.lockMovement
            && Time.timeScale > 0f && !GameEngine.Current.Input.Modal;
    }

    private void SetAlpha(float a)
    {
        var c = label!.color;
        label.color = new Color(c.r, c.g, c.b, _labelAlpha * a);
        if (backdrop == null) return;
        var b = backdrop.color;
        backdrop.color = new Color(b.r, b.g, b.b, _backdropAlpha * a);
    }
}
