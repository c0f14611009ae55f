using System.Numerics;
using Nightgift.Engine.Core;
using Nightgift.Engine.UI;

namespace Nightgift.Game.Player;

/// <summary>
/// The look area: a drag across it turns the view. It keeps its own two angle accumulators and,
/// while a drag lasts, writes them into the player every frame.
/// </summary>
public class MovCamera : Behaviour, IDragHandler, IEndDragHandler
{
    public float mouseX;
    public float mouseY;
    public Vector2 lastPosition;
    public bool isDragging;

    public void OnDrag(PointerEventData e)
    {
        var p = e.position;
        if (!isDragging)
        {
            // The first move of a drag only marks where it starts, so a new drag never jumps.
            isDragging = true;
            lastPosition = p;
            return;
        }
        var s = PlayerMovement.instance!.mouseSpeed;
        var dt = Time.deltaTime;
        mouseY += (p.Y - lastPosition.Y) * s * dt * 0.09f;
        mouseX += (p.X - lastPosition.X) * s * dt * -0.09f;
        lastPosition = p;
        mouseY = Math.Clamp(mouseY, -85f, 85f);
    }

    public void OnEndDrag(PointerEventData e) => isDragging = false;

    // Hidden mid-drag (a cutscene takes the screen away), the area never hears the release: that drag is over.
    protected override void OnDisable() => isDragging = false;

    protected override void Update()
    {
        if (isDragging) PlayerMovement.instance!.GetCameraAxis(mouseX, mouseY);
    }
}
