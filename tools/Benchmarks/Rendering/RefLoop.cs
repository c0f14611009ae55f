using System.Globalization;
using System.Text.RegularExpressions;

namespace Nightgift.Benchmarks.Rendering;

/// <summary>
/// The bare raylib loop kept beside the repository (../shared/refloop from its root): built once into
/// a folder of its own, run under Xvfb, its median frame and its processor time a frame read back.
/// </summary>
internal static class RefLoop
{
    /// <summary>The built loop's program, or null (with a line saying why) when it cannot be had.</summary>
    public static string? Build(string? folder)
    {
        folder ??= Beside();
        if (folder == null || !File.Exists(Path.Combine(folder, "refloop.csproj")))
        {
            Console.WriteLine($"refloop: not found ({folder ?? "no repository root above " + AppContext.BaseDirectory}); pass --refloop DIR");
            return null;
        }
        // Everything the build writes goes under a folder of its own, none into the shared source.
        var artifacts = Path.Combine(Path.GetTempPath(), "nightgift-refloop");
        var (exit, output) = Bench.RunProcess("dotnet", ["build", Path.Combine(folder, "refloop.csproj"), "-c", "Release", "-v", "q", "--artifacts-path", artifacts]);
        var dll = Path.Combine(artifacts, "bin", "refloop", "release", "refloop.dll");
        if (exit != 0 || !File.Exists(dll))
        {
            Console.WriteLine($"refloop: the build failed (exit {exit}): {output.Trim()}");
            return null;
        }
        return dll;
    }

    // The repository's root is the folder holding Nightgift.slnx; the loop sits beside it, in
    // ../shared/refloop (or beside a folder further up, for a worktree kept in a folder of worktrees).
    private static string? Beside()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Nightgift.slnx"))) root = root.Parent;
        for (var dir = root?.Parent; dir != null; dir = dir.Parent)
        {
            var loop = Path.Combine(dir.FullName, "shared", "refloop");
            if (File.Exists(Path.Combine(loop, "refloop.csproj"))) return loop;
        }
        return null;
    }

    /// <summary>
    /// The median frame of 200 cubes at this window size, and the loop's processor time a frame
    /// (the whole process, its start included, over all its frames).
    /// </summary>
    public static (double Ms, double Cpu)? Measure(string dll, string size, int frames)
    {
        // bash's times gives the processor time of the loop it waited for.
        var (exit, output) = Bench.RunProcess("xvfb-run",
            ["-a", "-s", $"-screen 0 {size}x24", "bash", "-c", "dotnet \"$0\" 200 \"$1\" && times", dll, frames.ToString(CultureInfo.InvariantCulture)]);
        var m = Regex.Match(output, @"refloop cubes=200 msaa=0 frames=(\d+) median_ms=([0-9.]+)");
        // times: the shell's own line, then its children's "XmY.YYYs XmZ.ZZZs".
        var t = Regex.Matches(output, @"(\d+)m([0-9.]+)s (\d+)m([0-9.]+)s");
        if (!m.Success || t.Count < 2)
        {
            Console.WriteLine($"refloop: no figure (exit {exit})");
            return null;
        }
        double S(Match x, int g) => double.Parse(x.Groups[g].Value, CultureInfo.InvariantCulture) * 60 + double.Parse(x.Groups[g + 1].Value, CultureInfo.InvariantCulture);
        var children = t[1];
        var cpuMs = (S(children, 1) + S(children, 3)) * 1000;
        var total = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) + 60;
        return (double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), cpuMs / total);
    }
}
