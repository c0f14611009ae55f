using Nightgift.Engine.Audio;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Settings;
using Nightgift.Game.Chapters;
using Nightgift.Game.Shell;
using Nightgift.Tests.Services;
using Xunit;

namespace Nightgift.Tests.Shell;

/// <summary>Continue and the chapters list: how far the player came, kept beside the settings across runs.</summary>
public class ProgressTests
{
    private static readonly string NoAds = AdsHarness.ServicesFile(fill: 0);

    private static TestGame Menu(string dir)
    {
        var g = new TestGame("Main", dir, NoAds);
        g.Step();
        return g;
    }

    private static Main MainOf(TestGame g) => g.World.FindActiveByName("Menu")!.GetComponent<Main>()!;

    /// <summary>The chapters the list offers, as a player sees them (the buttons shown).</summary>
    private static List<int> Listed(TestGame g)
    {
        g.Tap("Chapters");
        var shown = Enumerable.Range(1, StoryProgress.Chapters).Where(n => g.World.FindActiveByName("Chapter" + n) != null).ToList();
        g.Tap("Back");
        return shown;
    }

    private static float Top(TestGame g, string button) => g.Find(button).GetComponent<Nightgift.Engine.UI.RectTransform>()!.rect.yMax;

    private static void HandOver(TestGame g, string scene)
    {
        Scenes.LoadScene(scene); // as a chapter script hands over
        g.StepUntil(() => g.Engine.Scenes.ActiveSceneName == scene, 5);
    }

    [Fact]
    public void A_player_who_reached_the_third_chapter_continues_there_next_time_and_the_whole_story_opens_every_chapter()
    {
        var dir = Directory.CreateTempSubdirectory("nightgift-progress-").FullName;
        var first = Menu(dir);
        Assert.Null(first.World.FindActiveByName("Continue"));
        first.Step();
        var playAlone = Top(first, "Play");
        Assert.Equal([], Listed(first));
        first.Tap("Play");
        first.StepUntil(() => first.Engine.Scenes.ActiveSceneName == "Scene1", 5);
        HandOver(first, "Scene2");
        HandOver(first, "Scene3");
        first.Engine.Settings.Save();

        // The game is started again over the same folder.
        var second = Menu(dir);
        Assert.NotNull(second.World.FindActiveByName("Continue"));
        second.Step();
        // Continue stands first, where Play stood alone; the rest move down one place.
        Assert.Equal(playAlone, Top(second, "Continue"), 1);
        Assert.True(Top(second, "Play") < Top(second, "Continue"));
        Assert.Equal(3, MainOf(second).ContinueChapter);
        Assert.Equal([1, 2, 3], Listed(second));
        second.Tap("Continue");
        second.StepUntil(() => second.Engine.Scenes.ActiveSceneName == "Scene3", 5);
        Assert.Equal(0, second.Engine.Log.Count("scene", "Scene1"));
        // (Without fill the simulated service says so about its rewarded unit at error level.)
        Assert.DoesNotContain(second.Engine.Log.Entries, e => e.Kind == "error" && !e.Text.StartsWith("Rewarded interstitial ad failed to load", StringComparison.Ordinal));

        // The story's end, played out by the closing scene itself.
        HandOver(second, "Scene10");
        second.World.FindActiveByName("Manager")!.GetComponent<Manager10>()!.End();
        second.StepUntil(() => second.Engine.Scenes.ActiveSceneName == "Main", 30);

        var third = Menu(dir);
        Assert.Equal(Enumerable.Range(1, 10).ToList(), Listed(third));
        // Each named in the player's language.
        GameSettings.Of(third.Engine).Language = Nightgift.Game.Dialogue.Language.German;
        third.Tap("Chapters");
        Assert.Equal("3   Hinter dem Schrank", third.Find("Chapter3").GetComponentInChildren<Nightgift.Engine.UI.Label>()!.text);
        third.Tap("Back");
        Assert.True(File.Exists(Path.Combine(dir, StoryProgress.FileName)));
        Assert.False(File.Exists(Path.Combine(dir, StoryProgress.FileName + ".tmp")));
    }

    [Theory]
    [InlineData(2, "Scene2")] // reached: starts as the story reaches it
    [InlineData(6, "Scene1")] // not reached: the list never offers it, and a call does nothing
    public void A_chapter_from_the_list_starts_its_scene_only_once_it_has_been_reached(int chapter, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("nightgift-progress-").FullName;
        var before = new TestGame("Scene2", dir, NoAds);
        before.Step();
        var g = Menu(dir);
        var main = MainOf(g);
        main.StartChapter(chapter);
        if (expected == "Scene1") main.Play();
        g.StepSeconds(3);
        Assert.Equal(expected, g.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1, g.Engine.Audio.Record.Count(e => e.Clip == "Tape" && e.Action == "play"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"int\": {\"chapter\": 42, \"reached\": -1}}")]
    [InlineData("{\"int\": {\"chapter\": 4, \"reached\": 2}}")] // a last chapter never reached
    public void A_progress_file_that_does_not_read_leaves_a_menu_that_starts_from_chapter_one(string json)
    {
        var dir = Directory.CreateTempSubdirectory("nightgift-progress-").FullName;
        File.WriteAllText(Path.Combine(dir, StoryProgress.FileName), json);
        var g = Menu(dir);
        Assert.InRange(MainOf(g).ContinueChapter, 0, 1);
        if (MainOf(g).ContinueChapter == 0) Assert.Null(g.World.FindActiveByName("Continue"));
        Assert.DoesNotContain(g.Engine.Log.Entries, e => e.Kind == "error");
        // The settings beside it are not the progress file's business.
        Assert.False(File.Exists(Path.Combine(dir, SettingsStore.FileName)) && File.ReadAllText(Path.Combine(dir, SettingsStore.FileName)).Contains("reached"));
    }
}
