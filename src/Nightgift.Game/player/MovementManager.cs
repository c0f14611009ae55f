using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.UI;
using Nightgift.Game.Services;
using Nightgift.Game.Shell;

namespace Nightgift.Game.Player;

/// <summary>Holds the rig's on-screen joystick and the in-game screen's buttons: next line and pause.</summary>
[Instance]
public class MovementManager : Behaviour
{
    public static MovementManager? Instance => InstanceOf<MovementManager>();
    [Required] public Joystick? joystick;

    /// <summary>The in-game screen's widgets that the pause menu hides while it is open.</summary>
    [Required] public GameObject? Data;

    /// <summary>The next-line button: like the joystick, shown only when looking by dragging.</summary>
    public GameObject? nextLine;

    /// <summary>The pause button: shown only while there is a cursor to reach it with (not while the mouse looks).</summary>
    public GameObject? pauseButton;

    // Mouse look walks by the keys and goes on with a click, so the touch widgets only get in the way.
    protected override void Update()
    {
        var touch = !MovCamera.MouseLookChosenIn(engine);
        Show(joystick!.gameObject, touch);
        if (nextLine != null) Show(nextLine, touch);
        if (pauseButton != null) Show(pauseButton, !engine.Input.CursorCaptured);
    }

    private static void Show(GameObject o, bool shown)
    {
        if (o.activeSelf != shown) o.SetActive(shown);
    }

    // The on-screen button works whatever the clock says; keys and clicks only while it runs.
    public void NextDialog()
    {
        if (Dialogue.Dialogue.instance != null) Dialogue.Dialogue.instance.state = 0;
    }

    public void Pause()
    {
        AdsManager.init?.ShowInterstitial("PauseAd", null);
        Options.instance?.PauseTheGame();
    }
}
