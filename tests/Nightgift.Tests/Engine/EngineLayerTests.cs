using Nightgift.Engine.Core;
using Xunit;

namespace Nightgift.Tests.Engine;

/// <summary>
/// The engine's folders stand in layers: a folder uses only its own layer and those below it, so the
/// objects and the frame never reach up into a subsystem, and only the composition root knows them all.
/// Read from the compiled assemblies, so a use the source hides (a full name, a lambda) still counts.
/// </summary>
public class EngineLayerTests
{
    /// <summary>The engine's folders, bottom first: each may use only those before it.</summary>
    internal static readonly string[] Layers =
    [
        "Core",       // objects, behaviours, transforms, the world, time, sequences, the log, the engine's own state
        "Resources",  // files under Resources, by path; each kind is taught to it from above
        "Input",
        "Physics",
        "Audio",
        "Settings",
        "Events",
        "Rendering",
        "Content",    // the content format, the binder, scenes and templates
        "Text",
        "UI",
        "Animation",
        "Platform",
        "Hosting",    // the composition root: makes an engine of all the above, and checks an install whole
    ];

    private const string EngineRoot = "Nightgift.Engine";

    private static readonly Lazy<AssemblyUses> Engine = new(() => AssemblyUses.Read(typeof(GameEngine).Assembly.Location));

    /// <summary>The folder a namespace under <paramref name="root"/> stands for: its first part below the root ("" for the root's own).</summary>
    internal static string? FolderOf(string root, string ns)
    {
        if (ns == root) return "";
        if (!ns.StartsWith(root + ".", StringComparison.Ordinal)) return null;
        var rest = ns[(root.Length + 1)..];
        var dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    private static int LayerOf(string[] layers, string folder) => Array.IndexOf(layers, folder);

    /// <summary>Every use of a folder above the user's, one line for each pair of types, naming where it is first.</summary>
    internal static List<string> UpwardUses(AssemblyUses uses, string root, string[] layers)
    {
        var found = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var u in uses.Uses)
        {
            if (FolderOf(root, u.FromNamespace) is not { } from || FolderOf(root, u.ToNamespace) is not { } to || from == to) continue;
            if (LayerOf(layers, to) <= LayerOf(layers, from)) continue;
            var pair = $"{from} uses {to}, which is above it: {u.From} uses {u.To}";
            if (!found.TryGetValue(pair, out var where)) found[pair] = where = new SortedSet<string>(StringComparer.Ordinal);
            where.Add(u.Where);
        }
        return found.Select(p => $"{p.Key} in {p.Value.Min}" + (p.Value.Count > 1 ? $" (and {p.Value.Count - 1} more)" : "")).ToList();
    }

    [Fact]
    public void Every_engine_folder_stands_in_a_layer()
    {
        var unplaced = Engine.Value.Namespaces
            .Select(ns => FolderOf(EngineRoot, ns))
            .Where(f => f != null && LayerOf(Layers, f) < 0)
            .Distinct()
            .ToList();
        Assert.True(unplaced.Count == 0,
            "These engine namespaces are in no layer (a type directly in the engine's root namespace counts as \"\"): "
            + string.Join(", ", unplaced.Select(f => $"\"{f}\"")));
    }

    [Fact]
    public void No_engine_folder_uses_one_above_it()
    {
        var upward = UpwardUses(Engine.Value, EngineRoot, Layers);
        Assert.True(upward.Count == 0, "A folder uses one above it:\n" + string.Join("\n", upward.Take(40)));
    }

    [Theory]
    [InlineData("ByField")]
    [InlineData("ByBase")]
    [InlineData("ByInterface")]
    [InlineData("ByConstruction")]
    [InlineData("ByStaticCall")]
    [InlineData("ByFieldRead")]
    [InlineData("ByParameter")]
    [InlineData("ByLambda")]
    [InlineData("ByTypeOf")]
    [InlineData("ByGenericArgument")]
    [InlineData("ByConstraint")]
    [InlineData("ByAttribute")]
    [InlineData("ByAttributeArgument")]
    [InlineData("ByCatch")]
    public void A_use_of_a_higher_folder_is_caught_however_it_is_made(string type)
    {
        var upward = UpwardUses(Fixture.Value, FixtureRoot, FixtureLayers);
        Assert.Contains(upward, line => line.StartsWith($"Low uses High, which is above it: {type} uses ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_type_that_uses_nothing_above_is_not_named()
    {
        var upward = UpwardUses(Fixture.Value, FixtureRoot, FixtureLayers);
        Assert.DoesNotContain(upward, line => line.Contains(": Clean uses ", StringComparison.Ordinal));
        // The higher folder may use the lower one, and neither counts against itself.
        Assert.DoesNotContain(upward, line => line.StartsWith("High uses", StringComparison.Ordinal));
    }

    private const string FixtureRoot = "Nightgift.Tests.Engine.Layering";
    private static readonly string[] FixtureLayers = ["Low", "High"];
    private static readonly Lazy<AssemblyUses> Fixture = new(() => AssemblyUses.Read(typeof(Layering.Low.Clean).Assembly.Location));

    [Theory]
    // The window library is the program's alone: nothing below it draws or plays.
    [InlineData("Nightgift.Engine", new[] { "Nightgift.Game", "Nightgift", "Nightgift.Autoplay", "Raylib-cs" })]
    [InlineData("Nightgift.Game", new[] { "Nightgift", "Nightgift.Autoplay", "Raylib-cs" })]
    [InlineData("Nightgift.Autoplay", new[] { "Nightgift", "Raylib-cs" })]
    public void An_assembly_references_none_of_those_built_on_it(string assembly, string[] above)
    {
        var path = Path.Combine(AppContext.BaseDirectory, assembly + ".dll");
        var refs = AssemblyUses.Read(path).AssemblyReferences;
        var wrong = refs.Intersect(above).ToList();
        Assert.True(wrong.Count == 0, $"{assembly} references {string.Join(", ", wrong)}, which are built on it");
    }
}
