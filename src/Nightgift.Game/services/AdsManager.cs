using Nightgift.Engine.Core;

namespace Nightgift.Game.Services;

/// <summary>The game's door to advertising: placements ask here by name and never wait for the advertisement.</summary>
public class AdsManager : Behaviour
{
    public static AdsManager? init;

    private GameEngine? _engine;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        // A facade left by an earlier engine (tests run many) is as good as none.
        if (init == null || init._engine != GameEngine.Current || !init.gameObject.IsAlive) init = this;
        _engine = GameEngine.Current;
    }

    public void ShowInterstitial(string AdName, Action? onFinish) => AdsController.Live?.ShowInterstitialAd(AdName, onFinish);

    public void ShowRewardVideo(string AdName, Action? CallBack) => AdsController.Live?.ShowRewardedAd(AdName, CallBack);
}
