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

    protected override void Update()
    {
        var input = engine.Input;
        var rig = PlayerMovement.instance;
        var mouse = MovCamera.MouseLookChosen;
        if (mouse) area!.isDragging = false;
        var playing = mouse && rig != null && rig.gameObject.IsAlive && Time.timeScale > 0f && !input.Modal;
        if (playing) input.CaptureCursor();
        looking = playing && !rig!.lockCam && input.CursorCaptured;
        if (centreDot != null && centreDot.activeSelf != looking) centreDot.SetActive(looking);
        var motion = Input.mouseMotion;
        if (!looking || motion == default) return;
        // Start from where the view is now, so a cutscene's or a placement's turn is kept, not undone.
        area!.mouseX = -rig!.mouseY;
        area.mouseY = -rig.mouseX;
        area.Turn(motion);
        rig.GetCameraAxis(area.mouseX, area.mouseY);
    }
}
