using Nightgift.Engine.Audio;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;

namespace Nightgift.Engine.Platform;

/// <summary>
/// Something of the platform's over the whole game (an advertisement card, a tracking prompt, a consent
/// form, a rating dialog), as on a phone: while any is up game time and sound stand still, the input
/// belongs to it. A full-screen advertisement also sends the game to the background and back (its
/// pause and resume are reported); a system dialog leaves it in the foreground, as a phone's alert does.
/// They may stack; the game's own pause (its time scale) is never touched.
/// </summary>
public static class PlatformOverlay
{
    private sealed class State
    {
        public int Open;
        public Action<bool>? Report;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameEngine, State> States = new();

    public static bool IsUp(GameEngine engine) => States.TryGetValue(engine, out var s) && s.Open > 0;

    /// <param name="reportPause">How the pause and resume reach the game (a service that orders them with its own events); null reports none.</param>
    public static void Push(GameEngine engine, Action<bool>? reportPause = null)
    {
        var s = States.GetValue(engine, static _ => new State());
        engine.Input.Modal = true;
        if (s.Open++ > 0) return;
        s.Report = reportPause;
        engine.Time.platformHold = true;
        engine.Audio.Paused = true;
        s.Report?.Invoke(true);
    }

    public static void Pop(GameEngine engine)
    {
        if (!States.TryGetValue(engine, out var s) || s.Open == 0) return;
        if (--s.Open > 0) return;
        engine.Input.Modal = false;
        engine.Time.platformHold = false;
        engine.Audio.Paused = false;
        var report = s.Report;
        s.Report = null;
        report?.Invoke(false);
    }
}
