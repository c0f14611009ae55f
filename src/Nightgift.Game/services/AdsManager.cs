using Nightgift.Engine.Core;

namespace Nightgift.Game.Services;

/// <summary>The game's door to advertising: placements ask here by name and never wait for the advertisement.</summary>
[Instance(InstanceRule.First)]
public class AdsManager : Behaviour
{
    public static AdsManager? init => InstanceOf<AdsManager>();

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
    }

    public void ShowInterstitial(string AdName, Action? onFinish) => AdsController.Live?.ShowInterstitialAd(AdName, onFinish);

    public void ShowRewardVideo(string AdName, Action? CallBack) => AdsController.Live?.ShowRewardedAd(AdName, CallBack);
}
