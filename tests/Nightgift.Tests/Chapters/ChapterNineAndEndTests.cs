/*
 * Drives Scene9 and Scene10 with stepped time, key presses and button taps, and checks what the
 * player sees and hears and what waits for him. Each test builds its own TestGame and steps it
 * once before reading scene singletons such as Manager9.instance or CountDownAds.instance. The
 * first test follows one cutscene signal by signal until Scene10 loads. The other two start in
 * Scene10 and go through the credits, the rating prompt and the countdown to Main, one of them
 * pausing on the way and the other ending with two calls of End in a fresh game.
 */
using Nightgift.Engine.Animation;
using Nightgift.Engine.Content;
using Nightgift.Engine.Input;
using Nightgift.Game.Chapters;
using Nightgift.Game.Player;
using Nightgift.Game.Services;
using Xunit;

namespace Nightgift.Tests.Chapters;

/// <summary>The truth in one cutscene, and the closing scene that counts down back to the menu.</summary>
public class ChapterNineAndEndTests
{
    [Fact]
    public void The_truth_plays_locked_with_the_loop_only_under_his_plea_and_Scene10_loads_at_once()
    {
        var game = new TestGame("Scene9");
        game.Step();
        var chapter = Manager9.instance!;
        var director = chapter.director!;
        var movement = PlayerManager.instance!.movement!;
        var music = chapter.music!.source!;
        var text = chapter.dialogue!.text!;
        var plea = Nightgift.Game.Dialogue.Lines.Split(Nightgift.Game.Dialogue.Lines.getLine(204)).Text;

        // These flags are gathered over the whole run and asserted after the loop, so one bad
        // sample anywhere is kept. loopHeard is needed beside loopOnlyUnderPlea, which would also
        // hold if neither the plea nor the loop ever appeared.
        var pausedEvery = true;
        var loopOnlyUnderPlea = true;
        var loopHeard = false;
        var lockedThroughout = true;
        // next is the counter's value after a signal, so rows 0 to 11 are the ones that must pause
        // the cutscene.
        for (var next = 1; next <= 12; next++)
        {
            game.StepUntil(() => chapter.eventIndex == next, 30);
            pausedEvery &= director.state == TimelineState.Paused;
            // State is sampled before each press, and the cap of 300 turns a dialogue that never
            // ends into a failed assertion instead of a hang.
            for (var i = 0; i < 300 && director.state != TimelineState.Playing; i++)
            {
                // Markup is stripped so that tags within the line cannot break the match, and the
                // background must be on so that text left in a hidden box does not count.
                var pleaShown = chapter.dialogue.background!.enabled && System.Text.RegularExpressions.Regex.Replace(text.text, "<[^>]+>", "").Contains(plea, StringComparison.Ordinal);
                var looping = music.isPlaying && music.clip?.name == "Horror4";
                loopHeard |= looping;
                // Equality fails both ways: the loop without the plea, or the plea without the
                // loop.
                loopOnlyUnderPlea &= looping == pleaShown;
                lockedThroughout &= movement.lockCam && movement.lockMovement;
                game.Press(Key.Space);
            }
            Assert.Equal(TimelineState.Playing, director.state);
            Assert.False(music.isPlaying, $"after event {next - 1}");
        }
        Assert.True(pausedEvery, "every range pauses the cutscene");
        Assert.True(loopHeard);
        Assert.True(loopOnlyUnderPlea, "the loop plays exactly while line 204 is on screen");
        Assert.True(lockedThroughout);

        // The last signal loads the closing scene directly: no countdown, no advertisement.
        game.StepUntil(() => game.Engine.Scenes.ActiveSceneName == "Scene10", 30);
        // Twelve pausing signals and the loading one make 13, read from the reference taken before
        // the scene changed.
        Assert.Equal(13, chapter.eventIndex);
        Assert.Null(game.World.FindActiveByName("AdClose"));
        Assert.Equal(0, game.Engine.Log.Entries.Count(e => e.Kind == "error"));
    }

    [Fact]
    public void Paused_in_the_closing_scene_the_last_image_the_credits_and_the_countdown_all_wait_for_the_player()
    {
        var game = new TestGame("Scene10");
        game.Step();
        var director = game.Find("Director").GetComponent<TimelinePlayer>()!;
        var panel = Nightgift.Game.Shell.Options.instance!.optionsPanel!;
        var review = Nightgift.Engine.Platform.Services.PlatformServices.For(game.Engine).Review;
        var countdown = CountDownAds.instance!.Child!;

        // Before the credits: the same pause menu as the chapters'; a minute on it moves nothing.
        game.StepSeconds(10);
        game.Press(Key.Escape);
        Assert.True(panel.activeInHierarchy);
        Assert.Equal(0f, game.Engine.Time.timeScale);
        // A minute is far more than the cutscene needs to get from here to its last signal near 32
        // s, so a leaking pause would show in the checks below.
        var at = director.time;
        game.StepSeconds(60);
        Assert.Equal(at, director.time);
        Assert.Null(game.World.FindActiveByName("Credits"));
        Assert.False(review.Dialog is { IsOpen: true });
        Assert.False(countdown.activeSelf);
        game.Tap("Resume");
        Assert.False(panel.activeInHierarchy);
        Assert.Equal(1f, game.Engine.Time.timeScale);
        // The on-screen button opens the same panel.
        game.Tap("PauseButton");
        Assert.True(panel.activeInHierarchy);
        Assert.Equal(0f, game.Engine.Time.timeScale);
        game.Tap("Resume");
        Assert.Equal(1f, game.Engine.Time.timeScale);

        // The rating prompt over the credits, answered; then End at the cutscene's last signal, on time.
        game.StepUntil(() => review.Dialog is { IsOpen: true }, 30);
        // While the prompt is open, Escape answers it and must not also open the pause menu.
        game.Press(Key.Escape);
        Assert.False(panel.activeInHierarchy);
        game.StepUntil(() => countdown.activeSelf, 30);
        Assert.InRange(director.time, 31.9f, 32.1f);

        // Paused one second into the countdown: the menu stays away until the player goes on.
        game.StepSeconds(1);
        game.Press(Key.Escape);
        Assert.True(panel.activeInHierarchy);
        game.StepSeconds(30);
        Assert.Equal("Scene10", game.Engine.Scenes.ActiveSceneName);
        game.Press(Key.Escape);
        // With the second before the pause this makes about 4.8 s of running countdown. Had the 30
        // paused seconds counted, the scene would already be gone.
        game.StepSeconds(3.8);
        Assert.Equal("Scene10", game.Engine.Scenes.ActiveSceneName);
        // The countdown may end in an advertisement or go straight to the menu; both are accepted.
        game.StepUntil(() => game.World.FindActiveByName("AdClose") != null || game.Engine.Scenes.ActiveSceneName == "Main", 10);
        if (game.World.FindActiveByName("AdClose") != null) game.Tap("AdClose");
        game.StepUntil(() => game.Engine.Scenes.ActiveSceneName == "Main", 5);
        Assert.Equal(0, game.Engine.Log.Entries.Count(e => e.Kind == "error"));
    }

    [Fact]
    public void The_closing_scene_ends_on_the_countdown_to_the_menu_and_End_twice_starts_a_second_countdown()
    {
        var game = new TestGame("Scene10");
        game.Step();
        // Over the credits the store asks for a rating; the game waits for the answer.
        var review = Nightgift.Engine.Platform.Services.PlatformServices.For(game.Engine).Review;
        game.StepUntil(() => review.Dialog is { IsOpen: true }, 40);
        // Frames are still stepped while the prompt is open, but game time must stay exactly where
        // it was.
        var held = game.Engine.Time.time;
        game.StepSeconds(3);
        Assert.Equal(held, game.Engine.Time.time);
        game.Press(Key.Escape);
        Assert.False(review.Dialog!.IsOpen);
        game.StepUntil(() => game.World.FindActiveByName("Overlay") != null, 40);
        Assert.True(game.World.FindActiveByName("Credits") != null, "the credits are up when the countdown starts");
        Assert.True(game.Logged("info", "In-app review completed successfully."));
        game.StepUntil(() => game.World.FindActiveByName("AdClose") != null || game.Engine.Scenes.ActiveSceneName == "Main", 20);
        if (game.World.FindActiveByName("AdClose") != null) game.Tap("AdClose");
        game.StepUntil(() => game.Engine.Scenes.ActiveSceneName == "Main", 5);
        Assert.Equal(1, game.Engine.Log.Count("scene", "Main"));

        // A second End while the first countdown runs: two countdowns, each ending in a load of the menu.
        var again = new TestGame("Scene10");
        again.Step();
        var end = again.World.FindActiveByName("Manager")!.GetComponent<Manager10>()!;
        // Other sequences may already be running, so only the growth is checked: two calls must
        // add two.
        var running = again.Engine.Sequences.Count;
        end.End();
        end.End();
        Assert.Equal(running + 2, again.Engine.Sequences.Count);
        Assert.True(CountDownAds.instance!.Child!.activeSelf);
    }
}
