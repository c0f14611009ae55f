using System.Diagnostics;
using Nightgift.Engine.Core;

namespace Nightgift.Desktop;

/// <summary>No window and no audio: fixed frames of 1/60 s, as fast as the machine goes.</summary>
public sealed class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(GameEngine engine, CommandLine cl, ScriptedInput? script, FrameStats? stats)
    {
        var stopAtScene = cl.UntilScene;
        var reached = false;
        if (stopAtScene != null) engine.Scenes.Loaded += name => { if (name == stopAtScene) reached = true; };
        engine.Scenes.LoadNow(cl.Scene ?? Nightgift.Game.GameSetup.FirstScene);
        if (reached) return 0;
        while (true)
        {
            script?.Apply(engine);
            var t0 = Stopwatch.GetTimestamp();
            engine.Step(FrameSeconds);
            var ms = FrameStats.Ticks(t0);
            stats?.Record(ms, ms, engine.Time.unscaledTime);
            if (reached) return 0;
            if (engine.System.QuitRequested) return 0;
            if (cl.Seconds is { } s && engine.Time.time >= s - 1e-9) return 0;
            if (cl.Frames is { } f && engine.Time.frameCount >= f) return 0;
        }
    }
}
