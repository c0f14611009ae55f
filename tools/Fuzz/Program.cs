using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Nightgift.Fuzz;

// dotnet run --project tools/Fuzz -- --seed 1 --runs 200 [--jobs 4] [--case N] [--kind font]
// Each run damages one file the game reads, at random but the same for a seed, and plays the first chapter
// with the story player in a process of its own; a run that crashes, hangs or faults in native code is reported.
if (args is ["--draw-font", var fontFolder, var fontName]) return DrawFont.Run(fontFolder, fontName);

var seed = 1;
var runs = 60;
var jobs = Math.Max(1, Math.Min(4, Environment.ProcessorCount / 2));
int? only = null;
string? onlyKind = null;
try
{
    for (var i = 0; i < args.Length; i++)
    {
        int Next() => i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : throw new ArgumentException($"{args[i - 1]} takes a whole number");
        switch (args[i])
        {
            case "--seed": seed = Next(); break;
            case "--runs": runs = Next(); break;
            case "--jobs": jobs = Math.Max(1, Next()); break;
            case "--case": only = Next(); break;
            case "--kind":
                onlyKind = i + 1 < args.Length && Trials.Kinds.Contains(args[i + 1]) ? args[++i] : throw new ArgumentException("--kind takes one of " + string.Join(", ", Trials.Kinds));
                break;
            default:
                Console.Error.WriteLine($"fuzz: unknown option {args[i]}; options are --seed N, --runs N, --jobs N, --case N, --kind KIND");
                return 2;
        }
    }
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("fuzz: " + e.Message);
    return 2;
}

var game = Path.Combine(AppContext.BaseDirectory, "Nightgift.dll");
var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
var work = Directory.CreateTempSubdirectory("nightgift-fuzz-").FullName;
// A kind of its own takes every case of that kind: the cases are dealt to the kinds in turn.
var cases = only is { } c ? new[] { c }
    : onlyKind != null ? Enumerable.Range(0, runs).Select(k => k * Trials.Kinds.Length + Array.IndexOf(Trials.Kinds, onlyKind)).ToArray()
    : Enumerable.Range(0, runs).ToArray();
var results = new ConcurrentBag<Result>();
Console.WriteLine($"fuzz: seed {seed}, {cases.Length} runs, {jobs} at a time, in {work}");
Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = jobs }, n =>
{
    var trial = Trials.Make(resources, seed, n);
    var result = Runner.Play(game, resources, Path.Combine(work, n.ToString(CultureInfo.InvariantCulture)), trial, n);
    results.Add(result);
    if (result.Outcome.IsFault() || only != null) Console.WriteLine($"fuzz: case {n} ({trial.Kind}, {trial.What}): {result.Outcome} {result.Detail}");
});

var all = results.OrderBy(r => r.Case).ToList();
Console.WriteLine();
Console.WriteLine($"{"kind",-10} {"runs",5} {"played",7} {"refused",8} {"stuck",6} {"crashes",8} {"hangs",6} {"native",7} {"lines",6}");
foreach (var kind in Trials.Kinds.Append("all"))
{
    var of = all.Where(r => kind == "all" || r.Kind == kind).ToList();
    int Count(Outcome o) => of.Count(r => r.Outcome == o);
    Console.WriteLine($"{kind,-10} {of.Count,5} {Count(Outcome.Played),7} {Count(Outcome.Refused),8} {Count(Outcome.Stuck),6} {Count(Outcome.Crash),8} {Count(Outcome.Hang),6} {Count(Outcome.NativeFault),7} {Count(Outcome.ManyLines),6}");
}
Console.WriteLine("played: the chapter finished; refused: one line at start and exit 2; stuck: the story player could not go on;");
Console.WriteLine("lines: a start refused in more than one line. Faults are crashes, hangs, native faults, stuck chapters and many lines.");
var faults = all.Count(r => r.Outcome.IsFault());
if (faults == 0) { try { Directory.Delete(work, recursive: true); } catch (IOException) { } }
else Console.WriteLine($"fuzz: {faults} faults; their folders are kept in {work}; replay one with --seed {seed} --case N");
return faults == 0 ? 0 : 1;
