using System.Collections;
using Nightgift.Engine.Core;
using Nightgift.Engine.Sequences;
using Nightgift.Engine.UI;

namespace Nightgift.Game.Services;

/// <summary>
/// Stands between a chapter's end and the next scene: five seconds of game time behind its overlay,
/// then the "CountDownAd" interstitial, then the scene once the advertisement has gone.
/// </summary>
[Instance]
public class CountDownAds : Behaviour
{
    public static CountDownAds? instance => InstanceOf<CountDownAds>();
    [Nightgift.Engine.Content.Required] public GameObject? Child;

    /// <summary>The overlay's caption, which says where the countdown leads.</summary>
    public Label? caption;
    public string nightCaption = "The next night begins in";
    public string menuCaption = "Back to the menu in";

    public void StartCountDown(string scene)
    {
        if (caption != null) caption.text = scene == "Main" ? menuCaption : nightCaption;
        Child!.SetActive(true);
        StartSequence(ITimer(scene));
    }

    private IEnumerator ITimer(string scene)
    {
        yield return Wait.Seconds(5f);
        AdsManager.init?.ShowInterstitial("CountDownAd", null);
        var ads = AdsController.Live;
        if (ads?.interstitialAd != null)
            yield return Wait.Until(() => !ads.blackout!.activeInHierarchy);
        Scenes.LoadScene(scene);
    }
}
