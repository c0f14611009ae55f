using System.Numerics;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Game.Chapters;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;
using Nightgift.Game.Player;
using Xunit;

namespace Nightgift.Tests.Player;

/// <summary>While lines play outside a cutscene the view eases round to the speaker, and leaves a player who looks away alone.</summary>
public class TurnToSpeakerTests
{
    private static PlayerMovement Movement => PlayerManager.instance!.movement!;

    private static float Delta(float to, float from)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>Yaw and pitch of the view that looks from the eye straight at a point.</summary>
    private static (float Yaw, float Pitch) AnglesTo(Vector3 point)
    {
        var d = point - Movement.cam!.position;
        var flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        return (MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg, -MathF.Atan2(d.Y, flat) * MathX.Rad2Deg);
    }

    [Fact]
    public void Held_still_with_his_back_to_the_speaker_the_view_eases_round_to_her_face_without_a_snap()
    {
        var game = new TestGame("Sandbox");
        game.Step(2);
        var face = game.World.FindActiveByName("Talker")!.FindChild("Figure/Body/Head/Face")!.transform;
        var body = Movement.rb!.transform;
        // Before her, looking at her, then use her: she holds him while she talks.
        Movement.UpdatePosAndAngle(face.position + new Vector3(1.8f, -face.position.Y, 0), Vector3.Zero);
        game.Step();
        var (yaw, pitch) = AnglesTo(face.position);
        Movement.UpdatePosAndAngle(body.position, new Vector3(pitch, yaw, 0));
        game.Step();
        game.Press(Key.E);
        game.StepUntil(() => DialogueBox.instance!.lineShown >= 0, 2);
        Assert.True(Movement.lockCam);

        // Something turns him away (as a placement would): the view comes back, a little each frame.
        Movement.UpdatePosAndAngle(body.position, new Vector3(0, yaw + 120f, 0));
        Movement.Look();
        var last = Movement.mouseY;
        var largest = 0f;
        for (var i = 0; i < 240; i++)
        {
            game.Step();
            largest = MathF.Max(largest, MathF.Abs(Delta(Movement.mouseY, last)));
            last = Movement.mouseY;
        }
        Assert.InRange(largest, 0.1f, 80f / 60f + 0.01f);
        var (y, p) = AnglesTo(face.position);
        Assert.InRange(MathF.Abs(Delta(y, Movement.mouseY)), 0f, 2f);
        // Her face a little above the middle of the picture, clear of the box.
        Assert.InRange(Movement.mouseX - p, 3f, 12f);
        // Looking at her is where the camera points too.
        var f = Movement.cam!.forward;
        Assert.True(Vector3.Dot(f, Vector3.Normalize(face.position - Movement.cam.position)) > 0.97f);
    }

    [Fact]
    public void In_a_free_conversation_the_player_who_looks_away_is_left_looking_away_until_the_range_ends()
    {
        var game = new TestGame("Scene4");
        game.Step();
        var interact = PlayerManager.instance!.interact!;
        game.StepUntil(() => interact.selectingObject == Manager4.instance!.dad, 2);
        game.Press(Key.E);
        Assert.True(Manager4.instance!.dialogue!.background!.enabled);
        Assert.False(Movement.lockCam);

        // He drags the view well off his father.
        var input = game.Engine.Input;
        var at = new Vector2(640, 360);
        input.RawPointerPosition = at;
        input.PointerEvent(true);
        game.Step();
        for (var i = 0; i < 60; i++)
        {
            at += new Vector2(16, 0);
            input.RawPointerPosition = at;
            game.Step();
        }
        input.PointerEvent(false);
        game.Step();
        var away = Movement.mouseY;
        Assert.True(MathF.Abs(Delta(away, 0f)) > 60f, $"the drag turned him to {away}");

        // Lines go on; the view stays where he put it.
        for (var i = 0; i < 3; i++)
        {
            game.StepSeconds(1.5);
            Assert.Equal(away, Movement.mouseY, 0.01f);
            game.Press(Key.Space);
        }
    }
}
