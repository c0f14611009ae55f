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
    public const string MouseText = "Mouse  look     W A S D  walk     Shift  sprint     Click or E  use     Esc  pause";
    public const string DragText = "Drag  look     Stick or W A S D  walk     Shift  sprint     Tap or E  use     Esc  pause";

    /// <summary>The line for a look scheme, naming the keys as the player has bound them (the texts above by default).</summary>
    public static string TextFor(bool mouseLook, Shell.GameSettings s)
    {
        string K(Shell.Binding b) => Shell.SettingKeys.KeyName(s.KeyFor(b));
        var walk = $"{K(Shell.Binding.Forward)} {K(Shell.Binding.Left)} {K(Shell.Binding.Back)} {K(Shell.Binding.Right)}";
        return mouseLook
            ? $"Mouse  look     {walk}  walk     {K(Shell.Binding.Sprint)}  sprint     Click or {K(Shell.Binding.Use)}  use     {K(Shell.Binding.Pause)}  pause"
            : $"Drag  look     Stick or {walk}  walk     {K(Shell.Binding.Sprint)}  sprint     Tap or {K(Shell.Binding.Use)}  use     {K(Shell.Binding.Pause)}  pause";
    }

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
            label!.text = TextFor(MovCamera.MouseLookChosen, Shell.GameSettings.Current);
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
