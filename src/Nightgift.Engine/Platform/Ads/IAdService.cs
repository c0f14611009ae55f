namespace Nightgift.Engine.Platform.Ads;

/// <summary>
/// The advertising service. Completions and ad events arrive on the service's own thread, never on
/// the main thread: whoever touches scene objects from them hands them to the main thread first.
/// Loads, shows and destroys are asked for on the main thread.
/// </summary>
public interface IAdService
{
    /// <summary>Asks the service to pause the application while a full-screen ad is in front (honoured on one phone system only).</summary>
    void SetPauseAppWhileShowing(bool pause);

    /// <summary>Starts the service; the completion gets the adapters' states.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    /// <summary>Loads an interstitial; the completion gets the ad, or an error, or (rarely) neither.</summary>
    void LoadInterstitial(string? unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded);

    void LoadRewardedInterstitial(string? unitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> onLoaded);

    void LoadAppOpen(string? unitId, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded);
}

/// <summary>A loaded full-screen advertisement and what it reports while it is shown.</summary>
public interface IFullScreenAd
{
    string UnitId { get; }

    /// <summary>True while the ad is loaded, not yet shown and not destroyed.</summary>
    bool CanShowAd();

    event Action? Opened;
    event Action? Closed;
    event Action? ImpressionRecorded;
    event Action? Clicked;
    event Action<AdError>? FailedToShow;
    event Action<AdValue>? Paid;
}

public interface IInterstitialAd : IFullScreenAd
{
    void Show();
    void Destroy();
}

public interface IAppOpenAd : IFullScreenAd
{
    void Show();
    void Destroy();
}

public interface IRewardedInterstitialAd : IFullScreenAd
{
    /// <summary>Shows the ad; <paramref name="onReward"/> runs (on the service's thread) once it has been watched to the end.</summary>
    void Show(Action<Reward> onReward);

    ResponseInfo? GetResponseInfo();
}
