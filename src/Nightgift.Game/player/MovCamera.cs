using System.Numerics;
using Nightgift.Engine.Core;
using Nightgift.Engine.UI;
using Nightgift.Game.Shell;

namespace Nightgift.Game.Player;

/// <summary>
/// The look area: a drag across it turns the view. It keeps its own two angle accumulators and,
/// while a drag lasts, writes them into the player every frame. In mouse look the drags are not
/// its to take; the mouse's motion comes through <see cref="Turn"/> instead.
/// </summary>
public class MovCamera : Behaviour, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Degrees per pixel per unit of sensitivity. A pixel used to turn sensitivity × frame time × 0.09,
    /// so the same drag turned twice as far at 30 frames a second as at 60; it is now what a 60th of
    /// a second gave, at any frame rate.
    /// </summary>
    public const float TurnPerPixel = 0.09f / 60f;

    public float mouseX;
    public float mouseY;
    public Vector2 lastPosition;
    public bool isDragging;

    /// <summary>Whether the stored look scheme is mouse look (the desktop default) rather than dragging.</summary>
    public static bool MouseLookChosenIn(GameEngine engine) => GameSettings.Of(engine).Look == SettingKeys.LookMouse;

    public void OnDrag(PointerEventData e)
    {
        if (MouseLookChosenIn(engine)) return;
        var p = e.position;
        if (!isDragging)
        {
            // The first move of a drag only marks where it starts, so a new drag never jumps.
            isDragging = true;
            lastPosition = p;
            return;
        }
        Turn(p - lastPosition);
        lastPosition = p;
    }

    /// <summary>Adds a pointer movement (pixels, y up) to the accumulators. Paused, it turns nothing.</summary>
    public void Turn(Vector2 pixels)
    {
        var k = PlayerMovement.instance!.mouseSpeed * TurnPerPixel * engine.Time.timeScale;
        mouseY += pixels.Y * k;
        mouseX += pixels.X * -k;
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
