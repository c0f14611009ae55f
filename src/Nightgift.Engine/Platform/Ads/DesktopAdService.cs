using Nightgift.Engine.Core;

namespace Nightgift.Engine.Platform.Ads;

/// <summary>
/// The advertising service on the desktop. Loads complete after <see cref="AdServiceSettings.LoadSeconds"/>
/// of the engine's unscaled time and fill by chance; an advertisement is a full-screen card over the
/// game (<see cref="AdCard"/>). Everything falls due on the engine's clock and is raised on the
/// service's own thread; a headless run with the same seed raises the same events in the same frames.
/// </summary>
public sealed class DesktopAdService : IAdService
{
    private static readonly TimeSpan FlushTimeout = TimeSpan.FromSeconds(2);

    private readonly GameEngine _engine;
    private readonly object _gate = new();
    private readonly PriorityQueue<AdWork, (double Due, long Order)> _schedule = new();
    private readonly AdEventThread _thread;
    private readonly int _mainThread;
    private long _order;
    private int _loads;
    private int _promotion;
    private bool _warnedLate;
    private Random _random;
    private AdServiceHost? _host;
    private readonly Action _postPause, _postResume;

    internal DesktopAdService(GameEngine engine)
    {
        _engine = engine;
        _mainThread = Environment.CurrentManagedThreadId;
        Settings = AdServiceSettings.Load(engine);
        _random = Settings.Seed == 0 ? new Random() : new Random(Settings.Seed);
        _thread = new AdEventThread(e => _engine.MainThread.Post(() => _engine.Log.Error("Ad service callback failed: " + e.Message)));
        Action pause = () => _engine.ApplicationPause(true), resume = () => _engine.ApplicationPause(false);
        _postPause = () => _engine.MainThread.Post(pause);
        _postResume = () => _engine.MainThread.Post(resume);
        EnsureHost();
    }

    /// <summary>How the service behaves; tests change it to force an outcome.</summary>
    public AdServiceSettings Settings { get; }

    public bool PauseAppWhileShowing { get; private set; }

    /// <summary>The advertisement on screen, if any.</summary>
    public DesktopAd? Showing => _host is { gameObject.IsAlive: true } h ? h.Card.Current : null;

    /// <summary>The card (its object is named "AdCard"; the close button "AdClose").</summary>
    public AdCard Card => EnsureHost().Card;

    /// <summary>Managed id of the service's thread while it raises events.</summary>
    public int EventThreadId => _thread.ThreadId;

    /// <summary>Restarts the service's choices from a seed (tests).</summary>
    public void Reseed(int seed)
    {
        lock (_gate) _random = new Random(seed);
    }

    public void SetPauseAppWhileShowing(bool pause) => PauseAppWhileShowing = pause;

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        var status = new InitializationStatus(Settings.Adapters.ToArray());
        Schedule(Settings.InitSeconds, AdWork.Completion(() => onComplete(status)));
    }

    public void LoadInterstitial(string? unitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded)
    {
        var (ad, error) = Decide(unitId, AdFormat.Interstitial);
        Schedule(Settings.LoadSeconds, AdWork.Completion(() => onLoaded((IInterstitialAd?)ad, error)));
    }

    public void LoadRewardedInterstitial(string? unitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> onLoaded)
    {
        var (ad, error) = Decide(unitId, AdFormat.RewardedInterstitial);
        Schedule(Settings.LoadSeconds, AdWork.Completion(() => onLoaded((IRewardedInterstitialAd?)ad, error)));
    }

    public void LoadAppOpen(string? unitId, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded)
    {
        var (ad, error) = Decide(unitId, AdFormat.AppOpen);
        Schedule(Settings.LoadSeconds, AdWork.Completion(() => onLoaded((IAppOpenAd?)ad, error)));
    }

    /// <summary>The outcome of a load is drawn when it is asked for, so the order of requests fixes the outcomes.</summary>
    private (DesktopAd? Ad, AdError? Error) Decide(string? unitId, AdFormat format)
    {
        if (string.IsNullOrEmpty(unitId)) return (null, new AdError(AdError.InvalidRequest, "The ad unit id is empty."));
        int n;
        bool filled, withError;
        lock (_gate)
        {
            n = ++_loads;
            filled = _random.NextDouble() < Settings.Fill;
            withError = Settings.LoadFailure switch
            {
                AdLoadFailure.Error => true,
                AdLoadFailure.Neither => false,
                _ => _random.Next(2) == 0,
            };
        }
        if (!filled) return withError ? (null, new AdError(AdError.NoFill, "No fill.")) : (null, null);
        var adapters = Settings.Adapters;
        var info = new ResponseInfo("desktop-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture),
            adapters.Count > 0 ? adapters[0].Key : "HouseDesktop", unitId);
        DesktopAd ad = format switch
        {
            AdFormat.Interstitial => new DesktopInterstitialAd(this, unitId, info),
            AdFormat.RewardedInterstitial => new DesktopRewardedInterstitialAd(this, unitId, info),
            _ => new DesktopAppOpenAd(this, unitId, info),
        };
        return (ad, null);
    }

    /// <summary>Puts the card up (main thread), or reports why it cannot.</summary>
    internal void Show(DesktopAd ad)
    {
        var card = EnsureHost().Card;
        AdError? error;
        lock (_gate)
        {
            error = ad.IsDestroyed ? new AdError(AdError.Destroyed, "The ad was destroyed.")
                : ad.WasShown ? new AdError(AdError.AlreadyUsed, "The ad has already been shown.")
                : card.Current != null ? new AdError(AdError.AnotherAdShowing, "Another ad is already showing.")
                : _random.NextDouble() < Settings.ShowFailure ? new AdError(AdError.ShowFailed, "The ad failed to show.")
                : null;
        }
        if (error != null)
        {
            Schedule(0, AdWork.Event(AdWorkKind.FailedToShow, ad, error));
            return;
        }
        ad.WasShown = true;
        var promos = Settings.Promotions;
        var promo = promos.Count == 0 ? new AdPromotion("", "") : promos[_promotion++ % promos.Count];
        card.Present(ad, promo, Settings.CloseSeconds, ad.Format == AdFormat.RewardedInterstitial ? Settings.RewardSeconds : -1);
        long micros;
        lock (_gate) micros = 1000 + _random.Next(9000);
        Schedule(0, AdWork.Event(AdWorkKind.Opened, ad));
        Schedule(0, AdWork.Event(AdWorkKind.Impression, ad));
        Schedule(0, AdWork.Event(AdWorkKind.Paid, ad, new AdValue(micros, Settings.Currency)));
    }

    /// <summary>
    /// The application's pause or resume around a full-screen advertisement, told to the game's
    /// behaviours in the order of the ad's own events, as the platform reports them.
    /// </summary>
    internal void ReportApplicationPause(bool paused) =>
        Schedule(0, AdWork.Completion(paused ? _postPause : _postResume));

    internal void CardClosed(DesktopAd ad) => Schedule(0, AdWork.Event(AdWorkKind.Closed, ad));

    internal void CardClicked(DesktopAd ad) => Schedule(0, AdWork.Event(AdWorkKind.Clicked, ad));

    internal void RewardEarned(DesktopAd ad) =>
        Schedule(0, AdWork.Event(AdWorkKind.Reward, ad, new Reward(Settings.RewardAmount, Settings.RewardType)));

    private void Schedule(double delay, in AdWork work)
    {
        var due = _engine.Time.unscaledTime + delay;
        lock (_gate) _schedule.Enqueue(work, (due, _order++));
        if (Environment.CurrentManagedThreadId == _mainThread) EnsureHost();
    }

    /// <summary>Once a frame on the main thread: hands what has fallen due to the service's thread.</summary>
    internal void Pump()
    {
        var now = _engine.Time.unscaledTime + 1e-9;
        var handed = 0;
        lock (_gate)
        {
            while (_schedule.TryPeek(out var w, out var at) && at.Due <= now)
            {
                _schedule.Dequeue();
                _thread.Enqueue(w);
                handed++;
            }
        }
        if (handed == 0) return;
        if (!_thread.Flush(FlushTimeout) && !_warnedLate)
        {
            _warnedLate = true;
            _engine.Log.Warning("The advertising service's callbacks are running late.");
        }
    }

    /// <summary>
    /// Raises a burst of one ad's events as if the service sent them, and waits until they are raised
    /// (the dispatch benchmark). Paid events carry a new value each, their own data.
    /// </summary>
    public void RaiseBurst(IFullScreenAd ad, int count, bool paid)
    {
        var a = (DesktopAd)ad;
        for (var i = 0; i < count; i++)
            _thread.Enqueue(paid ? AdWork.Event(AdWorkKind.Paid, a, new AdValue(i, Settings.Currency)) : AdWork.Event(AdWorkKind.Impression, a));
        _thread.Flush(FlushTimeout);
    }

    private AdServiceHost EnsureHost()
    {
        if (_host is { gameObject.IsAlive: true }) return _host;
        _host = AdServiceHost.Create(_engine, this);
        return _host;
    }
}
