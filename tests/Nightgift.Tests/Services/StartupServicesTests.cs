/*
 * Runs the start-up services (network indicator, tracking, consent, remote configuration, review
 * prompt, store links and the no-ad notice) against simulated phone services. Start writes a
 * services file, builds a game on it and steps one frame; the tests then step time, press keys or
 * answer dialogs, and read the outcome from the live manager, the platform services and the engine
 * log. Answers arrive after a short simulated delay, so a test has to step past it before
 * asserting. A second class checks that numbers in the services file are held to their upper
 * limits.
 */
using Nightgift.Engine.Resources;
using Nightgift.Engine.Settings;
using System.Numerics;
using Nightgift.Engine.Input;
using Nightgift.Engine.Platform;
using Nightgift.Engine.Platform.Services;
using Nightgift.Engine.UI;
using Nightgift.Game.Notifications;
using Nightgift.Game.Services;
using Xunit;

namespace Nightgift.Tests.Services;

/// <summary>The services manager, consent, remote configuration and the review prompt over the simulated phone services.</summary>
public sealed class StartupServicesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the cases do not share this directory.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("nightgift-services-").FullName;

    public void Dispose()
    {
        // A directory that cannot be removed because of an IOException must not turn a passed test
        // into a failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A game in a small scene with the start-up services brought in, the platform set as given.</summary>
    private TestGame Start(string platform, string scene = "CountdownTest", string? settings = null)
    {
        var file = Path.Combine(_dir, "services-" + Guid.NewGuid().ToString("N") + ".yaml");
        // Advertisements never fill and platform answers take 0.1 s, which is why waits of half a
        // second to a second and a half are enough below. The caller's text is appended as further
        // top-level sections, so it must be valid YAML at that level.
        File.WriteAllText(file, "ads: { fill: 0 }\nplatform: { answerSeconds: 0.1 }\n" + platform + "\n");
        var g = new TestGame(scene, settingsDir: settings, servicesFile: file);
        // One frame lets the start-up services come up, so tests can use Manager and open dialogs
        // straight after Start.
        g.Step();
        return g;
    }

    /// <summary>
    /// Looked up at each use, not stored, so it must be read after Start has brought the services
    /// in.
    /// </summary>
    private static QuorvelStudioManager Manager => QuorvelStudioManager.Live!;

    /// <summary>
    /// Exactly one step follows each forced change; a second one would hide an indicator that
    /// reacts a frame late.
    /// </summary>
    [Fact]
    public void Offline_shows_the_indicator_in_the_same_frame_and_hides_it_in_the_first_frame_back()
    {
        var g = Start("network: { reachable: true }");
        var network = PlatformServices.For(g.Engine).Network;
        var indicator = Manager.NoConnection!;
        g.Step();
        Assert.False(indicator.activeSelf);
        network.Force(false);
        g.Step();
        Assert.True(indicator.activeSelf);
        network.Force(true);
        g.Step();
        Assert.False(indicator.activeSelf);
        // F9 is the desktop's switch for the network.
        g.Press(Key.F9);
        // The network was last forced on, so the key switches it off, and Press by itself is
        // enough for the indicator to follow.
        Assert.True(indicator.activeSelf);
    }

    /// <summary>
    /// The machine is asked on a worker every two seconds; a state forced (F9) while a look is out is
    /// not undone by the look's answer, and following the machine again takes its state at once.
    /// </summary>
    [Fact]
    public void A_forced_network_state_outlives_the_machine_looks_still_out_and_unforcing_follows_the_machine()
    {
        var g = Start("");
        var network = PlatformServices.For(g.Engine).Network;
        // The expected state is worked out here independently: reachable means that some interface
        // other than loopback is up. The test therefore holds on machines with and without a
        // network.
        var machine = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces().Any(n =>
            n.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up
            && n.NetworkInterfaceType != System.Net.NetworkInformation.NetworkInterfaceType.Loopback);
        Assert.Equal(machine, network.Reachable);
        // The first frame sent a look out; its answer is there by now, not yet taken.
        Thread.Sleep(50);
        // Forcing the opposite of the machine's state makes an overwriting answer visible; forcing
        // the same state would prove nothing.
        network.Force(!machine);
        // Thirty steps of 0.1 s are 3 s of game time, more than the two-second interval, so a
        // further look falls due while the state is forced. The sleeps give the worker real time
        // to answer.
        for (var i = 0; i < 30; i++)
        {
            Thread.Sleep(10); // the worker answers meanwhile
            g.StepSeconds(0.1f);
            Assert.Equal(!machine, network.Reachable);
        }
        network.Force(null);
        Assert.Equal(machine, network.Reachable);
        // Long enough for a new look to go out. The sleep then lets its worker finish, and the
        // last step takes the answer, which must agree with the machine.
        g.StepSeconds(2.5f);
        Thread.Sleep(50);
        g.Step();
        Assert.Equal(machine, network.Reachable);
    }

    /// <summary>
    /// Refusing still registers the notification channel, because the prompt was answered; only
    /// allowing also starts consent. With the prompt turned off neither happens.
    /// </summary>
    public static TheoryData<string, bool, bool, string?> TrackingAnswers() => new()
    {
        // the platform's answer, channel registered, consent started, the log line
        { "tracking: { prompt: true, answer: deny }", true, false, "Tracking Start" },
        { "tracking: { prompt: true, answer: allow }", true, true, "Tracking Start" },
        { "tracking: { prompt: false }", false, false, TrackingPrompt.NoPromptLine },
    };

    [Theory]
    [MemberData(nameof(TrackingAnswers))]
    public void The_tracking_answer_decides_the_channel_and_the_consent_form(string tracking, bool channel, bool consent, string? line)
    {
        var g = Start(tracking);
        // The answer takes 0.1 s, so a second leaves room for the steps that follow it.
        g.StepSeconds(1);
        Assert.Equal(channel, PlatformServices.For(g.Engine).Notifications.Channels.Any(c => c.Id == "channel_id"));
        Assert.Equal(consent, Manager.GDPRscript!.enabled);
        if (line != null) Assert.True(g.Logged("info", line));
        // "Tracking Start" must not appear in a case that registers no channel, which guards the
        // row without a prompt.
        Assert.False(g.Logged("info", "Tracking Start") && !channel);
    }

    /// <summary>
    /// With the answer set to "ask" the simulated service decides nothing itself and puts up a
    /// dialog. That dialog is already open after the single frame in Start.
    /// </summary>
    [Fact]
    public void The_tracking_dialog_pauses_the_game_until_answered_and_refusing_leaves_consent_off()
    {
        var g = Start("tracking: { prompt: true, answer: ask }");
        var dialog = PlatformServices.For(g.Engine).Tracking.Dialog!;
        Assert.True(dialog.IsOpen);
        Assert.Equal(0f, g.Engine.Time.timeScale);
        Assert.True(g.Engine.Input.Modal);
        var before = g.Engine.Time.time;
        g.StepSeconds(2);
        // The frames still run, but at time scale 0 they add nothing to game time.
        Assert.Equal(before, g.Engine.Time.time);
        g.Press(Key.Escape); // "ask not to track"
        Assert.False(dialog.IsOpen);
        Assert.Equal(1f, g.Engine.Time.timeScale);
        Assert.False(g.Engine.Input.Modal);
        Assert.Equal(TrackingStatus.Denied, PlatformServices.For(g.Engine).Tracking.Status);
        Assert.True(g.Logged("info", "Tracking Start"));
        // Consent would need a moment to start, so the check waits a second before claiming it
        // stayed off.
        g.StepSeconds(1);
        Assert.False(Manager.GDPRscript!.enabled);
    }

    /// <summary>
    /// The form is kept once it has loaded, even if it is not needed or showing it fails. It is
    /// absent when no form is available or when the update or the load fails. Only the last row,
    /// status 2 with nothing failing, gets as far as showing it.
    /// </summary>
    public static TheoryData<string, int, bool, string?> ConsentCycles() => new()
    {
        // consent settings, forms shown, form kept, error line
        { "consent: { status: 1, formAvailable: true }", 0, true, null },
        { "consent: { status: 2, formAvailable: false }", 0, false, null },
        { "consent: { status: 2, updateError: 7 }", 0, false, "Consent Info Update Error: 7 - " },
        { "consent: { status: 2, loadError: 4 }", 0, false, "Load Consent Form Error: 4 - " },
        { "consent: { status: 2, showError: 5 }", 0, true, "Show Consent Form Error: 5 - " },
        { "consent: { status: 2 }", 1, true, null },
    };

    [Theory]
    [MemberData(nameof(ConsentCycles))]
    public void The_consent_cycle_loads_and_shows_while_required_and_stops_at_the_first_error(string consent, int shown, bool kept, string? error)
    {
        // Tracking has to be allowed, since the consent script is not enabled otherwise.
        var g = Start("tracking: { answer: allow }\n" + consent);
        var service = PlatformServices.For(g.Engine).Consent;
        g.StepSeconds(1.5);
        // Only the row that shows a form has a dialog open here. The second wait gives the cycle
        // time to load the form again after the answer.
        if (service.Dialog is { IsOpen: true }) service.Dialog.Choose(1);
        g.StepSeconds(1.5);
        Assert.Equal(shown, service.FormsShown);
        Assert.Equal(kept, Manager.GDPRscript!._consentForm != null);
        var errors = g.Engine.Log.Entries.Where(e => e.Kind == "error" && e.Text.Contains("Consent", StringComparison.Ordinal)).Select(e => e.Text).ToList();
        // A single error entry shows that the cycle ended there: a cycle that carried on after its
        // first failure could log another.
        if (error == null) Assert.Empty(errors);
        else Assert.StartsWith(error, Assert.Single(errors));
        // Answered once, the form is loaded again and no longer shown.
        if (shown == 1) Assert.Equal(ConsentService.StatusObtained, service.ConsentStatus);
    }

    [Fact]
    public void The_notice_is_on_screen_whole_for_the_second_it_is_held_then_leaves_the_screen()
    {
        var g = Start("");
        var panel = Manager.targetRectTransform!;
        // The bounds are measured on the panel's first child, while the manager moves the panel
        // itself.
        var box = panel.gameObject.ChildObjects[0].GetComponent<RectTransform>()!;
        var canvas = box.canvas!;
        g.Press(Key.K);
        var start = g.Engine.Time.time;
        // The check stops at 0.95 s, just short of the full second, so that a frame on the
        // boundary cannot fall into the slide.
        while (g.Engine.Time.time - start < 0.95)
        {
            var r = box.rect;
            Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= canvas.width && r.yMax <= canvas.height,
                $"at {g.Engine.Time.time - start:0.00} s the notice lies at {r} on a canvas of {canvas.width} x {canvas.height}");
            g.Step();
        }
        // Then it slides away: by the time it hides it is off the screen.
        var last = box.rect;
        // The rectangle is saved before each step because hiding puts the panel back at the
        // origin. Read afterwards, it would give the reset position and not the one at which the
        // notice left.
        while (panel.gameObject.activeSelf) { last = box.rect; g.Step(); }
        Assert.True(last.y >= canvas.height - 1f, $"it hid at {last}");
    }

    [Fact]
    public void The_notice_slides_to_its_target_then_hides_at_the_origin_and_one_already_there_shows_for_a_second()
    {
        var g = Start("");
        var m = Manager;
        var panel = m.targetRectTransform!;
        // K is the desktop's way to ask for it.
        g.Press(Key.K);
        Assert.True(panel.gameObject.activeSelf);
        g.StepSeconds(0.9);
        // At 0.9 s the notice is still held at the origin; 0.2 s later, at 1.1 s, the hold of one
        // second is over and it has begun to move.
        Assert.Equal(Vector2.Zero, panel.anchoredPosition);
        g.StepSeconds(0.2);
        Assert.NotEqual(Vector2.Zero, panel.anchoredPosition);
        g.StepUntil(() => !panel.gameObject.activeSelf, 5);
        Assert.Equal(Vector2.Zero, panel.anchoredPosition);

        // Already within 1.0 of the target: up for one second of game time, then gone and back at (0, 0).
        m.targetPosition = new Vector3(0.5f, -0.5f, 0);
        // The distance to the target is the root of 0.3² + 0.5², about 0.58, so it is under 1.0
        // and there is no slide to wait for.
        panel.anchoredPosition = new Vector2(0.2f, 0);
        m.ShowNoAdNotification();
        // The two waits bracket the second: still up at 0.95 s, gone at 1.05 s.
        g.StepSeconds(0.95);
        Assert.True(panel.gameObject.activeSelf);
        g.StepSeconds(0.1);
        Assert.False(panel.gameObject.activeSelf);
        Assert.Equal(Vector2.Zero, panel.anchoredPosition);
    }

    [Fact]
    public void A_second_services_manager_destroys_itself_and_the_store_page_opens_as_one_address()
    {
        var g = Start("");
        var first = Manager;
        var copy = g.Engine.Resources.Load<Nightgift.Engine.Content.Template>(ServicesStartup.StartupTemplatePath)!.Instantiate();
        // The second manager is fetched before the step, because that frame destroys its object
        // and it could not be found in the copy afterwards.
        var second = copy.GetComponentInChildren<QuorvelStudioManager>()!;
        g.Step();
        Assert.Same(first, QuorvelStudioManager.Live);
        Assert.False(second.gameObject.IsAlive);
        first.RequestReview();
        Assert.Equal("market://details?id=" + g.Engine.System.StoreIdentifier, g.Engine.System.OpenedLinks[^1]);
        g.Engine.System.StoreIdentifier = "";
        first.RequestReview();
        // The second request must add no link, so the list still holds just the first one.
        Assert.Single(g.Engine.System.OpenedLinks);
    }

    /// <summary>
    /// Reachability decides first, and the cache matters only when offline: a cached file turns the
    /// default values into the values of a previous session.
    /// </summary>
    public static TheoryData<string, bool, string> RemoteOrigins() => new()
    {
        { "network: { reachable: true }", false, "New settings loaded this session; update values accordingly." },
        { "network: { reachable: false }", true, "No settings loaded this session; using cached values from a previous session." },
        { "network: { reachable: false }", false, "No settings loaded this session and no local cache file exists; using default values." },
    };

    [Theory]
    [MemberData(nameof(RemoteOrigins))]
    public void The_remote_configuration_says_where_its_answer_came_from(string network, bool cache, string line)
    {
        var settings = Path.Combine(_dir, "settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(settings);
        // The cache has to be on disk before the game starts, as the start-up reads it. An empty
        // JSON object is enough to count as a cache.
        if (cache) File.WriteAllText(Path.Combine(settings, RemoteConfigService.CacheFile), "{}");
        var g = Start(network, settings: settings);
        g.StepSeconds(1.5);
        Assert.True(g.Logged("info", line));
        // Both prefixes are counted together, so a run that reported two origins would fail even
        // if the expected line was among them.
        Assert.Equal(1, g.Engine.Log.Entries.Count(e => e.Text.StartsWith("No settings", StringComparison.Ordinal) || e.Text.StartsWith("New settings", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failing_remote_step_ends_the_start_up_quietly()
    {
        var g = Start("network: { reachable: true }\nremote: { signInFailure: true }");
        g.StepSeconds(1.5);
        // The failure stays in the start-up task, where it can be inspected, and is not written to
        // the log as an error.
        Assert.True(RemoteConfigManager.init!.startup!.IsFaulted);
        Assert.DoesNotContain(g.Engine.Log.Entries, e => e.Text.Contains("settings loaded", StringComparison.Ordinal));
        // Errors containing " ad " are let through: advertisements have a fill of 0 here and may
        // report their own failed loads.
        Assert.DoesNotContain(g.Engine.Log.Entries, e => e.Kind == "error" && !e.Text.Contains(" ad ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The numbers are the service's error codes, and the log must carry their names. A review that
    /// shows no dialog still counts as completed, so the last row expects the success line.
    /// </summary>
    public static TheoryData<string, string> ReviewOutcomes() => new()
    {
        { "review: { requestError: 3 }", "Failed to request review flow: StoreAppNotFound" },
        { "review: { requestError: 1 }", "Failed to request review flow: ErrorRequestingFlow" },
        { "review: { launchError: 2 }", "Failed to launch review flow: ErrorLaunchingFlow" },
        { "review: { show: false }", "In-app review completed successfully." },
    };

    [Theory]
    [MemberData(nameof(ReviewOutcomes))]
    public void The_review_prompt_logs_how_it_ended_with_the_service_s_names(string review, string line)
    {
        var g = Start(review);
        var go = new Nightgift.Engine.Core.GameObject("Review");
        var manager = (InAppReviewManager)go.AddComponent(new InAppReviewManager());
        // Joining the world is what sets the manager going; the test never calls RequestReview
        // itself.
        g.World.AddRoot(go);
        g.StepSeconds(1);
        // The expected text also decides the level: the success line is logged as info, the
        // failures as errors.
        Assert.True(g.Engine.Log.Contains(line.StartsWith("In-app", StringComparison.Ordinal) ? "info" : "error", line));
        // The review information is dropped whichever way the request ended, so a later request
        // starts afresh.
        Assert.Null(manager._reviewInfo);
    }

    /// <summary>A review manager's first request, its rating dialog up.</summary>
    private (TestGame, ReviewService) RatingDialogUp()
    {
        var g = Start("");
        var go = new Nightgift.Engine.Core.GameObject("Review");
        go.AddComponent(new InAppReviewManager());
        g.World.AddRoot(go);
        // Half a second covers the 0.1 s answer delay, after which the dialog opens without a call
        // from the test.
        g.StepSeconds(0.5);
        var review = PlatformServices.For(g.Engine).Review;
        Assert.True(review.Dialog!.IsOpen);
        return (g, review);
    }

    [Fact]
    public void The_rating_dialog_holds_the_game_until_a_star_or_not_now()
    {
        var (g, review) = RatingDialogUp();
        Assert.Equal(0f, g.Engine.Time.timeScale);
        Assert.Equal("Not now", review.Dialog!.ButtonText(5));
        // Buttons count from zero and stars from one: index 3 is four stars, and index 5, after
        // the five stars, is "Not now".
        review.Dialog.Choose(3);
        // The choice reaches the manager over the next frames, so the result is read after two
        // steps.
        g.Step(2);
        Assert.Equal(4, review.LastRating);
        Assert.True(g.Logged("info", "In-app review completed successfully."));
        Assert.Equal(1f, g.Engine.Time.timeScale);
    }

    /// <summary>
    /// A digit from 1 to 5 gives that many stars, and Escape gives a rating of 0. The request
    /// completes in both cases.
    /// </summary>
    [Theory]
    [InlineData(Key.Alpha1, 1)]
    [InlineData(Key.Alpha3, 3)]
    [InlineData(Key.Alpha5, 5)]
    [InlineData(Key.Escape, 0)]
    public void The_rating_dialog_answers_the_digit_keys_and_escape(Key key, int stars)
    {
        var (g, review) = RatingDialogUp();
        // There is no seventh star, so this key must leave the dialog open.
        g.Press(Key.Alpha7);
        Assert.True(review.Dialog!.IsOpen);
        // Read before the key press for the comparison below; 70 is only the fallback when no
        // value is stored.
        var sensitivity = g.Engine.Settings.GetFloat("mouse", 70f);
        g.Press(key);
        g.Step(2);
        Assert.False(review.Dialog.IsOpen);
        Assert.Equal(stars, review.LastRating);
        Assert.Equal(1, g.Engine.Log.Count("info", "In-app review completed successfully."));
        // The digit went to the dialog, not to the options beneath it (1 and 2 change the look sensitivity).
        Assert.Equal(sensitivity, g.Engine.Settings.GetFloat("mouse", 70f));
        Assert.Equal(1f, g.Engine.Time.timeScale);
    }

    [Fact]
    public void A_tracking_answer_that_fails_is_one_error_and_the_other_answer_still_comes()
    {
        var g = Start("tracking: { answer: allow }");
        var authorised = false;
        // The first callback throws and the second sets the flag. The service has to catch the
        // exception, log its type and message, and still deliver the second answer.
        PlatformServices.For(g.Engine).Tracking.RequestAuthorization(() => throw new OverflowException("an interval of years"), () => authorised = true);
        g.StepSeconds(0.5);
        Assert.True(authorised);
        Assert.True(g.Logged("error", "Tracking: the settled callback failed: OverflowException: an interval of years"));
    }

    [Fact]
    public void Review_requests_side_by_side_each_finish()
    {
        var g = Start("");
        var go = new Nightgift.Engine.Core.GameObject("Review");
        var manager = (InAppReviewManager)go.AddComponent(new InAppReviewManager());
        g.World.AddRoot(go);
        // This frame lets the manager send its own first request, so the two calls below make
        // three in all.
        g.Step();
        manager.RequestReview();
        manager.RequestReview();
        g.StepSeconds(0.5);
        var review = PlatformServices.For(g.Engine).Review;
        Assert.True(review.Dialog!.IsOpen);
        review.Dialog.Choose(4);
        g.Step(2);
        // One answer to the dialog finishes all three requests, and each logs its own completion
        // line.
        Assert.Equal(3, g.Engine.Log.Count("info", "In-app review completed successfully."));
        Assert.Null(manager._reviewInfo);
        // A later request shows the dialog again.
        manager.RequestReview();
        g.StepSeconds(0.5);
        Assert.True(review.Dialog.IsOpen);
    }

    /// <summary>
    /// A null expectation means that AddressToOpen gives no address for the text. The link list and
    /// the log then carry the text as it was passed in, while an escaped address, such as a space
    /// turned into %20, appears in both in its escaped form.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.quorvel.nightgift", "market://details?id=com.quorvel.nightgift")]
    [InlineData("https://example.org/a b", "https://example.org/a%20b")]
    [InlineData("https://example.org/path?q=1#top", "https://example.org/path?q=1#top")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("--help", null)]
    public void The_address_opened_is_the_address_logged(string url, string? opened)
    {
        var g = Start("");
        Assert.Equal(opened, Nightgift.Engine.Platform.SystemServices.AddressToOpen(url));
        Nightgift.Engine.Platform.Application.OpenURL(url);
        Assert.Equal(opened ?? url, g.Engine.System.OpenedLinks[^1]);
        Assert.True(g.Logged("info", "Opening " + (opened ?? url)));
    }

    [Fact]
    public void A_bad_value_in_the_phone_services_costs_only_that_value_with_a_warning_naming_it()
    {
        // Three values are bad (maybe, 9 and no) and two are good. The good ones sit in the same
        // sections as bad ones, which shows that a section is not dropped as a whole.
        var g = Start("tracking: { answer: maybe, prompt: false }\nconsent: { status: 9, formAvailable: false }\nreview: { show: no }");
        var s = PlatformServices.For(g.Engine).Settings;
        Assert.False(s.TrackingPrompt);
        Assert.False(s.ConsentFormAvailable);
        Assert.Equal(TrackingAnswer.Allow, s.TrackingAnswer);
        // 3 is the default status, kept because 9 was refused; it is not 9 brought down to a
        // limit.
        Assert.Equal(3, s.ConsentStatus);
        var warnings = g.Engine.Log.Entries.Where(e => e.Kind == "warning").Select(e => e.Text).ToList();
        Assert.Contains(warnings, w => w.Contains("tracking.answer", StringComparison.Ordinal) && w.Contains("keeps its default", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("consent.status", StringComparison.Ordinal) && w.Contains("keeps its default", StringComparison.Ordinal));
        // "no" is not false: a bool is true or false, and the service keeps showing its dialog.
        Assert.Contains(warnings, w => w.Contains("review.show: 'no' is not true or false", StringComparison.Ordinal) && w.Contains("keeps its default", StringComparison.Ordinal));
        Assert.True(s.ReviewShows);
    }
}

/// <summary>Every wait the services file sets is bounded: a value past its range is one warning naming its key, and the nearest allowed value holds.</summary>
public class ServiceValueBoundTests
{
    /// <summary>
    /// Each row goes past one upper limit and expects the limit itself: a reward time of 86400
    /// becomes 60, and a reward amount of 1e30 becomes 1e6.
    /// </summary>
    [Theory]
    [InlineData("ads: { closeSeconds: 1e9 }", "ads.closeSeconds", 60.0)]
    [InlineData("ads: { loadSeconds: 1e300 }", "ads.loadSeconds", 60.0)]
    [InlineData("ads: { rewardSeconds: 86400 }", "ads.rewardSeconds", 60.0)]
    [InlineData("ads: { initSeconds: 100000 }", "ads.initSeconds", 60.0)]
    [InlineData("ads: { rewardAmount: 1e30 }", "ads.rewardAmount", 1e6)]
    [InlineData("platform: { answerSeconds: 1e9 }", "platform.answerSeconds", 60.0)]
    public void A_value_past_its_range_is_bounded_with_one_warning_naming_its_key(string yaml, string key, double used)
    {
        var dir = Directory.CreateTempSubdirectory("nightgift-bounds-").FullName;
        var file = Path.Combine(dir, "services.yaml");
        File.WriteAllText(file, yaml + "\n");
        var g = new TestGame(null, servicesFile: file);
        // The settings belong to the desktop implementation, so the service has to be cast to
        // reach them.
        var ads = ((Nightgift.Engine.Platform.Ads.DesktopAdService)Nightgift.Engine.Platform.Ads.AdServices.For(g.Engine)).Settings;
        var platform = PlatformServices.For(g.Engine).Settings;
        // The last arm takes any key not listed, which in these rows is only
        // platform.answerSeconds. A new advertising key needs its own arm or it would be compared
        // with the wrong value.
        var value = key switch
        {
            "ads.closeSeconds" => ads.CloseSeconds,
            "ads.loadSeconds" => ads.LoadSeconds,
            "ads.rewardSeconds" => ads.RewardSeconds,
            "ads.initSeconds" => ads.InitSeconds,
            "ads.rewardAmount" => ads.RewardAmount,
            _ => platform.AnswerSeconds,
        };
        Assert.Equal(used, value);
        // Both groups of settings have been read by now, so this also shows that the group left
        // out of the file adds no warning.
        var warning = Assert.Single(g.Engine.Log.Entries, e => e.Kind == "warning");
        Assert.StartsWith($"Services setting {key} is ", warning.Text);
    }
}
