/*
 * Drives the splash scene and the main menu through simulated input and checks what the player
 * would get. Each test builds its own TestGame, advances it by steps, and then reads what the
 * engine kept: scene loads in the log with their game time, audio starts, opened links, the quit
 * request, or which objects are active.
 */
using Nightgift.Engine.Audio;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Platform;
using Nightgift.Game.Shell;
using Xunit;

namespace Nightgift.Tests.Shell;

public class MenuTests
{
    /// <summary>
    /// Counts starts alone, so a clip that is cut off later still counts and its other entries add
    /// nothing.
    /// </summary>
    private static int Plays(TestGame g, string clip) =>
        g.Engine.Audio.Record.Count(e => e.Clip == clip && e.Action == "play");

    [Fact]
    public void Splash_hands_over_to_the_menu_after_six_seconds_of_game_time()
    {
        // An advertisement would hold the clock (see the placement tests): none here.
        var g = new TestGame("Splash", servicesFile: Services.AdsHarness.ServicesFile(fill: 0));
        g.StepUntil(() => g.Engine.Scenes.ActiveSceneName == "Main", 10);
        // The time comes from the log entry, so a load outside the tenth of a second allowed fails
        // even if the wait above had room for it.
        var load = g.Engine.Log.Entries.Last(e => e.Kind == "scene" && e.Text == "Main");
        Assert.InRange(load.Time, 6.0, 6.1);
    }

    [Fact]
    public void Play_twice_loads_the_first_chapter_once_after_two_and_a_half_seconds()
    {
        var g = new TestGame("Main", servicesFile: Services.AdsHarness.ServicesFile(fill: 0));
        g.Step();
        g.Tap("Play");
        var pressedAt = g.Engine.Time.time;
        g.Tap("Black"); // the cover is up: a second press lands on it, and Play itself is gone
        // This call goes past the pointer and the cover, so Play itself has to ignore the repeat.
        g.Engine.World.FindActiveByName("Menu")!.GetComponent<Main>()!.Play(); // and a direct second call
        g.StepUntil(() => g.Engine.Scenes.ActiveSceneName == "Scene1", 5);
        Assert.Equal(1, g.Engine.Log.Entries.Count(e => e.Kind == "scene" && e.Text == "Scene1"));
        var loadedAt = g.Engine.Log.Entries.Last(e => e.Kind == "scene").Time;
        Assert.InRange(loadedAt - pressedAt, 2.45, 2.6);
        Assert.Equal(1, Plays(g, "Tape"));
        // Longer than the delay of two and a half seconds, so a second load still pending from the
        // repeats would be in the log by now.
        g.StepSeconds(3);
        Assert.Equal(1, g.Engine.Log.Entries.Count(e => e.Kind == "scene" && e.Text == "Scene1"));
    }

    [Fact]
    public void Clicks_are_heard_before_Play_and_silent_after()
    {
        var g = new TestGame("Main");
        g.Step();
        g.Engine.Input.RawPointerPosition = new System.Numerics.Vector2(640, 400);
        g.Engine.Input.PointerEvent(true); g.Step(); g.Engine.Input.PointerEvent(false); g.Step();
        Assert.Equal(1, Plays(g, "Click"));
        g.Tap("Play"); // heard as a click, then the tape cuts it off
        Assert.Equal(2, Plays(g, "Click"));
        var record = g.Engine.Audio.Record.Where(e => e.Action == "play").Select(e => e.Clip).ToList();
        Assert.Equal("Tape", record[^1]);
        // The count stays at 2: one for the press before Play and one for the tap on Play.
        g.Engine.Input.PointerEvent(true); g.Step(); g.Engine.Input.PointerEvent(false); g.Step();
        Assert.Equal(2, Plays(g, "Click"));
    }

    [Fact]
    public void The_menu_restores_normal_speed_and_options_swap_the_panels()
    {
        var g = new TestGame("Scene1");
        g.Engine.Time.timeScale = 0f; // as a chapter paused and left through Home would leave it
        g.Engine.Scenes.LoadScene("Main");
        g.Step(2);
        Assert.Equal(1f, g.Engine.Time.timeScale);
        g.Tap("Options");
        // The search passes over inactive objects, so null here means the panel is hidden; Back
        // brings the same name into view again.
        Assert.Null(g.World.FindActiveByName("MainMenu"));
        Assert.NotNull(g.World.FindActiveByName("OptionsMenu"));
        g.Tap("Back");
        Assert.NotNull(g.World.FindActiveByName("MainMenu"));
        Assert.Null(g.World.FindActiveByName("OptionsMenu"));
    }

    [Fact]
    public void Links_open_their_configured_addresses_and_Exit_quits_once_asked()
    {
        var g = new TestGame("Main");
        g.Step();
        g.Tap("Discord");
        g.Tap("X");
        g.Tap("Itch");
        // Counted first, because Assert.All also passes on an empty list.
        Assert.Equal(3, g.Engine.System.OpenedLinks.Count);
        Assert.All(g.Engine.System.OpenedLinks, l => Assert.StartsWith("https://", l));
        g.Tap("Exit");
        Assert.False(g.Engine.System.QuitRequested); // it asks first
        g.Tap("No");
        Assert.False(g.Engine.System.QuitRequested);
        Assert.NotNull(g.World.FindActiveByName("Play"));
        g.Tap("Exit");
        g.Tap("Yes");
        Assert.True(g.Engine.System.QuitRequested);
    }

    [Fact]
    public void A_missing_clip_is_silence()
    {
        var g = new TestGame("Main");
        g.Step();
        var sfx = g.Find("Sound").GetComponent<SFX>()!;
        // Started first so that there is a clip and a loop to lose: the unknown name has to clear
        // both, not merely fail to start.
        sfx.PlaySoundLoop("Tape");
        sfx.PlaySound("NoSuchSound");
        Assert.Null(sfx.source!.clip);
        Assert.False(sfx.source.isPlaying);
        Assert.False(sfx.source.loop);
    }
}
