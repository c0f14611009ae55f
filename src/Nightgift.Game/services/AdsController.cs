/*
 * Loads interstitial, rewarded and app-open advertisements and shows them beneath a cover, holding
 * one object per kind. Awake fetches the settings and the service, then Start requests the listed
 * units and waits for an app-open one to show. Each load callback stores its advertisement and
 * subscribes to its events, and closing requests the next, so loading and showing form a loop.
 * Interstitial and app-open endings meet in EndFullScreen, which runs OnComplete, while an earned
 * reward runs CompleteMethod. The wasShowing flag ties the opened events to OnApplicationPause.
 */
using System.Collections;
using System.Globalization;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform;
using Nightgift.Engine.Platform.Ads;
using Nightgift.Engine.Sequences;

namespace Nightgift.Game.Services;

/// <summary>
/// The one behaviour that talks to the advertising service: loads every configured unit, shows them
/// by placement name behind the <see cref="blackout"/> cover, and shows the app-open advertisement on
/// the splash and the menu and on every return to the foreground that does not end an advertisement.
/// The service calls back on its own thread; every callback is handed to the main thread first.
/// </summary>
[Instance(InstanceRule.First)]
public class AdsController : Behaviour
{
    public static AdsController? Instance => InstanceOf<AdsController>();

    /// <summary>
    /// Filled in Awake. The loader returns an empty configuration instead of null, so the lists can
    /// be walked unchecked.
    /// </summary>
    public AdSettings adSettings = null!;
    [Required] public GameObject? blackout;
    /// <summary>
    /// Gate for ShowInterstitialAd alone: a call that gets through closes it and FadeInPanel opens
    /// it again. Rewarded and app-open advertisements do not consult it.
    /// </summary>
    public bool canShowAds = true;
    public Action? CompleteMethod;
    private IRewardedInterstitialAd? _rewardedInterstitialAd;
    public IInterstitialAd? interstitialAd;
    private IAppOpenAd? appOpenAd;
    public readonly TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);
    private DateTime appOpenExpireTime;
    /// <summary>
    /// Set when an interstitial or rewarded interstitial opens, and used up by the next resume in
    /// OnApplicationPause.
    /// </summary>
    public bool wasShowing;
    public Action? OnComplete;

    /// <summary>Local time, for the app-open expiry; tests move it.</summary>
    internal Func<DateTime> clock = static () => DateTime.Now;

    private GameEngine? _engine;
    private IAdService _ads = null!;
    private MainThreadQueue _main = null!;
    /// <summary>
    /// This relay and the app-open one are built once, as their handlers need no placement name;
    /// the other load callbacks are built per request to carry theirs.
    /// </summary>
    private Action<Reward> _onReward = null!;
    private Action<IAppOpenAd?, AdError?> _onAppOpenLoaded = null!;

    /// <summary>The controller of the running engine, if it is alive.</summary>
    public static AdsController? Live => Instance;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        // The object outlives scene changes, so a later scene can bring a second controller. That
        // one leaves here with its settings, service and queue unset, which is why Start repeats
        // the check before using them.
        if (Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        _engine = engine;
        LoadAdSettings();
        // Placements may ask before the first frame; the service is at hand from now on.
        _ads = AdServices.For(_engine);
        // Has to be set before the relays below are built, because they are handed this queue.
        _main = _engine.MainThread;
        _onReward = MainThreadRelay.Of<Reward>(_main, OnRewardEarned);
        _onAppOpenLoaded = MainThreadRelay.Of<IAppOpenAd?, AdError?>(_main, OnAppOpenLoaded);
    }

    private void LoadAdSettings() => adSettings = AdSettingsLoader.Load(engine);

    protected override void Start()
    {
        if (Instance != this) return;
        _ads.SetPauseAppWhileShowing(true);
        _ads.Initialize(MainThreadRelay.Of<InitializationStatus>(_main, HandleInitCompleteAction));
        foreach (var entry in adSettings.iOSInterstitialAds)
        {
            RequestAndLoadInterstitialAd(entry.name);
            PrintStatus("Ad Name <color=green>" + entry.name + "</color>");
        }
        foreach (var entry in adSettings.iOSRewardAds)
        {
            RequestAndLoadRewardedAd(entry.name);
            PrintStatus("Ad Name <color=green>" + entry.name + "</color>");
        }
        RequestAndLoadAppOpenAd();
        StartSequence(ShowOpenAdDelay());
    }

    /// <summary>
    /// Only reports the state of each adapter; no request waits for it.
    /// </summary>
    private void HandleInitCompleteAction(InitializationStatus status)
    {
        PrintStatus("Initialization complete." + status);
        foreach (var (adapter, state) in status.Adapters)
        {
            if (state == AdapterState.NotReady) PrintStatus("Adapter: " + adapter + " not ready.");
            else if (state == AdapterState.Ready) PrintStatus("Adapter: " + adapter + " is initialized.");
        }
    }

    private static AdRequest CreateAdRequest() => new();

    /// <summary>
    /// Names match exactly, case included, and the first of two equal names wins. Without a match
    /// the result is null, which callers treat like an empty id: they log an error and request or
    /// show nothing.
    /// </summary>
    private static string? FindAdIdByName(List<AdSettings.AdEntry> entries, string? adName)
    {
        foreach (var e in entries)
            if (string.Equals(e.name, adName, StringComparison.Ordinal)) return e.id;
        return null;
    }

    private static void PrintStatus(string message) => Log.Info(message);

    // ---- Interstitial ----

    public void RequestAndLoadInterstitialAd(string? adName)
    {
        PrintStatus("Requesting Interstitial ad.");
        var id = FindAdIdByName(adSettings.iOSInterstitialAds, adName);
        if (string.IsNullOrEmpty(id))
        {
            engine.Log.Error("Interstitial ad with name '" + adName + "' not found!");
            return;
        }
        interstitialAd?.Destroy();
        // The lambda carries adName along, so that the Closed handler can request the same
        // placement again.
        _ads.LoadInterstitial(id, CreateAdRequest(),
            MainThreadRelay.Of<IInterstitialAd?, AdError?>(_main, (ad, error) => OnInterstitialLoaded(adName, ad, error)));
    }

    private void OnInterstitialLoaded(string? adName, IInterstitialAd? ad, AdError? error)
    {
        if (error != null)
        {
            PrintStatus("Interstitial ad failed to load with error: " + error.Message);
            // A ShowInterstitialAd call that found nothing ready has left its callback in
            // OnComplete. Ending here runs it, so the game goes on although no advertisement came.
            OnAdIntertitialClosed();
            return;
        }
        if (ad == null)
        {
            PrintStatus("Interstitial ad failed to load.");
            return;
        }
        PrintStatus("Interstitial ad loaded.");
        interstitialAd = ad;
        ad.Opened += MainThreadRelay.Of(_main, () =>
        {
            PrintStatus("Interstitial ad opening.");
            wasShowing = true;
        });
        ad.Closed += MainThreadRelay.Of(_main, () =>
        {
            PrintStatus("Interstitial ad closed.");
            // Requesting first destroys the spent advertisement and starts the next load before
            // OnComplete runs, since that callback may itself ask for another.
            RequestAndLoadInterstitialAd(adName);
            OnAdIntertitialClosed();
        });
        ad.ImpressionRecorded += MainThreadRelay.Of(_main, static () => PrintStatus("Interstitial ad recorded an impression."));
        ad.Clicked += MainThreadRelay.Of(_main, static () => PrintStatus("Interstitial ad recorded a click."));
        ad.FailedToShow += MainThreadRelay.Of<AdError>(_main, e =>
        {
            PrintStatus("Interstitial ad failed to show with error: " + e.Message);
            // The cover went up before Show, so a failure has to lower it too, and the caller's
            // callback still runs.
            OnAdIntertitialClosed();
        });
        ad.Paid += MainThreadRelay.Of<AdValue>(_main, static v => PrintStatus(string.Format(CultureInfo.InvariantCulture,
            "{0} (currency: {1}, value: {2}", "Interstitial ad received a paid event.", v.CurrencyCode, v.Value)));
    }

    private void OnAdIntertitialClosed() => EndFullScreen();

    private void OnOpenAdClosed() => EndFullScreen();

    /// <summary>
    /// Reached on closing, on a failure to show and on a load error, so it must also cope when
    /// nothing was on screen: with no callback waiting it only lowers the cover.
    /// </summary>
    private void EndFullScreen()
    {
        // The callback is taken out and the cover lifted before it runs, so a callback that asks
        // for another advertisement keeps its own callback and its own cover.
        var done = OnComplete;
        OnComplete = null;
        blackout!.SetActive(false);
        done?.Invoke();
    }

    /// <summary>
    /// The callback is stored only if the gate is open and the name has an id; EndFullScreen runs
    /// it later, never this method directly.
    /// </summary>
    public void ShowInterstitialAd(string? adName, Action? onFinish)
    {
        if (canShowAds)
        {
            PrintStatus("Log: Show Interstitial.");
            canShowAds = false;
            var id = FindAdIdByName(adSettings.iOSInterstitialAds, adName);
            if (string.IsNullOrEmpty(id))
            {
                engine.Log.Error("Interstitial ad with name '" + adName + "' not found!");
            }
            else
            {
                // Stored before Show, so the closing or failure event finds it whenever it
                // arrives.
                OnComplete = onFinish;
                if (interstitialAd != null && interstitialAd.CanShowAd())
                {
                    blackout!.SetActive(true);
                    interstitialAd.Show();
                }
                else
                {
                    PrintStatus("Interstitial ad is not ready yet.");
                    RequestAndLoadInterstitialAd(adName);
                }
            }
        }
        StartSequence(FadeInPanel());
    }

    /// <summary>
    /// Nothing fades here: it waits one second and reopens the gate that ShowInterstitialAd closed.
    /// </summary>
    private IEnumerator FadeInPanel()
    {
        yield return Wait.Seconds(1f);
        canShowAds = true;
    }

    // ---- Rewarded interstitial ----

    public void RequestAndLoadRewardedAd(string? adName)
    {
        PrintStatus("Requesting Rewarded ad.");
        var id = FindAdIdByName(adSettings.iOSRewardAds, adName);
        if (string.IsNullOrEmpty(id))
        {
            engine.Log.Error("Reward ad with name '" + adName + "' not found!");
            return;
        }
        _ads.LoadRewardedInterstitial(id, CreateAdRequest(),
            MainThreadRelay.Of<IRewardedInterstitialAd?, AdError?>(_main, (ad, error) => OnRewardedLoaded(adName, ad, error)));
    }

    private void OnRewardedLoaded(string? adName, IRewardedInterstitialAd? ad, AdError? error)
    {
        // A failed load is only logged. CompleteMethod stays untouched because it stands for an
        // earned reward, and none was earned.
        if (error != null)
        {
            engine.Log.Error("Rewarded interstitial ad failed to load an ad with error : " + error);
            return;
        }
        if (ad == null)
        {
            engine.Log.Error("Unexpected error: Rewarded interstitial load event fired with null ad and null error.");
            return;
        }
        PrintStatus("Rewarded interstitial ad loaded with response : " + (ad.GetResponseInfo()?.ToString() ?? ""));
        _rewardedInterstitialAd = ad;
        ad.Paid += MainThreadRelay.Of<AdValue>(_main, static v => PrintStatus(string.Format(CultureInfo.InvariantCulture,
            "Rewarded interstitial ad paid {0} {1}.", v.Value, v.CurrencyCode)));
        ad.ImpressionRecorded += MainThreadRelay.Of(_main, static () => PrintStatus("Rewarded interstitial ad recorded an impression."));
        ad.Clicked += MainThreadRelay.Of(_main, static () => PrintStatus("Rewarded interstitial ad was clicked."));
        ad.Opened += MainThreadRelay.Of(_main, () =>
        {
            PrintStatus("Rewarded interstitial ad full screen content opened.");
            wasShowing = true;
        });
        ad.Closed += MainThreadRelay.Of(_main, () =>
        {
            PrintStatus("Rewarded interstitial ad full screen content closed.");
            // Requests a replacement under the same name, so a later ShowRewardedAd can find one
            // ready.
            RequestAndLoadRewardedAd(adName);
            // Closed before the reward or after it, the cover goes with the advertisement.
            blackout!.SetActive(false);
        });
        ad.FailedToShow += MainThreadRelay.Of<AdError>(_main, e =>
        {
            engine.Log.Error("Rewarded interstitial ad failed to open full screen content with error : " + (e?.ToString() ?? ""));
            RequestAndLoadRewardedAd(adName);
            // Nothing else would ever lift the cover, and the countdown waits for it.
            blackout!.SetActive(false);
        });
    }

    /// <summary>
    /// The callback runs only when a reward is earned. An unknown name, an advertisement that is
    /// not ready, a failure or an early close does not run it, so a caller cannot use it to learn
    /// that the attempt is over.
    /// </summary>
    public void ShowRewardedAd(string? adName, Action? completeMethod)
    {
        PrintStatus("Log: Show Rewarded.");
        CompleteMethod = completeMethod;
        var id = FindAdIdByName(adSettings.iOSRewardAds, adName);
        if (string.IsNullOrEmpty(id))
        {
            engine.Log.Error("Reward ad with name '" + adName + "' not found!");
            return;
        }
        if (_rewardedInterstitialAd != null && _rewardedInterstitialAd.CanShowAd())
        {
            // Raised before Show; the reward, closing or failure handler lowers it, whichever
            // comes first, and lowering it again does no harm.
            blackout!.SetActive(true);
            _rewardedInterstitialAd.Show(_onReward);
            return;
        }
        // Without a live manager the player simply gets no notice. The load that follows serves a
        // later call; this one is not retried when it arrives.
        QuorvelStudioManager.Live?.ShowNoAdNotification();
        RequestAndLoadRewardedAd(adName);
        engine.Log.Error("Rewarded interstitial ad is not ready yet.");
    }

    /// <summary>
    /// The amount is only logged; what the player receives is decided by CompleteMethod, which runs
    /// while the cover is still up.
    /// </summary>
    private void OnRewardEarned(Reward reward)
    {
        PrintStatus("Rewarded interstitial ad rewarded : " + reward.Amount.ToString(CultureInfo.InvariantCulture));
        CompleteMethod?.Invoke();
        blackout!.SetActive(false);
    }

    // ---- App open ----

    public bool IsAppOpenAdAvailable => appOpenAd != null && appOpenAd.CanShowAd() && clock() < appOpenExpireTime;

    public void RequestAndLoadAppOpenAd()
    {
        PrintStatus("Requesting App Open ad.");
        // Destroying also clears the field, so IsAppOpenAdAvailable stays false until the new load
        // arrives and a resume in between shows nothing.
        if (appOpenAd != null) DestroyAppOpenAd();
        _ads.LoadAppOpen(adSettings.AppOpenId, CreateAdRequest(), _onAppOpenLoaded);
    }

    public void DestroyAppOpenAd()
    {
        if (appOpenAd == null) return;
        appOpenAd.Destroy();
        appOpenAd = null;
    }

    private void OnAppOpenLoaded(IAppOpenAd? ad, AdError? error)
    {
        if (error != null)
        {
            PrintStatus("App open ad failed to load with error: " + error.Message);
            OnOpenAdClosed();
            return;
        }
        if (ad == null)
        {
            PrintStatus("App open ad failed to load.");
            OnOpenAdClosed();
            return;
        }
        PrintStatus("App Open ad loaded. Please background the app and return.");
        appOpenAd = ad;
        // One loaded at 09:00 counts as available until just before 13:00; at 13:00 exactly the
        // strict comparison in IsAppOpenAdAvailable fails. Both sides must read the same clock.
        appOpenExpireTime = clock() + APPOPEN_TIMEOUT;
        ad.Opened += MainThreadRelay.Of(_main, static () => PrintStatus("App open ad opened."));
        ad.Closed += MainThreadRelay.Of(_main, () =>
        {
            PrintStatus("App open ad closed.");
            OnOpenAdClosed();
            // The closed advertisement is still held in appOpenAd; this call destroys it and loads
            // the next one for a later resume.
            RequestAndLoadAppOpenAd();
        });
        ad.ImpressionRecorded += MainThreadRelay.Of(_main, static () => PrintStatus("App open ad recorded an impression."));
        ad.Clicked += MainThreadRelay.Of(_main, static () => PrintStatus("App open ad recorded a click."));
        ad.FailedToShow += MainThreadRelay.Of<AdError>(_main, e =>
        {
            PrintStatus("App open ad failed to show with error: " + e.Message);
            OnOpenAdClosed();
            // Renewed as on closing, so one that failed to show is not tried again at the next
            // resume.
            RequestAndLoadAppOpenAd();
        });
        ad.Paid += MainThreadRelay.Of<AdValue>(_main, static v => PrintStatus(string.Format(CultureInfo.InvariantCulture,
            "{0} (currency: {1}, value: {2}", "App open ad received a paid event.", v.CurrencyCode, v.Value)));
    }

    /// <summary>
    /// Returns quietly unless an advertisement is loaded, showable and unexpired, so callers need
    /// no check of their own. The cover it raises comes down in EndFullScreen, through the Closed
    /// or FailedToShow handler.
    /// </summary>
    private void ShowAppOpenAd()
    {
        PrintStatus("Log: Show Open Ad.");
        if (!IsAppOpenAdAvailable) return;
        PrintStatus("Log:Should Show Open Ad.");
        blackout!.SetActive(true);
        PrintStatus("blackout is " + (blackout.activeInHierarchy ? "True" : "False"));
        appOpenAd!.Show();
    }

    /// <summary>
    /// Started once, from Start. It waits as long as loading takes and only then reads the active
    /// scene, so if the player has already left Splash and Main, nothing is shown and the sequence
    /// ends.
    /// </summary>
    private IEnumerator ShowOpenAdDelay()
    {
        yield return Wait.Until(() => IsAppOpenAdAvailable);
        var scene = Scenes.ActiveSceneName;
        if (scene == "Splash" || scene == "Main") ShowAppOpenAd();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) return;
        // When an interstitial has opened, the next resume finds the flag set, clears it and stops
        // here. The resume after that, say from a switch to another app, goes on to ShowAppOpenAd,
        // in whatever scene is active.
        if (wasShowing)
        {
            wasShowing = false;
            return;
        }
        ShowAppOpenAd();
    }
}
