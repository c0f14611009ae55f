/*
 * Tests the reminder schedule through launches of a game whose clock stands still at Noon, so fire
 * times can be compared exactly. A typical test calls Launch, which already schedules once from
 * the shipped asset, then swaps in its own settings with Configure and runs
 * OfflineNotification.OnSDKStart again. Starts within a test share one directory, and that is how
 * a later start reads the schedule an earlier one wrote. Other tests put damaged files, a pipe or
 * a blocked path there before the start. The second class runs the command line over such a
 * directory and captures the console.
 */
using System.Globalization;
using Nightgift.Engine.Platform.Services;
using Nightgift.Game.Notifications;
using Nightgift.Game.Shell;
using Xunit;

namespace Nightgift.Tests.Services;

/// <summary>The reminder schedule: built from the first launch, kept in a file beside the settings, delivered when due.</summary>
public sealed class NotificationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the directory is shared between the starts
    /// of one test but not between tests.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("nightgift-notif-").FullName;
    private readonly string _services;
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);

    public NotificationTests()
    {
        _services = Path.Combine(_dir, "services.yaml");
        File.WriteAllText(_services, "ads: { fill: 0 }\nplatform: { answerSeconds: 0.05 }\ntracking: { answer: deny }\n");
    }

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so a failed
        // clean-up is let go.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A start of the game at noon on the day before his birthday, by its own clock.</summary>
    private TestGame Start(string? scene) => new(scene, settingsDir: _dir, servicesFile: _services, clock: static () => Noon);

    /// <summary>
    /// Half a second is enough for the start-up to get through the tracking answer to OnSDKStart,
    /// so a schedule and its log lines exist when this returns.
    /// </summary>
    private TestGame Launch()
    {
        var g = Start("CountdownTest");
        g.StepSeconds(0.5);
        return g;
    }

    private static NotificationService Service(TestGame g) => PlatformServices.For(g.Engine).Notifications;

    /// <summary>A configuration with a pool of three and the given offset reminders, in place of the asset's.</summary>
    private static void Configure(params DailyNotification[] daily)
    {
        // Needs a launched game, since Init is set by a running one. This changes the settings in
        // memory and schedules nothing; the new values count from the next OnSDKStart.
        var s = NotificationSettings.Init!.adSettings!;
        s.randomNotification = new RandomNotification
        {
            hoursInterval = 24,
            notificationInfos = new[] { Message("A"), Message("B"), Message("C") },
        };
        s.dailyNotification = daily;
    }

    private static NotificationMessage Message(string t) => new() { Title = t, Body = t + " body" };

    [Fact]
    public void The_pool_goes_out_a_day_apart_and_the_schedule_outlives_the_game()
    {
        var g = Launch();
        var scheduled = Service(g).Scheduled;
        Assert.Equal("channel_id", Assert.Single(Service(g).Channels).Id);
        Assert.True(scheduled.Count > 0, "the game's own configuration schedules reminders");
        var orders = new HashSet<string>();
        // Three messages have six orders, so twelve fair shuffles that all agree would be a chance
        // of one in six to the eleventh power.
        for (var launch = 0; launch < 12; launch++)
        {
            g = Launch();
            Configure();
            OfflineNotification.OnSDKStart();
            var s = Service(g).Scheduled;
            // Message n fires n intervals after now. Exactly three entries also shows that
            // OnSDKStart replaces what Launch had scheduled and does not add to it.
            Assert.Equal(new[] { 24.0, 48.0, 72.0 }, s.Select(n => (n.FireTime - Noon).TotalHours));
            Assert.Equal(new[] { "A", "B", "C" }, s.Select(n => n.Title).Order());
            orders.Add(string.Concat(s.Select(n => n.Title)));
        }
        Assert.True(orders.Count > 1, "a new order on some launch");

        // What the last launch scheduled is in the file, and the next start reads it back.
        var last = Service(g).Scheduled.Select(n => n.Title).ToList();
        // Unlike Launch, this names no scene and steps no time, so the schedule it holds is the
        // one read from the file.
        var again = Start(null);
        Assert.Equal(last, Service(again).Scheduled.Select(n => n.Title));
    }

    /// <summary>
    /// The rows stand on both sides of the limit. An offset exactly reached still fires, with 0
    /// seconds left; one second more and it is skipped. In the middle row 25 hours count as one
    /// whole day, and 26 - 25 hours leave 3600 seconds.
    /// </summary>
    public static TheoryData<int, int, string[], int> Offsets() => new()
    {
        // elapsed seconds since the first launch, offset seconds, what is logged after OnSDKStart, remaining seconds (-1 skipped)
        { 3600, 3600, new[] { "Days since first open: 0" }, 0 },
        { 25 * 3600, 26 * 3600, new[] { "Days since first open: 1" }, 3600 },
        { 3601, 3600, new[] { "Days since first open: 0", "Days since first open: 0", "TotalSeconds : 3600 | pass : 3601 Skipped" }, -1 },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void An_offset_reminder_fires_at_the_first_launch_plus_its_offset_or_is_skipped_with_its_two_lines(int elapsed, int offset, string[] lines, int remaining)
    {
        var g = Launch();
        // Written after Launch, so that the OnSDKStart below reads this date and not the one the
        // launch stored.
        g.Engine.Settings.SetString(SettingKeys.FirstOpenDate, Noon.AddSeconds(-elapsed).ToString("o", CultureInfo.InvariantCulture));
        // The whole offset is given in seconds, so 26 hours arrive as 93600 and the field must not
        // be held to 59.
        Configure(new DailyNotification { id = "d", hours = 0, minutes = 0, seconds = offset, notificationInfos = Message("D") });
        var before = g.Engine.Log.Entries.Count;
        OfflineNotification.OnSDKStart();
        // The extra one passes over the first line OnSDKStart logs, which the expected lists leave
        // out.
        var logged = g.Engine.Log.Entries.Skip(before + 1).Select(e => e.Text).ToArray();
        Assert.Equal(lines, logged);
        // The pool of three is scheduled as well, so the reminder is picked out by its title.
        var daily = Service(g).Scheduled.Where(n => n.Title == "D").ToList();
        if (remaining < 0) Assert.Empty(daily);
        else Assert.Equal(remaining, (Assert.Single(daily).FireTime - Noon).TotalSeconds);
        // An offset reminder the first launch lays down waits its whole offset.
    }

    /// <summary>
    /// A date may be stored in the round-trip form or in the current culture's own form, and both
    /// must read back. The last row is no date at all: it expects a reset and names no day line to
    /// look for.
    /// </summary>
    public static TheoryData<string, bool, string?> StoredFirstLaunches() => new()
    {
        { Noon.AddDays(-2).ToString("o", CultureInfo.InvariantCulture), false, "Days since first open: 2" },
        { Noon.AddDays(-3).ToString(CultureInfo.CurrentCulture), false, "Days since first open: 3" },
        { "the night of his birthday", true, null },
    };

    [Theory]
    [MemberData(nameof(StoredFirstLaunches))]
    public void The_first_launch_reads_back_in_either_form_and_an_unreadable_one_starts_again_with_a_warning(string stored, bool reset, string? line)
    {
        var g = Launch();
        g.Engine.Settings.SetString(SettingKeys.FirstOpenDate, stored);
        Configure();
        OfflineNotification.OnSDKStart();
        if (line != null) Assert.True(g.Logged("info", line));
        // Equality with reset works both ways: the unreadable text must warn, and the two readable
        // forms must not.
        Assert.Equal(reset, g.Engine.Log.Entries.Any(e => e.Kind == "warning" && e.Text.Contains("cannot be read", StringComparison.Ordinal)));
        if (reset) Assert.Equal(Noon.ToString("o", CultureInfo.InvariantCulture), g.Engine.Settings.GetString(SettingKeys.FirstOpenDate));
    }

    [Fact]
    public void A_notification_due_while_the_game_was_closed_is_delivered_at_the_next_start_with_a_card()
    {
        var g = Launch();
        var service = Service(g);
        // Clears what the launch scheduled, so that the single delivery checked below can only be
        // the reminder sent here.
        service.CancelAll();
        service.Send("channel_id", "The doll is waiting", "Come back.", Noon.AddSeconds(-5));
        service.Send("channel_id", "Later", "Not yet.", Noon.AddDays(3));

        // The card shows over the menus (a start in a chapter delivers it all the same, without the card).
        var next = Start("Main");
        next.StepSeconds(0.5);
        var delivered = Service(next);
        Assert.Equal("The doll is waiting", Assert.Single(delivered.Delivered).Title);
        Assert.Equal(1, next.Engine.Log.Count("info", "Notification delivered: The doll is waiting — Come back."));
        Assert.True(delivered.Card!.IsOpen);
        Assert.Equal(1f, next.Engine.Time.timeScale); // a banner: the game goes on under it
        delivered.Card.Choose(0);
        Assert.False(delivered.Card.IsOpen);
    }

    /// <summary>
    /// Where the expected text stops at the bracket, the detail in it is left unchecked. Channels
    /// are looked at before notifications, so the second row, which has neither list, is reported
    /// for its channels.
    /// </summary>
    public static TheoryData<string, string> DamagedSchedules() => new()
    {
        // what the schedule file holds, what the one warning says it is
        { "{ \"scheduled\": [ { \"Id\": ", "is damaged (" },
        { "{\"scheduled\": null}", "is damaged (it has no list of channels)" },
        { "{\"channels\": [], \"scheduled\": null}", "is damaged (it has no list of notifications)" },
        { "{\"channels\": null, \"scheduled\": []}", "is damaged (it has no list of channels)" },
        { "null", "is damaged (it is empty)" },
        { "[1, 2]", "is damaged (" },
        { "{\"channels\": [], \"scheduled\": [], \"nextId\": \"x\"}", "is damaged (" },
        { "{\"channels\": [], \"scheduled\": [{\"Id\": 1, \"FireTime\": \"+99999-01-01\"}]}", "is damaged (" },
        { "latin1 \u00e9", "is damaged (it is not UTF-8 text)" },
    };

    /// <summary>
    /// A schedule file that is not one is set aside under a name of its own and the schedule starts empty, with
    /// one warning; the phone services start as ever and the next schedule is written.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedSchedules))]
    public void A_damaged_schedule_file_is_kept_aside_and_the_services_start_as_ever(string content, string says)
    {
        var file = Path.Combine(_dir, NotificationService.FileName);
        // The Latin-1 row has to be written as bytes: its last character becomes the single byte
        // E9, which cannot stand alone in UTF-8. WriteAllText would encode it properly and the
        // file would be valid text.
        if (content.StartsWith("latin1 ", StringComparison.Ordinal)) File.WriteAllBytes(file, System.Text.Encoding.Latin1.GetBytes(content));
        else File.WriteAllText(file, content);
        var g = Launch();
        var warning = Assert.Single(g.Engine.Log.Entries, e => e.Kind == "warning");
        Assert.Contains(says, warning.Text);
        var aside = Assert.Single(Directory.GetFiles(_dir, NotificationService.FileName + ".damaged-*"));
        Assert.Contains(Path.GetFileName(aside), warning.Text);
        // The file set aside must match byte for byte, so nothing is lost by decoding and writing
        // it again. WriteAllText adds no byte order mark, so the plain UTF-8 bytes are the right
        // comparison.
        Assert.Equal(File.ReadAllBytes(aside), content.StartsWith("latin1 ", StringComparison.Ordinal) ? System.Text.Encoding.Latin1.GetBytes(content) : System.Text.Encoding.UTF8.GetBytes(content));
        // Tracking, the channel and the schedule went on.
        Assert.True(g.Logged("info", "Tracking Start"));
        Assert.True(g.Logged("info", "Notif OnSDKStart()"));
        Assert.NotEmpty(Service(g).Scheduled);
        // A further start finds a schedule, so a readable file was written in the place of the
        // damaged one.
        Assert.NotEmpty(Service(Start(null)).Scheduled);
    }

    [Fact]
    public void A_pipe_in_the_schedule_s_place_is_one_warning_and_the_start_does_not_wait_for_it()
    {
        if (OperatingSystem.IsWindows()) return;
        var file = Path.Combine(_dir, NotificationService.FileName);
        // Opening a named pipe for reading blocks until a writer appears, so a start that simply
        // opened this path would hang here. Windows has no mkfifo, hence the early return.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", file)) mk.WaitForExit();
        var g = Launch();
        Configure();
        OfflineNotification.OnSDKStart();
        var warning = Assert.Single(g.Engine.Log.Entries, e => e.Kind == "warning");
        Assert.Contains("is a pipe or a device, not a file", warning.Text);
        Assert.Equal(3, Service(g).Scheduled.Count);
        // The length is still zero, so no schedule was written over the pipe; the three reminders
        // are held in memory.
        Assert.Equal(0, new FileInfo(file).Length);
    }

    [Fact]
    public void Two_damaged_schedules_are_both_kept_aside()
    {
        var file = Path.Combine(_dir, NotificationService.FileName);
        File.WriteAllText(file, "{\"scheduled\": null}");
        _ = Service(Start(null));
        // The second file is damaged differently, so that the kept copies can be told apart. Had
        // both been given the same name, one would have replaced the other.
        File.WriteAllText(file, "{ second");
        _ = Service(Start(null));
        // Sorted, because GetFiles promises no order.
        var kept = Directory.GetFiles(_dir, NotificationService.FileName + ".damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["{ second", "{\"scheduled\": null}"], kept);
    }

    [Fact]
    public void A_first_launch_in_the_far_future_counts_as_this_one_and_nothing_fires_at_once()
    {
        var g = Launch();
        // One hour before the end of the range of DateTime: adding the 26 hour offset to this date
        // would overflow.
        g.Engine.Settings.SetString(SettingKeys.FirstOpenDate, new DateTime(9999, 12, 31, 23, 0, 0).ToString("o", CultureInfo.InvariantCulture));
        Configure(new DailyNotification { hours = 26, notificationInfos = Message("Later") }, new DailyNotification { hours = 1, notificationInfos = Message("Soon") });
        OfflineNotification.OnSDKStart();
        Assert.Contains(g.Engine.Log.Entries, e => e.Kind == "warning" && e.Text.Contains("is in the future; this launch counts as the first", StringComparison.Ordinal));
        Assert.Equal(Noon.ToString("o", CultureInfo.InvariantCulture), g.Engine.Settings.GetString(SettingKeys.FirstOpenDate));
        var s = Service(g).Scheduled;
        // The earliest reminder is "Soon", an hour from now, and the pool begins a day ahead. The
        // limit of 59 minutes leaves a little room and still catches anything fired at once.
        Assert.All(s, n => Assert.True(n.FireTime >= Noon.AddMinutes(59), n.Title + " fires at " + n.FireTime));
        Assert.Equal(Noon.AddHours(26), s.Single(n => n.Title == "Later").FireTime);
    }

    /// <summary>
    /// Each row puts one value out of range and keeps the other valid, so the single warning must
    /// name the right key. The extremes of int are there because turning such hours into a time can
    /// overflow.
    /// </summary>
    public static TheoryData<int, int, int, string> OutsideValues() => new()
    {
        // hours interval, an offset reminder's hours, seconds, the key the one warning names
        { 99999999, 1, 0, "randomNotification.hoursInterval" },
        { 0, 1, 0, "randomNotification.hoursInterval" },
        { -24, 1, 0, "randomNotification.hoursInterval" },
        { 24, int.MaxValue, 0, "dailyNotification[0] offset" },
        { 24, -5, 0, "dailyNotification[0] offset" },
        { 24, 0, int.MinValue, "dailyNotification[0] offset" },
    };

    [Theory]
    [MemberData(nameof(OutsideValues))]
    public void A_configured_value_outside_its_range_is_bounded_with_one_warning_naming_its_key(int interval, int hours, int seconds, string key)
    {
        var g = Launch();
        Configure(new DailyNotification { hours = hours, seconds = seconds, notificationInfos = Message("Offset") });
        NotificationSettings.Init!.adSettings!.randomNotification!.hoursInterval = interval;
        // Drops what the launch logged, so the one warning must come from the call below.
        g.Engine.Log.Clear();
        OfflineNotification.OnSDKStart();
        var warning = Assert.Single(g.Engine.Log.Entries, e => e.Kind == "warning");
        Assert.StartsWith($"Notification setting '{key}' is ", warning.Text);
        var s = Service(g).Scheduled;
        Assert.NotEmpty(s);
        // The limit holds for the pool's later messages too, which lie several intervals ahead and
        // would pass it first.
        Assert.All(s, n => Assert.InRange(n.FireTime, Noon, Noon.AddHours(OfflineNotification.MaxIntervalHours)));
    }

    [Fact]
    public void A_schedule_that_cannot_be_written_is_warned_about_once_and_written_when_it_can_be()
    {
        var file = Path.Combine(_dir, NotificationService.FileName);
        // The schedule is written by way of this temporary name, and a directory standing there
        // makes the write fail.
        Directory.CreateDirectory(file + ".tmp");
        var g = Launch();
        Configure();
        for (var launch = 0; launch < 3; launch++) OfflineNotification.OnSDKStart();
        // The write fails again on each of the three calls, yet the warning is not repeated, and
        // the schedule in memory stays whole.
        var warning = Assert.Single(g.Engine.Log.Entries, e => e.Kind == "warning");
        Assert.StartsWith("Could not write " + file + " (", warning.Text);
        Assert.Equal(3, Service(g).Scheduled.Count);
        Directory.Delete(file + ".tmp");
        OfflineNotification.OnSDKStart();
        // With the directory gone the next OnSDKStart writes the file, and a fresh start that
        // schedules nothing itself finds the three reminders in it.
        Assert.Equal(3, Service(Start(null)).Scheduled.Count);
    }

    [Fact]
    public void A_damaged_schedule_file_is_kept_aside_and_the_schedule_starts_empty()
    {
        File.WriteAllText(Path.Combine(_dir, NotificationService.FileName), "{ \"scheduled\": [ { \"Id\": ");
        var g = Start(null);
        var service = Service(g);
        // Empty here, unlike after a Launch, because no scene has run to schedule anything anew.
        Assert.Empty(service.Scheduled);
        Assert.Single(Directory.GetFiles(_dir, NotificationService.FileName + ".damaged-*"));
        Assert.Single(g.Engine.Log.Entries, e => e.Kind == "warning" && e.Text.Contains("damaged", StringComparison.Ordinal));
    }
}

/// <summary>The schedule as the command line prints it; it takes the console's writers, so it runs alone.</summary>
[Xunit.Collection(ProcessWide.Name)]
public sealed class NotificationCommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("nightgift-notif-").FullName;
    private readonly string _services;

    public NotificationCommandLineTests()
    {
        _services = Path.Combine(_dir, "services.yaml");
        File.WriteAllText(_services, "ads: { fill: 0 }\nplatform: { answerSeconds: 0.05 }\ntracking: { answer: deny }\n");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_command_line_prints_the_schedule_whatever_the_file_holds()
    {
        // A schedule without its list of channels counts as damaged, and the command must still
        // print an empty one and end with code 0.
        File.WriteAllText(Path.Combine(_dir, NotificationService.FileName), "{\"channels\": null}");
        var cl = Nightgift.Desktop.CommandLine.Parse(["--notifications", "--settings-dir", _dir, "--services", _services], out var error);
        Assert.Null(error);
        // The console's writers belong to the whole process. They are put back in the finally
        // block, so that a Run that throws does not leave later tests writing into these two.
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        int code;
        try { code = Nightgift.Desktop.Launcher.Run(cl); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
        Assert.Equal(0, code);
        // Nothing at all may reach the error stream, so the damaged file must not show there
        // either.
        Assert.Equal("", e.ToString());
        Assert.Contains("channel: none registered", o.ToString());
        Assert.Contains("schedule: nothing scheduled", o.ToString());
    }
}
