/*
 * Checks what an advertisement card or a countdown does to the running game: its clock, timeline,
 * sound and pause menu. AdsHarness opens the scene, and LetAdsLoad has to come before a card is
 * wanted, since a show needs a loaded advertisement. The tests wait until the service reports a
 * card as Showing, take their readings, and compare them again after the close.
 */
using Nightgift.Engine.Audio;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.UI;
using Nightgift.Game.Chapters;
using Nightgift.Game.Services;
using Nightgift.Game.Shell;
using Xunit;

namespace Nightgift.Tests.Services;

/// <summary>An advertisement card holds the game as a phone's full-screen advertisement does.</summary>
public class AdCardPauseTests
{
    /// <summary>Hears the application's pause and resume reports.</summary>
    private sealed class PauseProbe : Behaviour
    {
        /// <summary>
        /// Reports in the order they came: true for a pause, false for a resume. The whole list is
        /// compared, so a repeated report fails the test too.
        /// </summary>
        public readonly List<bool> Heard = new();
        protected override void OnApplicationPause(bool pause) => Heard.Add(pause);
    }

    private static PauseProbe Probe(TestGame g)
    {
        // Marked to survive scene loads, so a load would not cut the record short.
        var obj = new GameObject("PauseProbe") { SurvivesLoads = true };
        var probe = new PauseProbe();
        obj.AddComponent(probe);
        g.World.AddRoot(obj);
        return probe;
    }

    [Fact]
    public void A_card_holds_the_chapter_timeline_and_sound_until_Escape_closes_it_after_its_delay()
    {
        var g = AdsHarness.Game("Scene1");
        var probe = Probe(g);
        g.LetAdsLoad();
        var director = Manager1.instance!.director!;
        Assert.True(director.isPlaying);

        AdsManager.init!.ShowInterstitial("PlayAd", null);
        g.StepUntil(() => g.Service().Showing != null, 2);
        // Read once the card is up; from here until the close neither value may move.
        var (timeline, clock) = (director.time, g.Engine.Time.time);
        // Escape before the close button is there does nothing.
        g.Press(Key.Escape);
        g.StepSeconds(AdsHarness.CloseSeconds + 2);
        Assert.NotNull(g.Service().Showing);
        Assert.Equal(timeline, director.time);
        Assert.Equal(clock, g.Engine.Time.time);
        // The hold shows in timeScale, while the game's own gameTimeScale keeps its 1.
        Assert.Equal(0f, g.Engine.Time.timeScale);
        Assert.Equal(1f, g.Engine.Time.gameTimeScale);
        Assert.True(g.Engine.Audio.Paused);
        Assert.Equal([true], probe.Heard);
        // Taken after the pause and before the close, so the later comparison covers the resume
        // alone.
        var appOpenShows = g.Count("info", "Log: Show Open Ad.");

        g.Press(Key.Escape);
        Assert.Null(g.Service().Showing);
        // The press was the card's: the pause menu stays shut and the chapter plays on.
        Assert.False(Options.instance!.optionsPanel!.activeSelf);
        g.StepSeconds(1);
        Assert.True(director.time > timeline);
        Assert.False(g.Engine.Audio.Paused);
        Assert.Equal([true, false], probe.Heard);
        // The resume is the end of an interstitial, not a return that shows the app-open advertisement.
        Assert.Equal(appOpenShows, g.Count("info", "Log: Show Open Ad."));
        Assert.False(g.Ads().wasShowing);
    }

    /// <summary>
    /// Two things stop the clock here, the card and the menu beneath it. Closing the card lifts its
    /// own hold, and timeScale stays 0 until Resume is tapped.
    /// </summary>
    [Fact]
    public void The_pause_button_advertisement_leaves_the_pause_menu_open_and_the_game_paused_after_it_closes()
    {
        var g = AdsHarness.Game("Scene1");
        g.LetAdsLoad();
        g.Tap("PauseButton");
        g.StepUntil(() => g.Service().Showing != null, 2);
        Assert.True(Options.instance!.optionsPanel!.activeSelf);
        g.CloseAd();
        g.Step();
        Assert.Null(g.Service().Showing);
        Assert.True(Options.instance.optionsPanel.activeSelf);
        Assert.Equal(0f, g.Engine.Time.timeScale);
        g.Tap("Resume");
        Assert.Equal(1f, g.Engine.Time.timeScale);
    }

    /// <summary>
    /// The target scene chooses the caption: Main is announced as the menu, Scene3 as the next
    /// night.
    /// </summary>
    [Theory]
    [InlineData("Scene3", "The next night begins in")]
    [InlineData("Main", "Back to the menu in")]
    public void The_countdown_says_where_it_leads_and_lets_the_pause_button_through(string scene, string caption)
    {
        // With a fill of 0 no advertisement loads, so no card gets between the tap and the pause
        // button.
        var g = AdsHarness.Game("Sandbox", fill: 0);
        g.Step();
        CountDownAds.instance!.StartCountDown(scene);
        g.StepSeconds(1);
        Assert.Equal(caption, CountDownAds.instance.caption!.text);
        g.Tap("PauseButton");
        Assert.True(Options.instance!.optionsPanel!.activeSelf);
        // Paused, the countdown waits with the clock.
        g.StepSeconds(6);
        Assert.Equal("Sandbox", g.Engine.Scenes.ActiveSceneName);
    }
}
