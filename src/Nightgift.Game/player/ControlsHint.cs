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

    /// <summary>
    /// The hint in the player's language, naming the keys as the player has bound them: every language
    /// writes the game's own keys as they are ("W A S D", "Shift", "E", "Esc"), and those are put in
    /// their place. With the game's own keys it is the text as it stands.
    /// </summary>
    public static string TextFor(string hint, Shell.GameSettings s)
    {
        string K(Shell.Binding b) => Shell.SettingKeys.KeyName(s.KeyFor(b));
        var walk = $"{K(Shell.Binding.Forward)} {K(Shell.Binding.Left)} {K(Shell.Binding.Back)} {K(Shell.Binding.Right)}";
        return Swap(Swap(Swap(Swap(hint, "W A S D", walk), "Shift", K(Shell.Binding.Sprint)), " E ", " " + K(Shell.Binding.Use) + " "), "Esc", K(Shell.Binding.Pause));
    }

    private static string Swap(string text, string own, string bound)
    {
        if (own == bound) return text;
        var i = text.IndexOf(own, StringComparison.Ordinal);
        return i < 0 ? text : string.Concat(text.AsSpan(0, i), bound, text.AsSpan(i + own.Length));
    }

    /// <summary>Whether any key of the hint is bound away from the game's own.</summary>
    private static bool Rebound(Shell.GameSettings s)
    {
        foreach (var b in Enum.GetValues<Shell.Binding>())
            if (s.KeyFor(b) != Shell.SettingKeys.BindingOf(b).Default) return true;
        return false;
    }

    /// <summary>
    /// Whether the hint has been shown in this running game: once shown, not again until the game is
    /// started anew. It belongs to the engine, so a second game in the same process starts unshown.
    /// </summary>
    public static bool ShownIn(GameEngine engine) => SessionOf(engine).Shown;

    private static Session SessionOf(GameEngine engine) => engine.Own(static _ => new Session());

    private sealed class Session
    {
        public bool Shown;
    }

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
            var session = SessionOf(engine);
            if (session.Shown || !PlayerFree()) return;
            session.Shown = true;
            shownFor = 0f;
            var key = MovCamera.MouseLookChosenIn(engine) ? MouseKey : DragKey;
            var settings = Shell.GameSettings.Of(engine);
            if (!Rebound(settings)) label!.key = key;
            else
            {
                label!.text = TextFor(engine.Texts.Get(key), settings);
                label.localised = true;
            }
        }
        else if (BoxUp())
        {
            // The dialogue box has the bottom of the screen; the hint waits under it, unseen.
            SetAlpha(0f);
            return;
        }
        else shownFor += engine.Time.deltaTime;
        var end = fadeIn + hold + fadeOut;
        if (shownFor >= end)
        {
            SetAlpha(0f);
            enabled = false;
            return;
        }
        SetAlpha(shownFor < fadeIn ? shownFor / fadeIn : shownFor < fadeIn + hold ? 1f : (end - shownFor) / fadeOut);
    }

    private bool BoxUp() => engine.Instances.Get<Dialogue.Dialogue>() is { } box && box.gameObject.IsAlive && box.background is { enabled: true };

    private bool PlayerFree()
    {
        var rig = engine.Instances.Get<PlayerMovement>();
        return rig != null && rig.gameObject.IsAlive && !rig.lockCam && !rig.lockMovement
            && engine.Time.timeScale > 0f && !engine.Input.Modal;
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
