using Nightgift.Desktop;
using Nightgift.Engine.Core;
using Xunit;

namespace Nightgift.Tests.Autoplay;

/// <summary>
/// The explorer on a scene with a hole it is not told about: the far room's north wall is only drawn. It
/// must walk into the hole by itself, say so, and fail the run; with the wall made solid the same walk is clean.
/// </summary>
public class ExplorerTests
{
    private static readonly string Holed = File.ReadAllText(Path.Combine(TestGame.TestResourceRoot, "Scenes", "HoledRoom.yaml"));

    // The same rooms with the far wall solid.
    private static string Closed() =>
        Holed.Replace("""{ name: Far, position: [0, 1.5, 8.05], scale: [6.2, 3, 0.1], components: [MeshRenderer] }""",
            """{ name: Far, position: [0, 1.5, 8.05], scale: [6.2, 3, 0.1], components: [MeshRenderer, BoxCollider] }""");

    private static (int Code, string[] Trace) Explore(string scene, int seed, params string[] more) => Explore(scene, seed, null, more);

    /// <param name="look">The stored look scheme (0 mouse, 1 drag), or the game's default.</param>
    private static (int Code, string[] Trace) Explore(string scene, int seed, int? look, params string[] more)
    {
        var root = StoryPlayerTests.Resources(scene, "HoledRoom");
        if (look is { } l)
        {
            Directory.CreateDirectory(Path.Combine(root, "settings"));
            File.WriteAllText(Path.Combine(root, "settings", "settings.json"), $"{{ \"int\": {{ \"look\": {l} }} }}");
        }
        var log = Path.Combine(root, "trace.txt");
        var cl = CommandLine.Parse(["--headless", "--explore", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--resources", root,
            "--scene", "HoledRoom", "--log", log, "--settings-dir", Path.Combine(root, "settings"), "--frames", "30000", .. more], out var error);
        Assert.Null(error);
        Assert.True(cl.Autoplay);
        var code = Launcher.Run(cl);
        return (code, File.ReadAllLines(log));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4, "--monkey", "4")]
    public void A_hole_nobody_told_it_of_is_found_and_fails_the_run_though_the_story_ends(int seed, params string[] more)
    {
        var (code, trace) = Explore(Holed, seed, more);
        var said = string.Join("\n", trace);
        Assert.True(code == 1, $"seed {seed}: exit code {code}; the trace:\n{said}");
        // Found by walking: under the floor past the drawn wall, where nothing holds him.
        var fall = Assert.Single(trace, l => l.Contains(" error autoplay: explore: fell below the floor in HoledRoom at "));
        var z = double.Parse(fall.Split(" at (")[1].Split(')')[0].Split(", ")[2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(z > 8, fall);
        Assert.Contains(trace, l => l.Contains(" error autoplay: explore: outside the bounds of HoledRoom at "));
        // The rig's net put him back, the story went on to its end, and the summary counts what was found.
        Assert.Contains(trace, l => l.Contains(" warning The player fell through the floor of HoledRoom at "));
        Assert.Contains(trace, l => l.Contains(" info autoplay: explored ") && l.Contains(": 1 falls, 1 times outside the bounds, 0 times stuck for good"));
        Assert.Matches(@" info autoplay: story complete in [\d.]+ s game time, 1 events, [1-9]\d* errors$", trace[^1]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_body_held_fast_where_he_stands_is_reported_stuck_for_good_and_the_chapter_unfinished(int seed)
    {
        // The rooms closed, and a box round the spot he starts on, a hair wider than he is.
        var caged = Closed() + """
              - { name: CageN, position: [0, 1, 0.36], scale: [0.8, 2, 0.1], components: [BoxCollider] }
              - { name: CageS, position: [0, 1, -0.36], scale: [0.8, 2, 0.1], components: [BoxCollider] }
              - { name: CageE, position: [0.36, 1, 0], scale: [0.1, 2, 0.8], components: [BoxCollider] }
              - { name: CageW, position: [-0.36, 1, 0], scale: [0.1, 2, 0.8], components: [BoxCollider] }

            """;
        var (code, trace) = Explore(caged, seed);
        Assert.True(code == 1, $"seed {seed}: exit code {code}; the trace ends '{trace[^1]}'");
        Assert.Single(trace, l => l.Contains(" error autoplay: explore: stuck for good in HoledRoom at event 0, at ("));
        Assert.DoesNotContain(trace, l => l.Contains("explore: fell") || l.Contains("explore: outside"));
        Assert.Matches(@" error autoplay: stuck in HoledRoom at event 0: ", trace[^1]);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    // In drag look the view turns by a held press: the explorer must hand it back whole.
    [InlineData(3, 1)]
    public void The_same_rooms_closed_are_explored_and_played_to_the_end_cleanly(int seed, int look)
    {
        var (code, trace) = Explore(Closed(), seed, look);
        Assert.True(code == 0, $"seed {seed}: exit code {code}; the trace ends '{trace[^1]}'");
        Assert.DoesNotContain(trace, l => l.Contains(" warning ") || l.Contains(" error "));
        // It wandered its free moment before pulling the lever.
        Assert.Contains(trace, l => l.Contains(" info autoplay: explored 1 free moments for ") && l.EndsWith(": 0 falls, 0 times outside the bounds, 0 times stuck for good"));
        Assert.Matches(@" info autoplay: story complete in [\d.]+ s game time, 1 events, 0 errors$", trace[^1]);
    }
}
