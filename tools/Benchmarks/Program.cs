using Nightgift.Benchmarks;
using Nightgift.Benchmarks.Rendering;

// The bare cube loop runs in a process of its own, started by the drawing benchmark.
if (args.Length > 0 && args[0] == CubeLoop.Command) return CubeLoop.Run(args);

var all = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Contains("--list"))
{
    foreach (var b in all) Console.WriteLine(b.Name);
    return 0;
}

var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name)).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine("no such benchmark; --list shows them");
    return 2;
}
foreach (var b in chosen) b.Run();
return 0;
