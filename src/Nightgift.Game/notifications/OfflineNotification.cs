using System.Globalization;
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform;
using Nightgift.Engine.Settings;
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

    /// <summary>Local time; tests stop it.</summary>
    internal static Func<DateTime> Clock = static () => DateTime.Now;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
    }

    public static void OnSDKStart()
    {
        Log.Info("Notif OnSDKStart()");
        var settings = NotificationSettings.Init!.adSettings!;
        var random = settings.randomNotification;
        var daily = settings.dailyNotification ?? Array.Empty<DailyNotification>();
        NotificationSettings.RemoveAllNotifs();
        if (random != null)
        {
            var list = random.getRandomNotificationList();
            for (var k = 1; k <= list.Count; k++)
                NotificationSettings.CreateTimeIntervalNotifs(list[k - 1].Title, list[k - 1].Body, "channel_id", k * random.hoursInterval, 0, 0);
        }
        var elapsed = DaysPassSinceFirstOpen();
        foreach (var d in daily)
        {
            var offset = d.hours * 3600 + d.minutes * 60 + d.seconds;
            if (elapsed.TotalSeconds > offset)
            {
                var now = DaysPassSinceFirstOpen();
                Log.Info("TotalSeconds : " + offset.ToString(CultureInfo.InvariantCulture) + " | pass : " + now.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " Skipped");
                continue;
            }
            var remaining = offset - (int)elapsed.TotalSeconds;
            var message = d.notificationInfos ?? new NotificationMessage();
            NotificationSettings.CreateTimeIntervalNotifs(message.Title, message.Body, "channel_id", remaining / 3600, remaining / 60 % 60, remaining % 60);
        }
    }

    private static TimeSpan DaysPassSinceFirstOpen()
    {
        var key = SettingKeys.FirstOpenDate;
        if (PlayerPrefs.HasKey(key))
        {
            var text = PlayerPrefs.GetString(key);
            if (TryRead(text, out var first))
            {
                var span = Clock() - first;
                Log.Info("Days since first open: " + ((long)span.TotalDays).ToString(CultureInfo.InvariantCulture));
                return span;
            }
            Log.Warning($"The first launch's date '{text}' cannot be read; this launch counts as the first.");
        }
        PlayerPrefs.SetString(key, Clock().ToString(StoredFormat, CultureInfo.InvariantCulture));
        return Clock() - Clock();
    }

    // Ours first; then the local culture's general format, as older builds wrote it.
    private static bool TryRead(string text, out DateTime value) =>
        DateTime.TryParseExact(text, StoredFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value)
        || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out value);
}
