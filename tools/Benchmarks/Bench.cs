using System.Diagnostics;

namespace Nightgift.Benchmarks;

/// <summary>One measured figure. Each benchmark is a class of its own; the runner finds them all.</summary>
public interface IBenchmark
{
    /// <summary>Short name used on the command line.</summary>
    string Name { get; }

    /// <summary>Runs and prints its lines, each "name: figure (goal)".</summary>
    void Run();
}

public static class Bench
{
    /// <summary>Median of <paramref name="samples"/> timings of <paramref name="body"/>, in milliseconds, after a warm-up.</summary>
    public static double MedianMs(Action body, int samples = 201, int warmup = 50)
    {
        for (var i = 0; i < warmup; i++) body();
        var times = new double[samples];
        for (var i = 0; i < samples; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            body();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[samples / 2];
    }

    /// <summary>Managed bytes this thread allocates over <paramref name="runs"/> calls, per call.</summary>
    public static double AllocatedPerCall(Action body, int runs = 1000)
    {
        body();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < runs; i++) body();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)runs;
    }

    /// <summary>Runs a program to its end and gives its exit code and standard output (its errors are read and dropped).</summary>
    public static (int Exit, string Output) RunProcess(string program, IEnumerable<string> args, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = errors.Result;
        return (p.ExitCode, output);
    }

    public static void Report(string name, string figure, string goal, bool met) =>
        Console.WriteLine($"{name}: {figure}  (goal {goal}) {(met ? "ok" : "MISSED")}");
}
