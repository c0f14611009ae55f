/*
 * Plays the menu and the countdown scene through a simulated engine and checks how interstitials,
 * game time and scene loads fit together. A test builds a game, lets advertisements load or sets
 * their fill to zero, taps named buttons, and steps frames until the state it waits for appears.
 * Results are read from the world, from the advertisement on show, and from the times in the
 * engine log. Nothing moves unless frames are stepped, so the order of taps, steps and assertions
 * matters.
 */
using Nightgift.Engine.Content;
using Nightgift.Engine.Platform.Ads;
using Nightgift.Engine.Resources;
using Nightgift.Engine.UI;
using Nightgift.Game.Services;
using Xunit;

namespace Nightgift.Tests.Services;

/// <summary>The menu's placements and the countdown before a chapter hand-over.</summary>
public class PlacementTests
{
    private static string Digit(TestGame g) => g.Find("Digit").GetComponent<Label>()!.text;

    /// <summary>
    /// Closing a card is not the end of it: the blackout object goes inactive some frames later, so
    /// the test waits for that before it looks at the menu behind.
    /// </summary>
    [Fact]
    public void Options_and_Play_show_their_interstitials_and_the_menu_is_as_it_was_behind_them()
    {
        var g = AdsHarness.Game("Main");
        g.LetAdsLoad();
        g.CloseAd(); // the app-open advertisement over the menu
        g.StepSeconds(AdsHarness.LoadSeconds + 0.1);

        g.Tap("Options");
        Assert.True(g.Service().Showing is IInterstitialAd);
        Assert.NotNull(g.World.FindActiveByName("OptionsMenu"));
        g.CloseAd();
        g.StepUntil(() => !g.Ads().blackout!.activeInHierarchy, 1);
        Assert.NotNull(g.World.FindActiveByName("OptionsMenu"));
        Assert.Null(g.World.FindActiveByName("MainMenu"));

        g.StepSeconds(1);
        g.Tap("Back");
        g.Tap("Play");
        // The log count runs over the whole game: one entry from Options and one from Play.
        Assert.Equal(2, g.Count("info", "Log: Show Interstitial."));
        Assert.True(g.Service().Showing is IInterstitialAd);
        // The card holds the game as a phone's would: the wait before the first chapter stands still
        // behind it and runs on once it is closed, so the chapter never starts unseen.
        var pressedAt = g.Engine.Time.time;
        g.StepSeconds(4);
        Assert.Equal("Main", g.Engine.Scenes.ActiveSceneName);
        Assert.True(g.Service().Showing is IInterstitialAd);
        g.CloseAd();
        g.StepUntil(() => !g.Ads().blackout!.activeInHierarchy, 1);
        g.StepUntil(() => g.Engine.Scenes.ActiveSceneName == "Scene1", 3);
        // The four seconds stepped under the card are missing from this difference. Had game time
        // run on behind it, the result would be above 4 instead of about 2.5.
        Assert.InRange(g.Engine.Log.Entries.Last(e => e.Kind == "scene").Time - pressedAt, 2.45, 2.6);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(2.0)] // the clock stopped for two seconds during the countdown
    public void With_nothing_loaded_the_scene_loads_five_seconds_of_game_time_after_the_start(double pausedSeconds)
    {
        var g = AdsHarness.Game("CountdownTest", fill: 0);
        g.Step();
        g.Tap("StartCountdown");
        var started = g.Engine.Time.time;
        var startedReal = g.Engine.Time.unscaledTime;
        Assert.Equal("5", Digit(g));
        g.StepSeconds(1.5);
        // The digit is the remaining time rounded up: 5 - 1.5 = 3.5 shows 4, and after 4.1 seconds
        // of game time the 0.9 left shows 1.
        Assert.Equal("4", Digit(g));
        g.Engine.Time.timeScale = 0;
        g.StepSeconds(pausedSeconds);
        g.Engine.Time.timeScale = 1;
        g.StepSeconds(2.6);
        Assert.Equal("1", Digit(g));
        g.StepUntil(() => g.Engine.Scenes.ActiveSceneName == "Main", 10);
        var loaded = g.Engine.Log.Entries.Last(e => e.Kind == "scene").Time;
        // The slack of 1.5 / 60 is 0.025 s. The unscaled clock also counts the pause, so a pause
        // of 2 ends between 7.0 and 7.1 real seconds.
        Assert.InRange(loaded - started, 5.0, 5.0 + 1.5 / 60);
        Assert.InRange(g.Engine.Time.unscaledTime - startedReal, 5.0 + pausedSeconds, 5.0 + pausedSeconds + 0.1);
    }

    [Fact]
    public void With_an_interstitial_shown_the_scene_loads_in_the_frame_its_close_reaches_the_game()
    {
        var g = AdsHarness.Game("CountdownTest");
        g.LetAdsLoad();
        g.Tap("StartCountdown");
        g.StepSeconds(5.1);
        Assert.True(g.Service().Showing is IInterstitialAd);
        g.StepSeconds(3); // the player takes their time
        Assert.Equal("CountdownTest", g.Engine.Scenes.ActiveSceneName);
        var tapAt = g.Engine.Time.time;
        g.CloseAd();
        g.StepUntil(() => g.Engine.Scenes.ActiveSceneName == "Main", 2);
        var closed = g.TimeOf("Interstitial ad closed.");
        var loaded = g.Engine.Log.Entries.Last(e => e.Kind == "scene").Time;
        Assert.True(closed > tapAt);
        // Exact equality is meant: both entries must carry the time of the same frame.
        Assert.Equal(closed, loaded);
    }

    [Fact]
    public void Every_scene_gets_the_services_once_and_a_later_facade_leaves_the_first_in_charge()
    {
        var g = AdsHarness.Game("CountdownTest");
        var controller = AdsController.Live;
        var facade = AdsManager.init;
        Assert.NotNull(controller);
        g.Step();
        g.Engine.Scenes.LoadScene("Main");
        // A load takes effect only when a frame is stepped, so the controller is compared after
        // this step.
        g.Step();
        Assert.Same(controller, AdsController.Live);
        // Another copy of the services arrives with a scene: its controller goes, its facade stays unused.
        var copy = g.Engine.Resources.Load<Nightgift.Engine.Content.Template>(ServicesStartup.TemplatePath)!.Instantiate();
        g.Step();
        Assert.Same(controller, AdsController.Live);
        Assert.Same(facade, AdsManager.init);
        Assert.Null(copy.FindChild("AdsController"));
        Assert.NotNull(copy.FindChild("AdsManager"));
        var controllers = new List<AdsController>();
        g.World.FindAll(controllers);
        Assert.Single(controllers);
    }
}
