using Nightgift.Engine.Core;

namespace Nightgift.Engine.Platform;

/// <summary>
/// A platform dialog over the whole game, as a phone's would be: while any is up the game's time stands
/// still, the input belongs to the dialog, and the game is told it went to the background and came back.
/// Dialogs may stack; the game's own time scale (the pause menu's) is given back when the last one goes.
/// </summary>
public static class PlatformOverlay
{
    private sealed class State
    {
        public int Open;
        public float SavedTimeScale = 1f;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameEngine, State> States = new();

    public static bool IsUp(GameEngine engine) => States.TryGetValue(engine, out var s) && s.Open > 0;

    public static void Push(GameEngine engine)
    {
        var s = States.GetValue(engine, static _ => new State());
        if (s.Open++ > 0) return;
        s.SavedTimeScale = engine.Time.timeScale;
        engine.Time.timeScale = 0f;
        engine.Input.Modal = true;
        engine.ApplicationPause(true);
    }

    public static void Pop(GameEngine engine)
    {
        if (!States.TryGetValue(engine, out var s) || s.Open == 0) return;
        if (--s.Open > 0) return;
        engine.Time.timeScale = s.SavedTimeScale;
        engine.Input.Modal = false;
        engine.ApplicationPause(false);
    }
}
