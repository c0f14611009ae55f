using Nightgift.Engine.Content;
using System.Collections;
using Nightgift.Engine.Core;
using Nightgift.Engine.Text;
using Nightgift.Engine.UI;

namespace Nightgift.Game.Services;

/// <summary>
/// Stands between a chapter's end and the next scene: five seconds of game time behind its overlay,
/// then the "CountDownAd" interstitial, then the scene once the advertisement has gone.
/// </summary>
[Instance]
public class CountDownAds : Behaviour, Nightgift.Engine.Content.IContentCheck
{
    public static CountDownAds? instance => InstanceOf<CountDownAds>();
    [Nightgift.Engine.Content.Required] public GameObject? Child;

    /// <summary>The overlay's caption, which says where the countdown leads.</summary>
    public Label? caption;

    /// <summary>The caption's interface text on the way to the next chapter: a scene places the countdown
    /// with "countdown.night" where a night passes, "countdown.on" where the same night goes on.</summary>
    public string nextKey = "countdown.night";
    public string menuKey = "countdown.menu";

    public string? CheckContent(Nightgift.Engine.Content.ContentLookup lookup) =>
        !lookup.Texts.Has(nextKey) ? $"nextKey '{nextKey}' is no interface text"
        : !lookup.Texts.Has(menuKey) ? $"menuKey '{menuKey}' is no interface text" : null;

    public void StartCountDown(string scene)
    {
        if (caption != null) caption.key = scene == "Main" ? menuKey : nextKey;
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
        engine.Scenes.LoadScene(scene);
    }
}
