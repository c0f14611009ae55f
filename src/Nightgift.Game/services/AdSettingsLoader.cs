using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform;
using Nightgift.Game.Notifications;

namespace Nightgift.Game.Services;

/// <summary>The one body of both holders' LoadAdSettings.</summary>
public static class AdSettingsLoader
{
    public const string AssetPath = "NewAdSettings";

    /// <summary>
    /// The configuration asset. Without one the game still plays: the error is logged and an empty
    /// configuration (no units, notifications off) stands in, so nothing later trips over a null.
    /// </summary>
    public static AdSettings Load(GameEngine engine)
    {
        try
        {
            var settings = engine.Resources.Load<AdSettings>(AssetPath);
            if (settings != null) return settings;
            engine.Log.Error("AdSettings not found in Resources folder. Please create one.");
        }
        catch (ContentException e)
        {
            engine.Log.Error(e.Message);
        }
        return new AdSettings
        {
            usePushNotifications = false,
            randomNotification = new RandomNotification { notificationInfos = Array.Empty<NotificationMessage>() },
            dailyNotification = Array.Empty<DailyNotification>(),
        };
    }
}
