using Nightgift.Engine.Input;
using Nightgift.Game.Services;
using Xunit;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Tests.Services;

/// <summary>An advertisement card covers the game the way a phone's would: keys and clicks meant for it never reach the game.</summary>
public class AdCardInputTests
{
    [Fact]
    public void While_a_card_is_up_presses_do_not_reach_the_dialogue_and_after_the_close_they_do()
    {
        var g = AdsHarness.Game("TestDialogue");
        g.LetAdsLoad();
        var box = DialogueBox.instance!;
        var calls = 0;
        box.StartDialogue(0, 0, () => calls++);
        g.StepUntil(() => box.state == 2, 20);

        AdsManager.init!.ShowInterstitial("PlayAd", null);
        g.StepUntil(() => g.Service().Showing != null, 2);
        g.Press(Key.Space);
        g.Press(Key.Return);
        g.Tap("AdPanel");
        Assert.Equal(0, calls);
        Assert.Equal(2, box.state);

        g.CloseAd();
        g.Step();
        Assert.False(g.Engine.Input.Modal);
        g.Press(Key.Space);
        Assert.Equal(1, calls);
    }
}
