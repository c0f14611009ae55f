using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;

namespace Nightgift.Game.Player;

/// <summary>
/// Mouse look, the desktop's way: while play runs the cursor is captured and, while the player may look,
/// the mouse's motion turns the view through the look area's own path (its sensitivity, its pitch limit).
/// A cutscene's lock keeps the cursor hidden and still; the pause, a page or a card over the game, or no
/// player at all, give it back.
/// </summary>
public class MouseLook : Behaviour
{
    [Required] public MovCamera? area;

    /// <summary>A faint dot at the centre of the view, shown while looking with the mouse.</summary>
    public GameObject? centreDot;

    /// <summary>Whether the mouse may turn the view in this frame.</summary>
    public bool looking;

    /// <summary>Pixels of mouse motion a gamepad's right stick held right over gives in a second.</summary>
    public float stickPixelsPerSecond = 1100f;

    protected override void Update()
    {
        var input = engine.Input;
        var rig = PlayerMovement.instance;
        var mouse = MovCamera.MouseLookChosenIn(engine);
        if (mouse) area!.isDragging = false;
        var playing = mouse && rig != null && rig.gameObject.IsAlive && engine.Time.timeScale > 0f && !input.Modal;
        if (playing) input.CaptureCursor();
        looking = playing && !rig!.lockCam && input.CursorCaptured;
        if (centreDot != null && centreDot.activeSelf != looking) centreDot.SetActive(looking);
        var motion = looking ? engine.Input.PointerMotion : default;
        // The right stick looks in either scheme, whenever the player may look.
        var stick = input.LookStick;
        if (stick != default && rig != null && rig.gameObject.IsAlive && !rig.lockCam && engine.Time.timeScale > 0f)
            motion += stick * (stickPixelsPerSecond * engine.Time.unscaledDeltaTime);
        if (motion == default || rig == null) return;
        if (Shell.GameSettings.Of(engine).InvertY) motion.Y = -motion.Y;
        // Start from where the view is now, so a cutscene's or a placement's turn is kept, not undone.
        area!.mouseX = -rig.mouseY;
        area.mouseY = -rig.mouseX;
        area.Turn(motion);
        rig.GetCameraAxis(area.mouseX, area.mouseY);
    }
}
