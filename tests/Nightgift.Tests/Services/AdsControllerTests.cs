/*
 * Puts the ads controller through requests, loads, shows and closes, with fill and failures set
 * per case so that outcomes can be forced. A request passes a one-second gate, then either shows
 * the advertisement in the shared interstitial slot or starts a reload and keeps its callback. The
 * callback waits for a close path, which may be an interstitial's close, its failed load or show,
 * or the close of an app-open advertisement. App-open showings are brought about by
 * ApplicationPause(true) followed by false, a trip to the background and back. Much is checked
 * through exact log lines, so rewording a message breaks tests here.
 */
using Nightgift.Engine.Platform.Ads;
using Xunit;

namespace Nightgift.Tests.Services;

/// <summary>The ads controller against the desktop service, forced per case. "CountdownTest" is a scene without app-open showings.</summary>
public class AdsControllerTests
{
    [Fact]
    public void A_second_request_within_a_second_shows_nothing_and_never_calls_back()
    {
        var g = AdsHarness.Game("CountdownTest");
        g.LetAdsLoad();
        var ads = g.Ads();
        int first = 0, second = 0;
        ads.ShowInterstitialAd("PlayAd", () => first++);
        g.StepSeconds(0.5);
        // Half a second after the first request the gate is still shut, so this one is dropped
        // together with its callback.
        ads.ShowInterstitialAd("OptionsAd", () => second++);
        Assert.Equal(1, g.Count("info", "Log: Show Interstitial."));
        Assert.True(ads.blackout!.activeInHierarchy);
        g.CloseAd();
        g.StepUntil(() => !ads.blackout.activeInHierarchy, 1);
        // Time enough for a late callback or a second card to show itself before the counts are
        // checked.
        g.StepSeconds(3);
        Assert.Equal(1, first);
        Assert.Equal(0, second);
        Assert.Equal(1, g.Count("info", "Interstitial ad opening."));
    }

    [Fact]
    public void The_gate_opens_a_second_of_game_time_after_a_request_and_stands_still_while_paused()
    {
        // Nothing loads, so no card can hold the clock, and the gate depends on the timeScale set
        // here alone.
        var g = AdsHarness.Game("CountdownTest", fill: 0);
        g.Step();
        var ads = g.Ads();
        g.Engine.Time.timeScale = 0;
        ads.ShowInterstitialAd("PlayAd", null);
        g.StepSeconds(3);
        Assert.False(ads.canShowAds);
        g.Engine.Time.timeScale = 1;
        // 0.95 s and then 0.1 s of game time bracket the one-second mark; the three seconds spent
        // at timeScale 0 count for nothing.
        g.StepSeconds(0.95);
        Assert.False(ads.canShowAds);
        g.StepSeconds(0.1);
        Assert.True(ads.canShowAds);
    }

    [Theory]
    [InlineData("NoSuchAd")]
    [InlineData("playad")] // names that differ in letter case are different names
    public void A_placement_missing_from_the_configuration_logs_the_error_shows_nothing_and_still_closes_the_gate(string name)
    {
        var g = AdsHarness.Game("CountdownTest");
        g.LetAdsLoad();
        var ads = g.Ads();
        var called = 0;
        ads.ShowInterstitialAd(name, () => called++);
        Assert.True(g.Logged("error", $"Interstitial ad with name '{name}' not found!"));
        // The gate shuts even though the name was not found, which is why the valid request just
        // below shows nothing until a second has passed.
        Assert.False(ads.canShowAds);
        Assert.False(ads.blackout!.activeInHierarchy);
        ads.ShowInterstitialAd("PlayAd", null);
        Assert.Null(g.Service().Showing);
        g.StepSeconds(1.05);
        ads.ShowInterstitialAd("PlayAd", null); // the other placements are unaffected
        Assert.NotNull(g.Service().Showing);
        g.CloseAd();
        g.StepSeconds(0.2);
        // The unknown placement's callback is not kept for a later close: PlayAd's card has closed
        // by now and it is still uncalled.
        Assert.Equal(0, called);
    }

    public static TheoryData<double, string, bool> NotReadyCases => new()
    {
        { 0, "error", true },    // the reload fails with an error: an interstitial close path
        { 0, "neither", false }, // neither ad nor error closes nothing
        { 1, "error", false },   // the reload brings an ad, which closes nothing by itself
    };

    /// <summary>
    /// Each row sets how the reload goes and whether that alone runs the callback. Where it does
    /// not, the test goes on to end the request through an app-open advertisement.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotReadyCases))]
    public void Not_ready_reloads_and_keeps_the_callback_for_the_next_close_path(double fill, string reloadFailure, bool calledByReload)
    {
        var g = AdsHarness.Game("CountdownTest");
        var service = g.Service();
        // The start-up loads bring nothing and close nothing.
        service.Settings.Fill = 0;
        // An error here would itself be a close path; Neither keeps the start-up loads from ending
        // anything.
        service.Settings.LoadFailure = AdLoadFailure.Neither;
        g.LetAdsLoad();
        var ads = g.Ads();
        service.Settings.Fill = fill;
        service.Settings.LoadFailure = reloadFailure == "error" ? AdLoadFailure.Error : AdLoadFailure.Neither;
        // Counted after the start-up loads, so the one extra request below is the reload.
        var requests = g.Count("info", "Requesting Interstitial ad.");
        var called = 0;
        ads.ShowInterstitialAd("PlayAd", () => called++);
        Assert.True(g.Logged("info", "Interstitial ad is not ready yet."));
        Assert.Equal(requests + 1, g.Count("info", "Requesting Interstitial ad."));
        Assert.False(ads.blackout!.activeInHierarchy);
        g.LetAdsLoad();
        Assert.Equal(calledByReload ? 1 : 0, called);
        // The callback has been used up in this row, so there is nothing left for another close to
        // run.
        if (calledByReload) return;

        // The app-open advertisement's close is the same path.
        service.Settings.Fill = 1;
        ads.RequestAndLoadAppOpenAd();
        g.LetAdsLoad();
        // Leaving and returning shows the app-open advertisement. Showing it does not run the
        // callback; its close does.
        g.Engine.ApplicationPause(true);
        g.Engine.ApplicationPause(false);
        Assert.Equal(0, called);
        g.CloseAd();
        g.StepUntil(() => g.Logged("info", "App open ad closed."), 1);
        Assert.Equal(1, called);
        // Another second checks that the callback was cleared when it ran and is not run twice.
        g.StepSeconds(1);
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_callback_that_asks_for_another_advertisement_keeps_that_request_pending()
    {
        var g = AdsHarness.Game("CountdownTest");
        g.LetAdsLoad();
        var ads = g.Ads();
        var second = 0;
        // The inner request is made while the first callback is running. Clearing the stored
        // callback after running it, not before, would wipe out PauseAd's.
        ads.ShowInterstitialAd("PlayAd", () => ads.ShowInterstitialAd("PauseAd", () => second++));
        g.StepSeconds(1.1);
        // The card held game time, so the one-second gate is still shut: open it as that second would.
        ads.canShowAds = true;
        g.CloseAd();
        // The close reloads the slot, so the second request finds nothing ready and waits.
        g.StepUntil(() => g.Logged("info", "Interstitial ad is not ready yet."), 1);
        Assert.False(ads.blackout!.activeInHierarchy);
        Assert.Equal(0, second);
        // The card's own return ended the interstitial; this one shows the app-open advertisement.
        g.StepUntil(() => !ads.wasShowing, 1);
        g.Engine.ApplicationPause(true);
        g.Engine.ApplicationPause(false);
        g.CloseAd();
        g.StepUntil(() => g.Logged("info", "App open ad closed."), 1);
        Assert.Equal(1, second);
    }

    [Fact]
    public void Placements_share_one_slot_and_a_close_reloads_the_placement_that_filled_it()
    {
        var g = AdsHarness.Game("CountdownTest");
        g.LetAdsLoad();
        var ads = g.Ads();
        // The four placements loaded in list order; the slot holds the last to finish.
        Assert.Equal("qv-nightgift-int-countdown", ads.interstitialAd!.UnitId);
        // PlayAd is asked for, but the slot holds the countdown placement's unit and that is what
        // appears. After the close the same unit is loaded again, not PlayAd's.
        ads.ShowInterstitialAd("PlayAd", null);
        Assert.Equal("qv-nightgift-int-countdown", g.Service().Showing!.UnitId);
        g.CloseAd();
        g.LetAdsLoad();
        Assert.Equal("qv-nightgift-int-countdown", ads.interstitialAd!.UnitId);
        Assert.True(ads.interstitialAd.CanShowAd());
    }

    /// <summary>
    /// Splash and Main show the advertisement as soon as it has loaded; in any other scene, such as
    /// CountdownTest, it is held back until the next return to the foreground.
    /// </summary>
    [Theory]
    [InlineData("Splash", true)]
    [InlineData("Main", true)]
    [InlineData("CountdownTest", false)]
    public void The_app_open_ad_shows_once_loaded_only_over_the_splash_or_the_menu(string scene, bool shown)
    {
        var g = AdsHarness.Game(scene);
        g.LetAdsLoad();
        g.Step(2);
        Assert.Equal(shown, g.Service().Showing is IAppOpenAd);
        Assert.Equal(shown, g.Logged("info", "blackout is True"));
        if (shown) return;
        // Two more seconds show that the advertisement is not merely late in this scene.
        g.StepSeconds(2);
        Assert.Null(g.Service().Showing);
        // Its wait is over; the next return to the foreground shows it.
        g.Engine.ApplicationPause(true);
        g.Engine.ApplicationPause(false);
        Assert.True(g.Service().Showing is IAppOpenAd);
    }

    [Fact]
    public void An_app_open_ad_loaded_four_hours_ago_is_no_longer_shown()
    {
        var g = AdsHarness.Game("CountdownTest");
        // Four hours after 22:00 is 02:00 on the next day, so an age worked out from the time of
        // day alone would fail here.
        var now = new DateTime(2030, 1, 1, 22, 0, 0);
        var ads = g.Ads();
        // Replaced before the loads finish, so that the load time is taken from this clock as
        // well.
        ads.clock = () => now;
        g.LetAdsLoad();
        // One second short of four hours still counts as available; exactly four hours does not.
        now += TimeSpan.FromHours(4) - TimeSpan.FromSeconds(1);
        Assert.True(ads.IsAppOpenAdAvailable);
        now += TimeSpan.FromSeconds(1);
        Assert.False(ads.IsAppOpenAdAvailable);
        g.Engine.ApplicationPause(true);
        g.Engine.ApplicationPause(false);
        // The return does reach the show method, which logs its first line and then stops at the
        // availability check, before the second line.
        Assert.True(g.Logged("info", "Log: Show Open Ad."));
        Assert.False(g.Logged("info", "Log:Should Show Open Ad."));
        Assert.Null(g.Service().Showing);
    }

    [Fact]
    public void The_return_that_ends_an_interstitial_shows_no_app_open_ad_and_the_next_return_does()
    {
        var g = AdsHarness.Game("CountdownTest");
        g.LetAdsLoad();
        var ads = g.Ads();
        ads.ShowInterstitialAd("PauseAd", null);
        g.StepUntil(() => ads.wasShowing, 1);
        // The card reports the application's pause and, after its close, the return.
        g.CloseAd();
        // Waits for the cover to lift and for the return to be handled, since the next return is
        // judged by wasShowing.
        g.StepUntil(() => !ads.blackout!.activeInHierarchy && !ads.wasShowing, 1);
        Assert.False(g.Logged("info", "Log: Show Open Ad."));
        g.Engine.ApplicationPause(true);
        g.Engine.ApplicationPause(false);
        Assert.True(g.Service().Showing is IAppOpenAd);
    }

    public static TheoryData<double, string, string, string, string> LoadOutcomes => new()
    {
        // fill, what an unfilled load reports; then each format's line for its start-up load
        { 1, "error", "info Interstitial ad loaded.", "info Rewarded interstitial ad loaded with response : { ResponseId: desktop-", "info App Open ad loaded. Please background the app and return." },
        { 0, "error", "info Interstitial ad failed to load with error: No fill.", "error Rewarded interstitial ad failed to load an ad with error : AdError { Code: 3, Message: No fill.", "info App open ad failed to load with error: No fill." },
        { 0, "neither", "info Interstitial ad failed to load.", "error Unexpected error: Rewarded interstitial load event fired with null ad and null error.", "info App open ad failed to load." },
    };

    [Theory]
    [MemberData(nameof(LoadOutcomes))]
    public void Each_forced_load_outcome_reaches_every_format_with_its_own_line(double fill, string loadFailure, string interstitial, string rewarded, string appOpen)
    {
        // The fill and failure are passed to the harness at the start because the start-up loads
        // are what is being checked.
        var g = AdsHarness.Game("CountdownTest", fill, loadFailure);
        g.LetAdsLoad();
        var lines = g.Engine.Log.Entries.Select(e => e.Kind + " " + e.Text).ToList();
        // Four interstitial placements load at the start, so their line appears four times, while
        // the other two formats load once each.
        Assert.Equal(4, lines.Count(l => l == interstitial));
        // Compared by its beginning because more text follows, such as the rest of the response
        // id.
        Assert.Single(lines, l => l.StartsWith(rewarded, StringComparison.Ordinal));
        Assert.Single(lines, l => l == appOpen);
        Assert.Equal(fill > 0, g.Ads().interstitialAd != null);
        Assert.Equal(fill > 0, g.Ads().IsAppOpenAdAvailable);
    }

    [Fact]
    public void An_unfilled_load_may_report_either_failure_when_the_service_is_left_to_chance()
    {
        var g = AdsHarness.Game("CountdownTest", fill: 0, loadFailure: "either");
        g.LetAdsLoad();
        for (var i = 0; i < 40; i++) g.Ads().RequestAndLoadInterstitialAd("PauseAd");
        g.LetAdsLoad();
        int withError = g.Count("info", "Interstitial ad failed to load with error: No fill."), neither = g.Count("info", "Interstitial ad failed to load.");
        // Four start-up loads and the 40 requested here make 44, and each must have reported
        // exactly one of the two failures.
        Assert.Equal(44, withError + neither);
        Assert.True(withError > 0 && neither > 0, $"{withError} with an error, {neither} with neither");
    }

    /// <summary>
    /// The loads succeed and each show fails. The expected line includes its kind, because the
    /// rewarded format logs an error where the other two log info.
    /// </summary>
    [Theory]
    [InlineData("interstitial", "info Interstitial ad failed to show with error: The ad failed to show.")]
    [InlineData("rewarded", "error Rewarded interstitial ad failed to open full screen content with error : AdError { Code: 10, Message: The ad failed to show.")]
    [InlineData("app-open", "info App open ad failed to show with error: The ad failed to show.")]
    public void A_failed_show_lifts_the_cover_and_ends_the_request(string format, string line)
    {
        var g = AdsHarness.Game("CountdownTest", showFailure: 1);
        g.LetAdsLoad();
        var ads = g.Ads();
        var called = 0;
        // Counted after the start-up loads, so that a reload caused by the failure stands out.
        var requests = g.Engine.Log.Entries.Count(e => e.Text.StartsWith("Requesting ", StringComparison.Ordinal));
        switch (format)
        {
            case "interstitial": ads.ShowInterstitialAd("PlayAd", () => called++); break;
            case "rewarded": ads.ShowRewardedAd("BonusAd", () => called++); break;
            default:
                // The app-open format is shown by a return to the foreground here, not by a direct
                // call.
                g.Engine.ApplicationPause(true);
                g.Engine.ApplicationPause(false);
                break;
        }
        // The cover goes up with the request itself, before the failure arrives, so the failure
        // path has to take it down again.
        Assert.True(ads.blackout!.activeInHierarchy);
        g.Step(2);
        Assert.Contains(g.Engine.Log.Entries, e => (e.Kind + " " + e.Text).StartsWith(line, StringComparison.Ordinal));
        Assert.False(ads.blackout.activeInHierarchy);
        Assert.Null(g.Service().Showing);
        // An interstitial's callback is ended by the failure (and it does not reload); a reward is never granted.
        Assert.Equal(format == "interstitial" ? 1 : 0, called);
        // The rewarded and app-open formats ask for a replacement straight away, which makes one
        // request more than before; the interstitial's count stays the same.
        Assert.Equal(format == "interstitial" ? requests : requests + 1,
            g.Engine.Log.Entries.Count(e => e.Text.StartsWith("Requesting ", StringComparison.Ordinal)));
    }
}
