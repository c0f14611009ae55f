/*
 * Carries one trial from its description to a verdict. Play lays out the install, settings and
 * services under the trial's own folder, has each damaged font drawn in a child process, and then
 * starts the game in another. Child runs either command and judges it by exit code, standard error
 * and, for the game, the trace file. A fault while drawing ends the trial early, so the game is
 * not started.
 */
using System.Diagnostics;
using System.Text;

namespace Nightgift.Fuzz;

internal enum Outcome { Played, Refused, Stuck, Crash, Hang, NativeFault, ManyLines }

internal static class OutcomeKinds
{
    /// <summary>
    /// Each outcome not listed here counts as a fault, so a new member of the enum is one until it
    /// is added.
    /// </summary>
    public static bool IsFault(this Outcome o) => o is not (Outcome.Played or Outcome.Refused);
}

internal sealed record Result(int Case, string Kind, Outcome Outcome, string Detail);

/// <summary>Plays one trial in a process of its own over an install of links with the damaged files in place.</summary>
internal static class Runner
{
    /// <summary>Real seconds a run may take: the first chapter plays in one or two.</summary>
    private const int TimeoutSeconds = 120;

    public static Result Play(string game, string resources, string dir, Trial trial, int n)
    {
        var install = Path.Combine(dir, "Resources");
        InstallLinks.Make(resources, install, trial.Install);
        var settings = Path.Combine(dir, "settings");
        Directory.CreateDirectory(settings);
        foreach (var (name, bytes) in trial.Settings) File.WriteAllBytes(Path.Combine(settings, name), bytes);
        // Runs after the files are written, because a trial may change the mode of a file that has
        // to exist by then.
        trial.Prepare?.Invoke(settings);
        var services = Path.Combine(dir, "services.yaml");
        File.WriteAllText(services, trial.Services);
        var trace = Path.Combine(dir, "trace.txt");
        // A damaged font is drawn, every glyph of it, before the game plays over it.
        foreach (var font in trial.Install.Keys.Where(k => k.StartsWith("Fonts/", StringComparison.Ordinal)))
        {
            var name = Path.GetFileNameWithoutExtension(font);
            // Turns "Latin-Bold" into "Latin": the drawing child takes the plain name and lays out
            // both styles itself.
            if (name.EndsWith("-Bold", StringComparison.Ordinal)) name = name[..^5];
            var drawn = Child(n, trial, [Path.Combine(AppContext.BaseDirectory, "Fuzz.dll"), "--draw-font", Path.Combine(install, "Fonts"), name], null);
            // A font that is refused is no fault, so the game still gets to play over it.
            if (drawn.Outcome.IsFault()) return drawn with { Detail = "drawing it: " + drawn.Detail };
        }
        return Child(n, trial, [game, "--headless", "--autoplay", "--scene", "Scene1", "--until-scene", "Scene2", "--frames", "40000",
            "--resources", install, "--settings-dir", settings, "--services", services, "--log", trace], trace);
    }

    private static Result Child(int n, Trial trial, string[] args, string? trace)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = new StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (err) err.AppendLine(e.Data); };
        // Output is read and dropped, since a child blocks once a pipe that nobody empties is
        // full.
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        if (!p.WaitForExit(TimeoutSeconds * 1000))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            return new Result(n, trial.Kind, Outcome.Hang, $"no end after {TimeoutSeconds} s");
        }
        // The wait with a timeout can return before the last error lines have been handed over;
        // this one also waits for the end of the redirected streams.
        p.WaitForExit();
        string stderr;
        lock (err) stderr = err.ToString();
        // The filter only affects the line count and the details; the searches below go through
        // the whole text.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal) && !l.StartsWith("warning: ", StringComparison.Ordinal)).ToArray();
        var code = p.ExitCode;
        var last = trace != null && File.Exists(trace) ? File.ReadLines(trace).LastOrDefault() ?? "" : "";
        // 139, 135 and 132 are 128 plus the signal numbers 11, 7 and 4. This test must come before
        // the next, which would take those codes for a crash.
        if (code == 139 || code == 135 || code == 132 || stderr.Contains("AccessViolationException", StringComparison.Ordinal) || stderr.Contains("Fatal error", StringComparison.Ordinal))
            return new Result(n, trial.Kind, Outcome.NativeFault, $"exit {code}: {First(lines)}");
        // The indented "at" opens a .NET stack trace line, so a printed trace counts as a crash
        // even with exit code 0.
        if (stderr.Contains("Unhandled exception", StringComparison.Ordinal) || stderr.Contains("   at ", StringComparison.Ordinal) || code is not (0 or 1 or 2))
            return new Result(n, trial.Kind, Outcome.Crash, $"exit {code}: {First(lines)}");
        // No line at all is also ManyLines, with an empty detail.
        if (code == 2)
            return lines.Length == 1 ? new Result(n, trial.Kind, Outcome.Refused, lines[0]) : new Result(n, trial.Kind, Outcome.ManyLines, string.Join(" | ", lines));
        if (code == 1) return new Result(n, trial.Kind, Outcome.Stuck, last);
        if (trace == null) return new Result(n, trial.Kind, Outcome.Played, "");
        // Exit code 0 is not enough for the game: the trace must show that the second scene was
        // reached.
        return File.Exists(trace) && File.ReadLines(trace).Any(l => l.EndsWith(" scene Scene2", StringComparison.Ordinal))
            ? new Result(n, trial.Kind, Outcome.Played, "")
            : new Result(n, trial.Kind, Outcome.Stuck, "ended before the second chapter: " + last);
    }

    private static string First(string[] lines) => lines.Length > 0 ? lines[0] : "(nothing on standard error)";
}
