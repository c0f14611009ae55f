/*
 * Writes a script of timed inputs, starts the game with it through xvfb-run and follows the game's
 * standard output. Lines announcing the menu trigger a memory sample, so sampling keeps pace with
 * the game and not with the script's clock. FindGame gets from the xvfb-run process to the game
 * below it, and Rss reads that process's memory; both rely on Linux's /proc. The samples are
 * judged once the output has ended and the process has exited.
 */
using System.Diagnostics;
using System.Globalization;

namespace Nightgift.Benchmarks;

/// <summary>
/// 120 rounds of menu -> first chapter -> menu in the window under Xvfb, played by a script, with the
/// game's resident memory read each time the menu is back. Goal: after the first 10 rounds, the
/// memory grows by at most 5 %.
/// </summary>
public sealed class SoakBenchmark : IBenchmark
{
    public string Name => "memory-soak";

    // NIGHTGIFT_SOAK_ROUNDS shortens it for a quick look; the goal is judged over the full 120.
    private static readonly int Rounds = int.TryParse(Environment.GetEnvironmentVariable("NIGHTGIFT_SOAK_ROUNDS"), out var n) && n > Settle + 1 ? n : 120;
    /// <summary>
    /// Also an index into the samples: sample 0 precedes any round, so sample 10 is the one after
    /// round 10.
    /// </summary>
    private const int Settle = 10;
    private const double GoalGrowth = 0.05;
    /// <summary>
    /// Seconds from one Play to the next. Round 0 taps Play at 1.00, presses Escape at 5.50 and
    /// taps Home at 6.00; round 1 starts at 7.50, which leaves the menu 1.5 s.
    /// </summary>
    private const double Round = 6.5;

    public void Run()
    {
        if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, "xvfb-run"))))
        {
            Console.WriteLine("memory-soak: skipped (xvfb-run is not installed)");
            return;
        }
        var dir = Directory.CreateTempSubdirectory("nightgift-soak-").FullName;
        var services = Path.Combine(dir, "services.yaml");
        // No advertisement covers the menu, so every round plays the same.
        File.WriteAllText(services, "ads: { fill: 0 }\n");
        var script = Path.Combine(dir, "rounds.txt");
        // The block closes the writer, and so flushes the script, before the game is started on
        // it.
        using (var w = new StreamWriter(script))
        {
            for (var r = 0; r < Rounds; r++)
            {
                var t = 1 + r * Round;
                w.WriteLine(FormattableString.Invariant($"{t:0.00} tap Play"));
                w.WriteLine(FormattableString.Invariant($"{t + 4.5:0.00} key Escape"));
                w.WriteLine(FormattableString.Invariant($"{t + 5.0:0.00} tap Home"));
            }
            w.WriteLine(FormattableString.Invariant($"{1 + Rounds * Round:0.00} tap Exit"));
        }
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        // The script taps Exit at 781 s for 120 rounds; the limit passed here is twice the rounds'
        // length, 1560 s.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", Path.Combine(AppContext.BaseDirectory, "Nightgift"), "--scene", "Main",
                     "--services", services, "--input", script, "--no-vsync", "--settings-dir", dir, "--seconds", (Rounds * Round * 2).ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Drained in the background, since a full error pipe would block the child while this
        // thread waits on its output.
        _ = p.StandardError.ReadToEndAsync();
        var samples = new List<long>();
        int? game = null;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (!line.EndsWith(" scene Main", StringComparison.Ordinal)) continue;
            // Looked up once and kept; while nothing is found, the next menu line tries again.
            game ??= FindGame(p.Id);
            if (game is { } pid && Rss(pid) is { } kb) samples.Add(kb);
        }
        p.WaitForExit();
        // The first sample is the menu before any round.
        if (samples.Count < Settle + 2)
        {
            Console.WriteLine($"memory-soak: only {samples.Count - 1} rounds came back to the menu (exit {p.ExitCode})");
            return;
        }
        var settled = samples[Settle];
        var last = samples[^1];
        var peak = samples.Skip(Settle).Max();
        // Taken from the peak, so a rise that later falls back still counts. The peak includes the
        // settled sample, so growth is never negative: 200000 kB settled and 208000 kB at peak
        // give 0.04, which passes.
        var growth = (double)(peak - settled) / settled;
        Console.WriteLine($"memory-soak RSS at the menu: start {samples[0] / 1024} MB, after {Settle} rounds {settled / 1024} MB, after {samples.Count - 1} rounds {last / 1024} MB, peak {peak / 1024} MB");
        Bench.Report("memory-soak growth after the first 10 rounds", $"{growth * 100:0.0} %", $"<= {GoalGrowth * 100:0} %", growth <= GoalGrowth);
    }

    /// <summary>The game process below the xvfb-run started here.</summary>
    private static int? FindGame(int root)
    {
        var parents = new Dictionary<int, int>();
        var names = new Dictionary<int, string>();
        foreach (var d in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(d), out var pid)) continue;
            // A process may end between the listing and the read; it is then left out.
            try
            {
                var stat = File.ReadAllText(Path.Combine(d, "stat"));
                // The name stands in parentheses and may itself hold spaces or a parenthesis,
                // hence the last one. "412 (Nightgift) S 398" gives the name Nightgift and, after
                // the state, the parent 398.
                var close = stat.LastIndexOf(')');
                names[pid] = stat[(stat.IndexOf('(') + 1)..close];
                parents[pid] = int.Parse(stat[(close + 2)..].Split(' ')[1], CultureInfo.InvariantCulture);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        foreach (var (pid, name) in names)
        {
            if (!name.StartsWith("Nightgift", StringComparison.Ordinal)) continue;
            // Climbs from parent to parent, so the game is found at any depth below root, and one
            // started elsewhere is passed over.
            for (var up = pid; parents.TryGetValue(up, out var parent) && up > 1; up = parent)
                if (parent == root) return pid;
        }
        return null;
    }

    /// <summary>
    /// Resident memory in kB, or null when the process is gone or its status has no VmRSS line.
    /// </summary>
    private static long? Rss(int pid)
    {
        try
        {
            foreach (var l in File.ReadLines($"/proc/{pid}/status"))
                if (l.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        return null;
    }
}
