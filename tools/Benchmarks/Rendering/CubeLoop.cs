using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Nightgift.Benchmarks.Rendering;

/// <summary>
/// The bare loop of ../shared/refloop, kept here so it can open a window of any size: clear, then N
/// cubes through raylib's batch, optionally on a window of four samples a pixel; the median and 99th
/// percentile frame. `Benchmarks cube-loop CUBES FRAMES WIDTH HEIGHT [msaa]` runs it in a process of
/// its own (under Xvfb), so it meets the machine as the game and the shared loop do.
/// </summary>
internal static class CubeLoop
{
    public const string Command = "cube-loop";

    public static int Run(string[] args)
    {
        int Arg(int i, int fallback) => args.Length > i ? int.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
        var cubes = Arg(1, 0);
        var frames = Arg(2, 600);
        var width = Arg(3, 1280);
        var height = Arg(4, 720);
        var msaa = args.Length > 5 && args[5] == "msaa";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (msaa) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "cube-loop");
        // The same camera, cubes and colours as the shared loop, so the two can be held side by side.
        var cam = new Camera3D(new Vector3(6, 4, 6), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        for (var f = 0; f < frames + 60 && !Raylib.WindowShouldClose(); f++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(8, 10, 20, 255));
            if (cubes > 0)
            {
                Raylib.BeginMode3D(cam);
                for (var i = 0; i < cubes; i++) Raylib.DrawCube(new Vector3(i % 20 - 10, 0, i / 20 - 5), 0.8f, 0.8f, 0.8f, Color.Maroon);
                Raylib.EndMode3D();
            }
            Raylib.EndDrawing();
            if (f >= 60) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        var size = $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}";
        Raylib.CloseWindow();
        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cube-loop cubes={cubes} msaa={(msaa ? 4 : 0)} size={size} frames={times.Count} median_ms={times[times.Count / 2]:F3} p99_ms={times[(int)(times.Count * 0.99)]:F3}"));
        return 0;
    }

    /// <summary>The loop of 200 cubes at this window size ("1920x1080"), in a process of its own under Xvfb.</summary>
    public static (double Ms, double Cpu)? Measure(string size, int frames, bool msaa)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Benchmarks.dll");
        var wh = size.Split('x');
        var args = new List<string> { "-a", "-s", $"-screen 0 {size}x24", "bash", "-c", "dotnet \"$0\" \"$@\" && times", dll, Command, "200",
            frames.ToString(CultureInfo.InvariantCulture), wh[0], wh[1] };
        if (msaa) args.Add("msaa");
        var (exit, output) = Bench.RunProcess("xvfb-run", args);
        return Read(output, "cube-loop", msaa, exit);
    }

    /// <summary>
    /// A loop's median frame and its processor time a frame (the whole process, its start included, over
    /// all its frames), read from its line and bash's times after it.
    /// </summary>
    public static (double Ms, double Cpu)? Read(string output, string name, bool msaa, int exit)
    {
        var m = Regex.Match(output, name + @" cubes=200 msaa=" + (msaa ? "4" : "0") + @" (?:size=\S+ )?frames=(\d+) median_ms=([0-9.]+)");
        // times: the shell's own line, then its children's "XmY.YYYs XmZ.ZZZs".
        var t = Regex.Matches(output, @"(\d+)m([0-9.]+)s (\d+)m([0-9.]+)s");
        if (!m.Success || t.Count < 2)
        {
            Console.WriteLine($"{name}: no figure (exit {exit})");
            return null;
        }
        double S(Match x, int g) => double.Parse(x.Groups[g].Value, CultureInfo.InvariantCulture) * 60 + double.Parse(x.Groups[g + 1].Value, CultureInfo.InvariantCulture);
        var children = t[1];
        var cpuMs = (S(children, 1) + S(children, 3)) * 1000;
        var total = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) + 60;
        return (double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), cpuMs / total);
    }
}
