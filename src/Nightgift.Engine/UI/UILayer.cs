namespace Nightgift.Engine.UI;

/// <summary>
/// Where a canvas is drawn among the others. Every canvas of a scene's own is in <see cref="Scene"/>,
/// ordered there by its sorting order; each layer after it is drawn over all of them whatever their
/// sorting order, so a scene's black may cover the scene but never what must be seen over it.
/// Pointer presses meet the layers in the same order, topmost first.
/// </summary>
public enum UILayer
{
    /// <summary>The scene's own screens and overlays: the in-game screen, dialogue, papers, fades and blacks.</summary>
    Scene = 0,
    /// <summary>The countdown that stands between a chapter and the next scene.</summary>
    Countdown = 1,
    /// <summary>The pause menu, over the countdown it holds.</summary>
    Pause = 2,
    /// <summary>Small notices over the game and its menus (no connection, no advertisement).</summary>
    Notice = 3,
    /// <summary>An advertisement's cover and card.</summary>
    Advertisement = 4,
    /// <summary>The platform's dialogs and delivered reminders, over everything.</summary>
    Dialog = 5,
}
