using Nightgift.Engine.Content;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Nightgift.Benchmarks.Chapters;

/// <summary>
/// One first load of a scene, up to and including its first frame, in a process of its own that has
/// shown the menu, and the scenes named by --before, for two seconds each: code not yet compiled, content
/// read ahead while they showed, as a player meets the scene. The load benchmarks run it as a child.
/// </summary>
public sealed class FirstLoad : IBenchmark
{
    public string Name => "first-load";

    /// <summary>The child's figure in milliseconds; <paramref name="before"/> is a comma-separated chain, or null for the menu alone.</summary>
    internal static double InChildProcess(string scene, string? before)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
        psi.ArgumentList.Add("first-load");
        psi.ArgumentList.Add("--scene=" + scene);
        if (before != null) psi.ArgumentList.Add("--before=" + before);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = Regex.Match(output, @"first-load-ms=([0-9.]+)");
        if (!m.Success) throw new InvalidOperationException("the child run printed no figure: " + output);
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    public void Run()
    {
        var args = Environment.GetCommandLineArgs();
        var scene = args.FirstOrDefault(a => a.StartsWith("--scene=", StringComparison.Ordinal))?["--scene=".Length..] ?? "Scene1";
        var before = args.FirstOrDefault(a => a.StartsWith("--before=", StringComparison.Ordinal))?["--before=".Length..];
        var engine = HouseLoadBenchmark.Fresh();
        foreach (var shown in before == null ? ["Main"] : new[] { "Main" }.Concat(before.Split(',')))
        {
            engine.Scenes.LoadNow(shown);
            for (var i = 0; i < 120; i++)
            {
                engine.Step(1f / 60f);
                Thread.Sleep(16);
            }
        }
        var t0 = Stopwatch.GetTimestamp();
        engine.Scenes.LoadNow(scene);
        engine.Step(1f / 60f);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-load-ms={Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0.00}"));
    }
}
