/*
 * Plays small scenes, written here as YAML, through the same command line and launcher as the
 * program, and judges each run by its exit code and the end of its trace. A case joins a room with
 * one object wired to a chapter's TriggerEvent, or with a cutscene whose signals call it; the
 * chapter counts the calls and loads Main on its last event. Each run gets a resource root in a
 * temporary directory, mostly links to the game's content, with the test's own scene and timelines
 * written into it. The chapter types are registered before the launcher starts, because the scenes
 * name them.
 */
using Nightgift.Desktop;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform.Ads;
using Nightgift.Game;
using Nightgift.Game.Chapters;
using Xunit;

namespace Nightgift.Tests.Autoplay;

/// <summary>A chapter of the test's own: its one event goes back to the menu, as the story's end does.</summary>
public class LeverChapter : Behaviour, IChapterScript
{
    /// <summary>
    /// The number of the next event, from 0; the interface reads this same field, so the two cannot
    /// differ.
    /// </summary>
    public int eventIndex;
    int IChapterScript.EventIndex => eventIndex;

    public void TriggerEvent()
    {
        // Only the first call loads the menu. The index rises on every call, so a second call
        // would only count.
        if (eventIndex == 0) Scenes.LoadScene("Main");
        eventIndex++;
    }
}

/// <summary>A chapter driven by its cutscene: its third event goes back to the menu.</summary>
public class CutsceneChapter : Behaviour, IChapterScript
{
    public int eventIndex;
    int IChapterScript.EventIndex => eventIndex;

    public void TriggerEvent()
    {
        // The third call loads the menu, whatever number its signal carries: signals 0, 1, 3 still
        // find the index at 2 here.
        if (eventIndex == 2) Scenes.LoadScene("Main");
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

    /// <summary>
    /// With two dollar signs only doubled braces are filled in, so YAML's single ones stay as text.
    /// The lines keep two spaces of indent and so continue the objects list that Room ends with.
    /// The lever is at z 4.5, behind the wall at z 2 that spans x -2.5 to 2.5.
    /// </summary>
    private static string Lever(bool usable) => $$"""
          - name: Lever
            position: [0.5, 1.2, 4.5]
            components:
              - BoxCollider: { size: [0.4, 0.4, 0.4] }
              - MeshRenderer
              - InteractObject: { interactable: {{(usable ? "true" : "false")}}, action: [{ target: Chapter, component: LeverChapter, method: TriggerEvent }] }

        """;

    /// <summary>
    /// Switching it off disables the TriggerCol only; the collider stays a trigger in both cases.
    /// </summary>
    private static string Volume(bool on) => $$"""
          - name: Doorway
            position: [-1, 1, 5]
            components:
              - BoxCollider: { isTrigger: true, size: [1, 2, 1] }
              - TriggerCol: { enabled: {{(on ? "true" : "false")}}, action: [{ target: Chapter, component: LeverChapter, method: TriggerEvent }] }

        """;

    /// <summary>
    /// At z -4 it is behind a player who starts facing +z, so he has to turn round to see it.
    /// </summary>
    private const string Sight = """
          - name: Picture
            position: [0, 1.5, -4]
            components:
              - MeshRenderer
              - TriggerOnLook: { action: [{ target: Chapter, component: LeverChapter, method: TriggerEvent }] }

        """;

    /// <summary>
    /// The collider gives the space to stand in, x 1 to 2 and z 4.5 to 5.5, and the renderer
    /// something to look at.
    /// </summary>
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
        // The number is the last word of the case's name: "a trigger volume behind a wall + monkey
        // 8" gives --monkey 8. Other names give an empty array, which adds no argument.
        string[] monkey = what.Contains("+ monkey ") ? ["--monkey", what.Split(' ')[^1]] : [];
        var cl = CommandLine.Parse(["--headless", "--autoplay", "--resources", root, "--scene", "Lever", "--log", log,
            "--settings-dir", Path.Combine(root, "settings"), "--frames", "20000", .. monkey], out var error);
        Assert.Null(error);
        // Registers the whole test assembly, so that the scene's component name LeverChapter can
        // be resolved.
        Nightgift.Engine.Content.TypeRegistry.Register(typeof(LeverChapter).Assembly);
        var got = Launcher.Run(cl);
        var trace = File.ReadAllLines(log);
        // Read after the run, only to tell in the failure message when it ended.
        var time = GameEngine.Current.Time;
        Assert.True(got == code, $"{what}: exit code {got} at {time.time:0.000} s, frame {time.frameCount}, the trace ends '{trace[^1]}'");
        Assert.Contains(trace, l => l.EndsWith("info autoplay: chapter Lever reached at 0.000 s game time, frame 0"));
        Assert.Matches(last, trace[^1]);
        // A stuck line begins with its time, which must lie between 120 and 121: the player gives
        // up after a set wait, neither at once nor at the frame limit.
        if (code == 1) Assert.InRange(double.Parse(trace[^1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture), 120, 121);
    }

    private static string Cutscene(params int[] events) =>
        "scene: Lever\nsignals:\n" + string.Concat(events.Select((n, i) =>
            $"  - {{ time: {0.5 * (i + 1):0.0}, name: beat {i}, event: {n}, listeners: [{{ target: Chapter, component: CutsceneChapter, method: TriggerEvent }}] }}\n"));

    /// <summary>
    /// No wall and nothing to use: the director starts the cutscene by itself. The asset's name
    /// must match the timeline the test writes.
    /// </summary>
    private const string Directed = """
        settings: { ambient: "#202020" }
        objects:
          - template: Prefabs/PlayerRig
          - { name: Floor, position: [0, -0.5, 0], scale: [30, 1, 30], components: [BoxCollider] }
          - { name: Director, components: [{ TimelinePlayer: { asset: Timeline/LeverCutscene, playOnAwake: true } }] }
          - { name: Chapter, components: [CutsceneChapter] }

        """;

    public static TheoryData<string, string, int, string> Cutscenes() => new()
    {
        // what, the cutscene, exit code, the last line of the trace
        { "every signal numbered as it fires", Cutscene(0, 1, 2), 0, @"autoplay: story complete in [\d.]+ s game time, 3 events, 0 errors$" },
        // event 2's signal deleted: the next one still moves the chapter on, one event behind its number.
        { "a signal deleted", Cutscene(0, 1, 3), 1,
            @"error autoplay: stopped in Lever: Resources/Timeline/LeverCutscene\.yaml:5: the signal 'beat 2' fires event 3, but CutsceneChapter is at event 2$" },
        { "the first signal numbered from one", Cutscene(1, 2, 3), 1,
            @"error autoplay: stopped in Lever: Resources/Timeline/LeverCutscene\.yaml:3: the signal 'beat 0' fires event 1, but CutsceneChapter is at event 0$" },
    };

    [Theory]
    [MemberData(nameof(Cutscenes))]
    public void A_cutscene_signal_out_of_step_with_the_chapter_stops_the_story_where_it_fires(string what, string cutscene, int code, string last)
    {
        // Naming a timeline makes the root get a Timeline folder of its own instead of a link to
        // the game's.
        var root = Resources(Directed, ("LeverCutscene", cutscene));
        var log = Path.Combine(root, "trace.txt");
        var cl = CommandLine.Parse(["--headless", "--autoplay", "--resources", root, "--scene", "Lever", "--log", log,
            "--settings-dir", Path.Combine(root, "settings"), "--frames", "2000"], out var error);
        Assert.Null(error);
        Nightgift.Engine.Content.TypeRegistry.Register(typeof(CutsceneChapter).Assembly);
        var got = Launcher.Run(cl);
        var trace = File.ReadAllLines(log);
        Assert.True(got == code, $"{what}: exit code {got}, the trace ends '{trace[^1]}'");
        // The last line from the player, not the last of the trace, since loading the menu may be
        // logged after it.
        var report = trace.Last(l => l.Contains(" autoplay: "));
        Assert.Matches(last, report);
        if (code == 0) return;
        // The engine's own error, once, naming the file and line; the run ends with the frame it fired in
        // (the signal's own listener still loads the menu at that frame's end).
        var own = trace.Where(l => l.Contains(" error Resources/Timeline/LeverCutscene.yaml:")).ToList();
        Assert.Single(own);
        // What follows "stopped in Lever: " in the player's report must be the engine's error word
        // for word.
        Assert.EndsWith(report.Split("Lever: ")[1], own[0]);
        // The first field is the time; if every line from the error on carries it, no later frame
        // was logged.
        var at = own[0].Split(' ')[0];
        Assert.All(trace.SkipWhile(l => l != own[0]), l => Assert.StartsWith(at + " ", l));
    }

    /// <summary>
    /// Also used by the explorer's tests, which bring a scene of another name and no timelines.
    /// </summary>
    internal static string Resources(string scene, string sceneName) => Resources(scene, sceneName, []);

    private static string Resources(string scene, params (string Name, string Text)[] timelines) => Resources(scene, "Lever", timelines);

    /// <summary>The game's content seen through links, with the test's scene (and cutscenes) beside the game's own.</summary>
    private static string Resources(string scene, string sceneName, (string Name, string Text)[] timelines)
    {
        var root = Directory.CreateTempSubdirectory("nightgift-autoplay-").FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(GameSetup.DefaultResourceRoot))
        {
            var name = Path.GetFileName(entry);
            // These folders are made for real below. Linked whole, they would let the test's files
            // be written into the game's own content.
            if (name == "Scenes" || name == "Timeline" && timelines.Length > 0) continue;
            var link = Path.Combine(root, name);
            // Copied rather than linked because its text is changed, and writing through a link
            // would change the game's file.
            if (name == AdServiceSettings.DefaultFile)
            {
                // The game's own services, but for the network: this machine's, by default, is not the test's to depend on.
                var own = File.ReadAllText(entry);
                // Replace does nothing when the text is missing, so this fails the test instead of
                // letting the setting slip through unchanged.
                Assert.Contains("reachable: auto", own);
                File.WriteAllText(link, own.Replace("reachable: auto", "reachable: true"));
                continue;
            }
            // Links to directories and to files are different kinds on Windows, hence the two
            // calls.
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else File.CreateSymbolicLink(link, entry);
        }
        var scenes = Directory.CreateDirectory(Path.Combine(root, "Scenes")).FullName;
        // Linked file by file, so the folder itself is real and can take one more scene.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(GameSetup.DefaultResourceRoot, "Scenes")))
            File.CreateSymbolicLink(Path.Combine(scenes, Path.GetFileName(file)), file);
        // The name must not be that of a game scene: the path would then be a link, and the write
        // would go through it to the game's file.
        File.WriteAllText(Path.Combine(scenes, sceneName + ".yaml"), scene);
        if (timelines.Length == 0) return root;
        var cutscenes = Directory.CreateDirectory(Path.Combine(root, "Timeline")).FullName;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(GameSetup.DefaultResourceRoot, "Timeline")))
            File.CreateSymbolicLink(Path.Combine(cutscenes, Path.GetFileName(file)), file);
        // The same holds for timelines: each needs a name that the game's folder does not have.
        foreach (var (name, text) in timelines) File.WriteAllText(Path.Combine(cutscenes, name + ".yaml"), text);
        return root;
    }
}
