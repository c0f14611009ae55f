using System.Diagnostics;
using Nightgift.Engine.Core;

namespace Nightgift.Desktop;

/// <summary>No window and no audio: fixed frames of 1/60 s, as fast as the machine goes.</summary>
public sealed class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(GameEngine engine, HostLoop loop, FrameStats? stats)
    {
        loop.Start();
        while (!loop.Done())
        {
            loop.BeforeStep(FrameSeconds);
            var t0 = Stopwatch.GetTimestamp();
            engine.Step(FrameSeconds);
            loop.AfterStep();
            var ms = FrameStats.Ticks(t0);
            stats?.Record(ms, ms, engine.Time.unscaledTime);
        }
        return loop.Code;
    }
}
