namespace Nightgift.Engine.Platform.Ads;

public enum AdFormat { Interstitial, RewardedInterstitial, AppOpen }

/// <summary>
/// One advertisement of the desktop service. Its events are raised on the service's thread; a
/// subscriber that throws is reported and the thread carries on with the next event.
/// </summary>
public abstract class DesktopAd : IFullScreenAd
{
    private protected readonly DesktopAdService Service;

    private protected DesktopAd(DesktopAdService service, AdFormat format, string unitId, ResponseInfo response)
    {
        Service = service;
        Format = format;
        UnitId = unitId;
        Response = response;
    }

    public AdFormat Format { get; }
    public string UnitId { get; }
    internal ResponseInfo Response { get; }

    /// <summary>Shown once: a shown ad cannot be shown again.</summary>
    public bool WasShown { get; internal set; }
    public bool IsDestroyed { get; private set; }

    internal Action<Reward>? RewardCallback;

    public bool CanShowAd() => !WasShown && !IsDestroyed;

    public event Action? Opened;
    public event Action? Closed;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action<AdError>? FailedToShow;
    public event Action<AdValue>? Paid;

    /// <summary>Nothing is shown from it any more; a card already on screen still ends and reports its close.</summary>
    public void Destroy() => IsDestroyed = true;

    internal void Raise(AdWorkKind kind, object? data)
    {
        switch (kind)
        {
            case AdWorkKind.Opened: Opened?.Invoke(); break;
            case AdWorkKind.Closed: Closed?.Invoke(); break;
            case AdWorkKind.Impression: ImpressionRecorded?.Invoke(); break;
            case AdWorkKind.Clicked: Clicked?.Invoke(); break;
            case AdWorkKind.FailedToShow: FailedToShow?.Invoke((AdError)data!); break;
            case AdWorkKind.Paid: Paid?.Invoke((AdValue)data!); break;
            case AdWorkKind.Reward: RewardCallback?.Invoke((Reward)data!); break;
        }
    }
}

public sealed class DesktopInterstitialAd : DesktopAd, IInterstitialAd
{
    internal DesktopInterstitialAd(DesktopAdService s, string unitId, ResponseInfo r) : base(s, AdFormat.Interstitial, unitId, r) { }

    public void Show() => Service.Show(this);
}

public sealed class DesktopAppOpenAd : DesktopAd, IAppOpenAd
{
    internal DesktopAppOpenAd(DesktopAdService s, string unitId, ResponseInfo r) : base(s, AdFormat.AppOpen, unitId, r) { }

    public void Show() => Service.Show(this);
}

public sealed class DesktopRewardedInterstitialAd : DesktopAd, IRewardedInterstitialAd
{
    internal DesktopRewardedInterstitialAd(DesktopAdService s, string unitId, ResponseInfo r) : base(s, AdFormat.RewardedInterstitial, unitId, r) { }

    public void Show(Action<Reward> onReward)
    {
        RewardCallback = onReward;
        Service.Show(this);
    }

    public ResponseInfo? GetResponseInfo() => Response;
}
