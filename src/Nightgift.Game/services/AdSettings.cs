using Nightgift.Game.Notifications;

namespace Nightgift.Game.Services;

/// <summary>
/// The advertising and reminder configuration, the data asset "NewAdSettings". Shared read-only by
/// everyone who reaches it; nothing writes it at run time.
/// </summary>
public class AdSettings
{
    public bool ShowIos;
    public AdvertisersHandler selectediOSAdvertiser = AdvertisersHandler.None;
    public List<AdEntry> iOSInterstitialAds = new();
    public List<AdEntry> iOSRewardAds = new();
    public List<AdEntry> iOSMetaInterstitialAds = new();
    public List<AdEntry> iOSMetaRewardAds = new();
    public string? AppOpenId;
    public string? OneSignalKey;
    public bool usePushNotifications;
    public RandomNotification? randomNotification;
    public DailyNotification[]? dailyNotification;

    /// <summary>An advertising unit under the placement name callers ask for.</summary>
    public class AdEntry
    {
        public string? name;
        public string? id;
    }
}
