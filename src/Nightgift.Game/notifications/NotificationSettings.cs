using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform;
using Nightgift.Engine.Platform.Services;
using Nightgift.Engine.Text;
using Nightgift.Game.Services;

namespace Nightgift.Game.Notifications;

/// <summary>
/// Holds the configuration and talks to the device's notification service: the one channel, single
/// notifications at an offset from now, cancelling them all. The first copy to wake is the one used.
/// </summary>
[Instance(InstanceRule.First)]
public class NotificationSettings : Behaviour
{
    public static NotificationSettings? Init => InstanceOf<NotificationSettings>();

    public AdSettings? adSettings;

    // The schedule is rebuilt once per launch, after the channel is there; the copy in use lives as long as the game.
    private bool _scheduled;

    private static NotificationService ServiceOf(GameEngine engine) => PlatformServices.For(engine).Notifications;

    // The static operations act on the game of the copy in use.
    private static GameEngine InUse => (Init ?? throw new InvalidOperationException("no notification settings are awake")).engine;

    protected override void Awake()
    {
        if (Init != this) return;
        adSettings = LoadAdSettings();
        DontDestroyOnLoad(gameObject);
        // What fell due while the game was closed is delivered now and shows over the splash and the menu;
        // it does not follow the player into the story.
        var service = ServiceOf(engine);
        service.DeliverDue(engine.System.Now);
        if (OverTheMenus(engine.Scenes.ActiveSceneName)) service.ShowDeliveredCard();
        engine.Scenes.Loaded += scene =>
        {
            if (!OverTheMenus(scene)) service.CloseCard();
        };
    }

    private static bool OverTheMenus(string scene) => scene is GameSetup.FirstScene or "Main";

    public void InitializeNotification()
    {
        if (adSettings is not { usePushNotifications: true }) return;
        engine.Log.Info("Initialize Notification");
        SetChannel(engine, "channel_id", "Default Channel", "Generic notifications", 3);
        if (_scheduled) return;
        _scheduled = true;
        OfflineNotification.OnSDKStart(this);
    }

    public static void SetChannel(string a_ChannelId, string a_Name, string a_Description, int a_Importance) =>
        SetChannel(InUse, a_ChannelId, a_Name, a_Description, a_Importance);

    internal static void SetChannel(GameEngine engine, string a_ChannelId, string a_Name, string a_Description, int a_Importance) =>
        ServiceOf(engine).RegisterChannel(new NotificationChannel(a_ChannelId, a_Name, a_Description, a_Importance));

    public static void CreateTimeIntervalNotifs(string a_Title, string a_Text, string a_ChannelId, int a_hours, int a_minutes, int a_seconds) =>
        CreateTimeIntervalNotifs(InUse, a_Title, a_Text, a_ChannelId, a_hours, a_minutes, a_seconds);

    /// <summary>One reminder at an offset from now by the engine's clock, in the player's language of today.</summary>
    internal static void CreateTimeIntervalNotifs(GameEngine engine, string a_Title, string a_Text, string a_ChannelId, int a_hours, int a_minutes, int a_seconds)
    {
        DateTime fire;
        try
        {
            fire = engine.System.Now.AddHours(a_hours).AddMinutes(a_minutes).AddSeconds(a_seconds);
        }
        catch (ArgumentOutOfRangeException)
        {
            engine.Log.Warning($"The notification '{a_Title}' would fire past the end of the calendar; it is not scheduled.");
            return;
        }
        // The configuration names interface texts: a reminder is written in the language of the day it was scheduled, as a phone's is.
        var texts = engine.Texts;
        ServiceOf(engine).Send(a_ChannelId, texts.Lookup(a_Title), texts.Lookup(a_Text), fire);
    }

    public static void CreateTimeIntervalNotifs(ScheduledNotification a_notification, string a_ChannelId) =>
        ServiceOf(InUse).Send(a_ChannelId, a_notification.Title, a_notification.Text, a_notification.FireTime);

    public ScheduledNotification? GetNotifUserOpenAppWith() => ServiceOf(engine).OpenedWith;

    public static void RemoveAllNotifs() => RemoveAllNotifs(InUse);

    internal static void RemoveAllNotifs(GameEngine engine) => ServiceOf(engine).CancelAll();

    public AdSettings LoadAdSettings() => AdSettingsLoader.Load(engine);
}
