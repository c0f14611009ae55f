using System.Globalization;
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform;
using Nightgift.Game.Shell;

namespace Nightgift.Game.Notifications;

/// <summary>
/// Records the first launch and rebuilds the reminder schedule: the shuffled pool at its interval, and the
/// reminders at fixed offsets after the first launch that are still ahead.
/// </summary>
[Instance(InstanceRule.First)]
public class OfflineNotification : Behaviour
{
    public static OfflineNotification? Init => InstanceOf<OfflineNotification>();

    // Written the same way on every machine; an older value in the local format is still read.
    private const string StoredFormat = "o";

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>Rebuilds the schedule of the notification settings in use.</summary>
    public static void OnSDKStart() => OnSDKStart(NotificationSettings.Init!);

    /// <summary>Rebuilds the schedule from these notification settings, in their engine, by its clock.</summary>
    internal static void OnSDKStart(NotificationSettings notifications)
    {
        var engine = notifications.engine;
        var log = engine.Log;
        log.Info("Notif OnSDKStart()");
        var settings = notifications.adSettings!;
        var random = settings.randomNotification;
        var daily = settings.dailyNotification ?? Array.Empty<DailyNotification>();
        NotificationSettings.RemoveAllNotifs(engine);
        if (random != null)
        {
            var interval = (int)Bounded(log, "randomNotification.hoursInterval", random.hoursInterval, 1, MaxIntervalHours);
            var list = random.getRandomNotificationList();
            // Past a year of reminders the rest would never be seen.
            var count = Math.Min(list.Count, Math.Max(1, MaxIntervalHours / interval));
            for (var k = 1; k <= count; k++)
                NotificationSettings.CreateTimeIntervalNotifs(engine, list[k - 1].Title, list[k - 1].Body, "channel_id", k * interval, 0, 0);
        }
        var elapsed = DaysPassSinceFirstOpen(engine);
        for (var i = 0; i < daily.Length; i++)
        {
            var d = daily[i];
            if (d == null) continue;
            var offset = (int)Bounded(log, $"dailyNotification[{i}] offset", d.hours * 3600L + d.minutes * 60L + d.seconds, 0, MaxOffsetSeconds);
            if (elapsed.TotalSeconds > offset)
            {
                var now = DaysPassSinceFirstOpen(engine);
                log.Info("TotalSeconds : " + offset.ToString(CultureInfo.InvariantCulture) + " | pass : " + now.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " Skipped");
                continue;
            }
            var remaining = offset - (int)elapsed.TotalSeconds;
            var message = d.notificationInfos ?? new NotificationMessage();
            NotificationSettings.CreateTimeIntervalNotifs(engine, message.Title, message.Body, "channel_id", remaining / 3600, remaining / 60 % 60, remaining % 60);
        }
    }

    /// <summary>A year: the longest interval between reminders, and the furthest a reminder is set after the first launch.</summary>
    internal const int MaxIntervalHours = 24 * 365;

    internal const int MaxOffsetSeconds = MaxIntervalHours * 3600;

    /// <summary>A configured value brought into range, with one warning naming its key.</summary>
    private static long Bounded(EngineLog log, string key, long value, long min, long max)
    {
        if (value >= min && value <= max) return value;
        var used = Math.Clamp(value, min, max);
        log.Warning($"Notification setting '{key}' is {value.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; {used.ToString(CultureInfo.InvariantCulture)} is used.");
        return used;
    }

    private static TimeSpan DaysPassSinceFirstOpen(GameEngine engine)
    {
        var key = SettingKeys.FirstOpenDate;
        var (store, log, now) = (engine.Settings, engine.Log, engine.System.Now);
        if (store.HasKey(key))
        {
            var text = store.GetString(key);
            // A first launch after now (a clock set far ahead, a damaged value) cannot be; it counts as unread.
            if (TryRead(text, out var first) && first > now.AddDays(1))
                log.Warning($"The first launch's date '{text}' is in the future; this launch counts as the first.");
            else if (TryRead(text, out first))
            {
                var span = now - first;
                log.Info("Days since first open: " + ((long)span.TotalDays).ToString(CultureInfo.InvariantCulture));
                return span;
            }
            else log.Warning($"The first launch's date '{text}' cannot be read; this launch counts as the first.");
        }
        store.SetString(key, now.ToString(StoredFormat, CultureInfo.InvariantCulture));
        return TimeSpan.Zero;
    }

    // Ours first; then the local culture's general format, as older builds wrote it.
    private static bool TryRead(string text, out DateTime value) =>
        DateTime.TryParseExact(text, StoredFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value)
        || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out value);
}
