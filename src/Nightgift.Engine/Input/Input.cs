using System.Numerics;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Input;

/// <summary>Static view of this frame's input, for behaviour code.</summary>
public static class Input
{
    private static InputState S => GameEngine.Current.Input;

    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);

    /// <summary>Primary pointer (button 0: mouse button or touch).</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && S.GamePointerDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.GamePointerUp;
    public static bool GetMouseButton(int button) => button == 0 && S.GamePointerHeld;
    /// <summary>
    /// Whether the primary pointer went down this frame anywhere, a widget's press included: for
    /// feedback that belongs to every press (a menu's click sound), never for acting on the game.
    /// </summary>
    public static bool anyPointerDown => S.PointerDown && !S.Modal;
    public static Vector2 mousePosition => S.PointerPosition;
    /// <summary>Relative pointer motion this frame (pixels, y up), as a captured cursor reports it.</summary>
    public static Vector2 mouseMotion => S.PointerMotion;
}
