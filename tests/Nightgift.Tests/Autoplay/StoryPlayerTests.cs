using Nightgift.Desktop;
using Nightgift.Engine.Core;
using Nightgift.Game;
using Xunit;

namespace Nightgift.Tests.Autoplay;

/// <summary>A chapter of the test's own: its one event goes back to the menu, as the story's end does.</summary>
public class LeverChapter : Behaviour
{
    public int eventIndex;

    public void TriggerEvent()
    {
        if (eventIndex == 0) Scenes.LoadScene("Main");
        eventIndex++;
    }
}

/// <summary>The story player on small chapters of the test's own, run as the program runs it.</summary>
public class StoryPlayerTests
{
    // The player stands at the origin facing +z; a wall across the way makes him walk round it.
    private const string Room = """
        settings: { ambient: "#202020" }
        objects:
          - template: Prefabs/PlayerRig
          - { name: Floor, position: [0, -0.5, 0], scale: [30, 1, 30], components: [BoxCollider] }
          - { name: Wall, position: [0, 1, 2], scale: [5, 2, 0.2], components: [BoxCollider] }
          - { name: Chapter, components: [LeverChapter] }

        """;

    private static string Lever(bool usable) => $$"""
          - name: Lever
            position: [0.5, 1.2, 4.5]
            components:
              - BoxCollider: { size: [0.4, 0.4, 0.4] }
              - MeshRenderer
              - InteractObject: { interactable: {{(usable ? "true" : "false")}}, action: [{ target: Chapter, component: LeverChapter, method: TriggerEvent }] }

        """;

    private static string Volume(bool on) => $$"""
          - name: Doorway
            position: [-1, 1, 5]
            components:
              - BoxCollider: { isTrigger: true, size: [1, 2, 1] }
              - TriggerCol: { enabled: {{(on ? "true" : "false")}}, action: [{ target: Chapter, component: LeverChapter, method: TriggerEvent }] }

        """;

    private const string Sight = """
          - name: Picture
            position: [0, 1.5, -4]
            components:
              - MeshRenderer
              - TriggerOnLook: { action: [{ target: Chapter, component: LeverChapter, method: TriggerEvent }] }

        """;

    private const string LookVolume = """
          - name: Alcove
            position: [1.5, 1, 5]
            components:
              - BoxCollider: { isTrigger: true, size: [1, 2, 1] }
              - MeshRenderer
              - TriggerColLook: { action: [{ target: Chapter, component: LeverChapter, method: TriggerEvent }] }

        """;

    public static TheoryData<string, string, int, string> Chapters() => new()
    {
        // what (a "+ monkey N" suffix adds one), the chapter's objects, exit code, the last line of the trace
        { "a usable lever behind a wall", Lever(true), 0, @"autoplay: story complete in [\d.]+ s game time, 1 events, 0 errors$" },
        { "a trigger volume behind a wall", Volume(true), 0, @"autoplay: story complete in [\d.]+ s game time, 1 events, 0 errors$" },
        { "a usable lever behind a wall + monkey 3", Lever(true), 0, @"autoplay: story complete in [\d.]+ s game time, 1 events, 0 errors$" },
        { "a trigger volume behind a wall + monkey 8", Volume(true), 0, @"autoplay: story complete in [\d.]+ s game time, 1 events, 0 errors$" },
        { "something behind him to bring into view", Sight, 0, @"autoplay: story complete in [\d.]+ s game time, 1 events, 0 errors$" },
        { "a volume to stand in looking at it", LookVolume, 0, @"autoplay: story complete in [\d.]+ s game time, 1 events, 0 errors$" },
        { "the lever left off", Lever(false), 1, @"error autoplay: stuck in Lever at event 0: found nothing usable, no trigger volume and nothing to look at wired to LeverChapter.TriggerEvent$" },
        { "the volume left off", Volume(false), 1, @"error autoplay: stuck in Lever at event 0: found nothing usable, no trigger volume and nothing to look at wired to LeverChapter.TriggerEvent$" },
    };

    [Theory]
    [MemberData(nameof(Chapters))]
    public void A_chapter_is_played_to_its_end_or_the_player_says_where_it_is_stuck(string what, string objects, int code, string last)
    {
        var root = Resources(Room + objects);
        var log = Path.Combine(root, "trace.txt");
        string[] monkey = what.Contains("+ monkey ") ? ["--monkey", what.Split(' ')[^1]] : [];
        var cl = CommandLine.Parse(["--headless", "--autoplay", "--resources", root, "--scene", "Lever", "--log", log,
            "--settings-dir", Path.Combine(root, "settings"), "--frames", "20000", .. monkey], out var error);
        Assert.Null(error);
        Nightgift.Engine.Content.TypeRegistry.Register(typeof(LeverChapter).Assembly);
        var got = Launcher.Run(cl);
        var trace = File.ReadAllLines(log);
        var time = GameEngine.Current.Time;
        Assert.True(got == code, $"{what}: exit code {got} at {time.time:0.000} s, frame {time.frameCount}, the trace ends '{trace[^1]}'");
        Assert.Contains(trace, l => l.EndsWith("info autoplay: chapter Lever reached at 0.000 s game time, frame 0"));
        Assert.Matches(last, trace[^1]);
        if (code == 1) Assert.InRange(double.Parse(trace[^1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture), 120, 121);
    }

    /// <summary>The game's content seen through links, with the test's scene beside the game's own.</summary>
    internal static string Resources(string scene, string sceneName = "Lever")
    {
        var root = Directory.CreateTempSubdirectory("nightgift-autoplay-").FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(GameSetup.DefaultResourceRoot))
        {
            var name = Path.GetFileName(entry);
            if (name == "Scenes") continue;
            var link = Path.Combine(root, name);
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else File.CreateSymbolicLink(link, entry);
        }
        var scenes = Directory.CreateDirectory(Path.Combine(root, "Scenes")).FullName;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(GameSetup.DefaultResourceRoot, "Scenes")))
            File.CreateSymbolicLink(Path.Combine(scenes, Path.GetFileName(file)), file);
        File.WriteAllText(Path.Combine(scenes, sceneName + ".yaml"), scene);
        return root;
    }
}
