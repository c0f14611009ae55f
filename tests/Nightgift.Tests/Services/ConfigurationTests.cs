/*
 * Checks how the advertising controller behaves with the shipped settings asset, a hand-made one
 * and no asset, and how the notification records shuffle and name themselves. The engine tests
 * other than the shipped-asset one go through Fixture, which writes a scene, quick service timings
 * and an optional asset, then loads the scene. They step frames until start-up has finished and
 * read the outcome through the static AdsController.Live and AdsManager.init, so a scene must be
 * loaded before either is touched. The record tests build their objects directly and need no
 * engine.
 */
using Nightgift.Engine.Content;
using Nightgift.Engine.Resources;
using Nightgift.Game.Notifications;
using Nightgift.Game.Services;
using Nightgift.Tests.Engine;
using Xunit;

namespace Nightgift.Tests.Services;

/// <summary>The configuration asset: the shipped one, a hand-made one and none at all.</summary>
public class ConfigurationTests
{
    /// <summary>
    /// The cover starts inactive, so when a test finds it active, showing the ad must have raised
    /// it.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Services
            children:
              - name: Ads
                components:
                  - AdsController: { blackout: Services/Ads/Cover }
                children:
                  - name: Cover
                    active: false
                    components: [Canvas]
              - name: Facade
                components: [AdsManager]
        """;

    /// <summary>
    /// Start-up and loading are kept short enough to finish within the 30 steps the tests take
    /// before looking at the result.
    /// </summary>
    private const string FastServices = "ads: { loadSeconds: 0.1, initSeconds: 0.1, closeSeconds: 0 }\n";

    /// <summary>
    /// A null asset leaves NewAdSettings.yaml unwritten, which is the missing-asset case. Type
    /// registration and the files come before LoadNow, because the scene names AdsController and
    /// AdsManager and its start-up reads the settings. The caller disposes the fixture.
    /// </summary>
    private static EngineFixture Fixture(string? asset)
    {
        var f = new EngineFixture();
        Nightgift.Engine.Content.TypeRegistry.Register(typeof(AdsController).Assembly);
        f.Write("Scenes/Ads.yaml", Scene);
        f.Write("services.yaml", FastServices);
        if (asset != null) f.Write("NewAdSettings.yaml", asset);
        f.Engine.Scenes.LoadNow("Ads");
        return f;
    }

    [Fact]
    public void The_shipped_asset_has_every_placement_an_app_open_unit_and_reminders()
    {
        var g = new TestGame();
        var s = g.Engine.Resources.Load<AdSettings>(AdSettingsLoader.AssetPath)!;
        // The comparison is ordered, so moving a placement in the asset fails here as surely as
        // removing one.
        Assert.Equal(new[] { "PlayAd", "OptionsAd", "PauseAd", "CountDownAd" }, s.iOSInterstitialAds.Select(e => e.name));
        Assert.All(s.iOSInterstitialAds, e => Assert.False(string.IsNullOrEmpty(e.id)));
        Assert.False(string.IsNullOrEmpty(s.AppOpenId));
        Assert.Equal(AdvertisersHandler.GlowwormAds, s.selectediOSAdvertiser);
        Assert.NotEmpty(s.randomNotification!.notificationInfos!);
        Assert.All(s.dailyNotification!, d => Assert.False(string.IsNullOrEmpty(d.notificationInfos?.Body)));
    }

    [Fact]
    public void A_missing_asset_logs_the_error_once_and_the_game_goes_on_without_ads()
    {
        using var f = Fixture(asset: null);
        f.Step(30);
        var ads = AdsController.Live!;
        Assert.Equal(1, f.Engine.Log.Count("error", "AdSettings not found in Resources folder. Please create one."));
        Assert.Empty(ads.adSettings.iOSInterstitialAds);
        Assert.False(ads.adSettings.usePushNotifications);
        Assert.Empty(ads.adSettings.randomNotification!.getRandomNotificationList());
        Assert.Empty(ads.adSettings.dailyNotification!);
        Assert.True(f.Engine.Log.Contains("info", "App open ad failed to load with error: The ad unit id is empty."));
        AdsManager.init!.ShowInterstitial("PlayAd", null);
        Assert.True(f.Engine.Log.Contains("error", "Interstitial ad with name 'PlayAd' not found!"));
        AdsManager.init.ShowRewardVideo("BonusAd", null);
        Assert.True(f.Engine.Log.Contains("error", "Reward ad with name 'BonusAd' not found!"));
        var errors = f.Engine.Log.Entries.Where(e => e.Kind == "error").Select(e => e.Text).ToList();
        // The three are the missing asset and the two failed lookups. The empty app open unit is
        // logged as info and so does not count.
        Assert.Equal(3, errors.Count);
    }

    [Fact]
    public void A_name_is_looked_up_exactly_and_the_first_of_two_entries_wins()
    {
        // The lookup of "PlayAd" passes over "playad" because case matters, then stops at the
        // first match. Both later loads therefore ask for unit-first; unit-lower would mean case
        // was ignored, and unit-second that the last entry won.
        using var f = Fixture("""
            iOSInterstitialAds:
              - { name: playad, id: unit-lower }
              - { name: PlayAd, id: unit-first }
              - { name: PlayAd, id: unit-second }
            AppOpenId: unit-open
            """);
        f.Step(30);
        // Start-up loads "playad", then "PlayAd" twice; the slot holds the last to finish.
        Assert.Equal("unit-first", AdsController.Live!.interstitialAd!.UnitId);
    }

    [Fact]
    public void A_rewarded_ad_grants_its_reward_once_watched_and_its_close_lifts_the_cover()
    {
        using var f = Fixture("""
            iOSRewardAds:
              - { name: BonusAd, id: unit-bonus }
            """);
        f.Step(30);
        var ads = AdsController.Live!;
        var rewards = 0;
        ads.ShowRewardedAd("BonusAd", () => rewards++);
        Assert.True(ads.blackout!.activeInHierarchy);
        var card = ((Nightgift.Engine.Platform.Ads.DesktopAdService)Nightgift.Engine.Platform.Ads.AdServices.For(f.Engine)).Card;
        card.Close(); // closed at once: no reward
        f.Step(3);
        Assert.Equal(0, rewards);
        Assert.False(ads.blackout.activeInHierarchy);
        Assert.True(f.Engine.Log.Contains("info", "Rewarded interstitial ad full screen content closed."));
        f.Step(30); // reloaded
        ads.ShowRewardedAd("BonusAd", () => rewards++);
        f.Step(60 * 5 + 5);
        // The counter is shared by both showings, so one means the second was rewarded and the
        // first, closed early, still has not been.
        Assert.Equal(1, rewards);
        Assert.True(f.Engine.Log.Contains("info", "Rewarded interstitial ad rewarded : 1"));
        // The cover is already down while the ad is still on the card, so after a reward it does
        // not wait for the player's close.
        Assert.False(ads.blackout.activeInHierarchy);
        Assert.NotNull(card.Current); // the card stays until the player closes it
    }
}

public class NotificationRecordTests
{
    private static NotificationMessage M(string t) => new() { Title = t };

    public static TheoryData<string[]> Pools => new()
    {
        Array.Empty<string>(),
        new[] { "only" },
        new[] { "a", "b", "a", "c", "d", "e", "f" }, // "a" twice stays twice
    };

    [Theory]
    [MemberData(nameof(Pools))]
    public void A_shuffled_pool_holds_every_message_once_and_the_pool_keeps_its_order(string[] titles)
    {
        // One message object per distinct title, so the two "a" entries of the last pool are the
        // same object and must be counted twice in the shuffled list.
        var messages = titles.Distinct().ToDictionary(t => t, M);
        var pool = titles.Select(t => messages[t]).ToArray();
        var r = new RandomNotification { notificationInfos = pool };
        // A copy, because a shuffle done in place would change the pool itself and comparing the
        // pool with itself would not show it.
        var before = pool.ToArray();
        var orders = new HashSet<string>();
        for (var i = 0; i < 30; i++)
        {
            var list = r.getRandomNotificationList();
            Assert.Equal(pool.Length, list.Count);
            foreach (var m in messages.Values) Assert.Equal(pool.Count(x => x == m), list.Count(x => x == m));
            // An order is recorded as pool indexes. IndexOf gives the first position for both "a"
            // entries, so the untouched pool reads 0,1,0,3,4,5,6 and swapping the two does not
            // pass for a new order. The seven messages have 2520 distinct orders, so 30 fair draws
            // that all agree are practically impossible.
            orders.Add(string.Join(",", list.Select(m => Array.IndexOf(pool, m))));
        }
        Assert.Equal(before, pool);
        // Independent orders: a pool of several messages comes out in more than one.
        Assert.Equal(titles.Length > 1, orders.Count > 1);
    }

    [Theory]
    [InlineData("", "Daily_")]
    [InlineData("3", "Daily_3")]
    public void A_daily_reminder_is_named_after_its_id_and_never_repeats(string id, string identifier)
    {
        var d = new DailyNotification { id = id };
        Assert.Equal(identifier, d.identifier);
        Assert.False(d.repeats);
        Assert.False(new RandomNotification().repeats);
    }
}
