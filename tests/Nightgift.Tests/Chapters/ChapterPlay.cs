using System.Numerics;
using Nightgift.Engine.Input;
using Nightgift.Game.Player;
using Xunit;

namespace Nightgift.Tests.Chapters;

/// <summary>What a scripted play of a chapter does with its hands: keys, drags and the state of the rig.</summary>
internal sealed class ChapterPlay(TestGame game)
{
    public PlayerMovement Movement => PlayerManager.instance!.movement!;
    public PlayerInteract Interact => PlayerManager.instance!.interact!;
    public Vector3 Body => Movement.rb!.transform.position;

    public bool Locked => Movement.lockCam && Movement.lockMovement && !Interact.interactable;
    public bool Free => !Movement.lockCam && !Movement.lockMovement && Interact.interactable;

    public void Hold(Key key, bool down) => game.Engine.Input.KeyEvent(key, down);

    /// <summary>Space until the condition holds: each press finishes the typing or dismisses a line.</summary>
    public void DismissUntil(Func<bool> done)
    {
        for (var i = 0; i < 100 && !done(); i++) game.Press(Key.Space);
        Assert.True(done());
    }

    /// <summary>A drag across the look area, so many pixels a frame for so many frames.</summary>
    public void Drag(float dxPerFrame, float dyPerFrame, int frames)
    {
        var input = game.Engine.Input;
        var p = new Vector2(400, 450);
        input.RawPointerPosition = p;
        input.PointerEvent(true);
        game.Step();
        for (var i = 0; i < frames; i++)
        {
            p += new Vector2(dxPerFrame, dyPerFrame);
            input.RawPointerPosition = p;
            game.Step();
        }
        input.PointerEvent(false);
        game.Step();
    }

    /// <summary>Drags a few pixels a frame until the view's yaw and pitch come within a degree of the targets.</summary>
    public void TurnTo(float yaw, float pitch)
    {
        var input = game.Engine.Input;
        var p = new Vector2(400, 450);
        input.RawPointerPosition = p;
        input.PointerEvent(true);
        game.Step();
        for (var i = 0; i < 1200; i++)
        {
            var dYaw = Delta(yaw, Movement.mouseY);
            var dPitch = pitch - Movement.mouseX;
            if (i > 1 && MathF.Abs(dYaw) < 1f && MathF.Abs(dPitch) < 1f) break;
            // Right turns right, down looks down (the pointer's y is up).
            p += new Vector2(Math.Clamp(dYaw * 4, -6, 6), Math.Clamp(-dPitch * 4, -6, 6));
            input.RawPointerPosition = p;
            game.Step();
        }
        input.PointerEvent(false);
        game.Step();
        Assert.True(MathF.Abs(Delta(yaw, Movement.mouseY)) < 1f && MathF.Abs(pitch - Movement.mouseX) < 1f,
            $"turned to {Movement.mouseY}, {Movement.mouseX}");
    }

    private static float Delta(float to, float from)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>Clicks the object at the centre of the view, as the E key does.</summary>
    public void Use() => game.Press(Key.E);

    public int Errors => game.Engine.Log.Entries.Count(e => e.Kind == "error");
}
