using System.Globalization;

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
    /// The median frame of 200 cubes at this window size, with or without four samples a pixel on the
    /// window, and the loop's processor time a frame (the whole process, its start included, over all
    /// its frames).
    /// </summary>
    public static (double Ms, double Cpu)? Measure(string dll, string size, int frames, bool msaa = false)
    {
        // bash's times gives the processor time of the loop it waited for.
        var args = new List<string> { "-a", "-s", $"-screen 0 {size}x24", "bash", "-c", "dotnet \"$0\" \"$@\" && times", dll, "200", frames.ToString(CultureInfo.InvariantCulture) };
        if (msaa) args.Add("msaa");
        var (exit, output) = Bench.RunProcess("xvfb-run", args);
        return CubeLoop.Read(output, "refloop", msaa, exit);
    }
}
