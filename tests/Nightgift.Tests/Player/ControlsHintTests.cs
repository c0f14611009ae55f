/*
 * Plays whole games a frame at a time and reads the text and alpha of the hint's label. The first
 * test builds the room twice in one engine and once in another, so it tells a record kept per
 * engine from one kept per room. The second keeps a dialogue box up and watches the hint's own
 * clock as well as its alpha.
 */
using Nightgift.Game.Player;
using Nightgift.Game.Shell;
using Xunit;

namespace Nightgift.Tests.Player;

/// <summary>The line naming the controls, the first time the player is free in a session (one running game).</summary>
public class ControlsHintTests
{
    private static Nightgift.Engine.UI.Label Label(PlayerRoom room) => room.Get<ControlsHint>("ControlsHint").label!;

    private static float Alpha(PlayerRoom room) => Label(room).color.a;

    [Theory]
    [InlineData(SettingKeys.LookMouse, "Mouse  look     W A S D  walk     Shift  sprint     Click or E  use     Esc  pause")]
    [InlineData(SettingKeys.LookDrag, "Drag  look     Stick or W A S D  walk     Shift  sprint     Tap or E  use     Esc  pause")]
    public void It_waits_for_the_player_to_be_free_fades_in_and_out_once_a_session(int look, string text)
    {
        using (var room = new PlayerRoom(look: look))
        {
            room.Engine.Scenes.LoadNow("Room");
            room.Manager.LockAll(); // an opening cutscene holds him
            room.StepSeconds(3);
            Assert.Equal(0f, Alpha(room));

            room.Manager.UnlockAll();
            room.StepSeconds(0.4);
            var rising = Alpha(room);
            // Caught partway through the fade: the bounds rule out a hint that has not begun as
            // well as one that appears at once.
            Assert.InRange(rising, 0.05f, 0.9f);
            room.StepSeconds(2);
            Assert.True(Alpha(room) > rising);
            Assert.Equal(text, Label(room).text);
            room.StepSeconds(6);
            // About 8.4 s after the unlock, the fade in, the hold and the fade out must all be
            // over.
            Assert.Equal(0f, Alpha(room));
            Assert.True(ControlsHint.ShownIn(room.Engine));

            // The same game, the room built again: shown already this session.
            room.Load();
            room.StepSeconds(2);
            Assert.Equal(0f, Alpha(room));
        }
        // A game started anew shows it again.
        using (var again = new PlayerRoom(look: look))
        {
            Assert.False(ControlsHint.ShownIn(again.Engine));
            again.Load();
            again.StepSeconds(2);
            Assert.True(Alpha(again) > 0.5f);
        }
    }

    [Fact]
    public void While_a_dialogue_box_is_up_the_hint_waits_unseen_and_shows_once_it_is_gone()
    {
        var g = new TestGame("ReadablesTest");
        var box = Nightgift.Game.Dialogue.Dialogue.instance!;
        box.StartDialogue(0, 0, null);
        g.Step();
        var hint = g.Find("ControlsHint").GetComponent<ControlsHint>()!;
        g.StepSeconds(3);
        Assert.Equal(0f, hint.label!.color.a);
        // Alpha alone would not tell a waiting hint from one using up its time unseen, so the
        // clock is checked too.
        var waited = hint.shownFor;
        Assert.True(waited < 0.1f, $"the hint ran {waited:F2} s under the box");

        g.Press(Nightgift.Engine.Input.Key.Space);
        g.Press(Nightgift.Engine.Input.Key.Space);
        Assert.False(box.background!.enabled);
        g.StepSeconds(2);
        Assert.True(hint.label.color.a > 0.5f);
    }
}
