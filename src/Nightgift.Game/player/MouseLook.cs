using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;

namespace Nightgift.Game.Player;

/// <summary>
/// Mouse look, the desktop's way: while the player may look the cursor is captured and the mouse's
/// motion turns the view through the look area's own path (its sensitivity, its pitch limit). Anything
/// that stops the look — a lock, the pause, a card over the game, no player at all — frees the cursor.
/// </summary>
public class MouseLook : Behaviour
{
    [Required] public MovCamera? area;

    /// <summary>A faint dot at the centre of the view, shown while looking with the mouse.</summary>
    public GameObject? centreDot;

    /// <summary>Whether the mouse turned the view through this frame.</summary>
    public bool looking;

    protected override void Update()
    {
        var input = GameEngine.Current.Input;
        var rig = PlayerMovement.instance;
        var mouse = MovCamera.MouseLookChosen;
        if (mouse) area!.isDragging = false;
        looking = mouse && rig != null && rig.gameObject.IsAlive && !rig.lockCam && Time.timeScale > 0f && !input.Modal;
        if (centreDot != null && centreDot.activeSelf != looking) centreDot.SetActive(looking);
        if (!looking) return;
        input.CaptureCursor();
        var motion = Input.mouseMotion;
        if (!input.CursorCaptured || motion == default) return;
        // Start from where the view is now, so a cutscene's or a placement's turn is kept, not undone.
        area!.mouseX = -rig!.mouseY;
        area.mouseY = -rig.mouseX;
        area.Turn(motion);
        rig.GetCameraAxis(area.mouseX, area.mouseY);
    }
}
