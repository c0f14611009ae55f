using Nightgift.Engine.Settings;
using System.Numerics;
using Nightgift.Engine.Input;
using Nightgift.Game.Player;
using Nightgift.Game.Shell;
using Xunit;

namespace Nightgift.Tests.Player;

/// <summary>Looking with a captured mouse, the look rate in both schemes, and what a press belongs to.</summary>
public class MouseLookTests
{
    // What a pixel turned at the default sensitivity 70 in a 60th of a second, now at every frame rate.
    private const float PerPixel = 70f * 0.09f / 60f;

    internal const string Box = """
        - name: Box
          position: [0, 1.5, 2]
          components:
            - BoxCollider
            - UseCounter
            - InteractObject: { action: [{ target: /Box, component: UseCounter, method: Hit }] }
        """;

    private static PlayerRoom MouseRoom(string extra = "")
    {
        var room = new PlayerRoom(extra, look: SettingKeys.LookMouse);
        room.Load();
        return room;
    }

    [Theory]
    [InlineData(SettingKeys.LookDrag, 30)]
    [InlineData(SettingKeys.LookDrag, 60)]
    [InlineData(SettingKeys.LookDrag, 144)]
    [InlineData(SettingKeys.LookMouse, 30)]
    [InlineData(SettingKeys.LookMouse, 60)]
    [InlineData(SettingKeys.LookMouse, 144)]
    public void A_pixel_turns_the_view_as_far_at_any_frame_rate_in_either_scheme(int look, int fps)
    {
        using var room = new PlayerRoom(look: look);
        room.Load();
        var dt = 1f / fps;
        var pointer = new Vector2(800, 400);
        room.Input.RawPointerPosition = pointer;
        if (look == SettingKeys.LookDrag)
        {
            room.Input.PointerEvent(true);
            room.Engine.Step(dt);
            pointer += new Vector2(0, 1); // the first move of a drag only marks its start
            room.Input.RawPointerPosition = pointer;
            room.Engine.Step(dt);
        }
        var (pitch, yaw) = (room.Movement.mouseX, room.Movement.mouseY);
        // 120 px right and 60 px up, in frames of 12 and 6.
        for (var i = 0; i < 10; i++)
        {
            if (look == SettingKeys.LookDrag) room.Input.RawPointerPosition = pointer += new Vector2(12, 6);
            else room.Input.MotionEvent(new Vector2(12, 6));
            room.Engine.Step(dt);
        }
        room.Engine.Step(dt);
        Assert.Equal(120 * PerPixel, room.Movement.mouseY - yaw, 3);
        Assert.Equal(-60 * PerPixel, room.Movement.mouseX - pitch, 3);
    }

    [Fact]
    public void Mouse_motion_keeps_the_pitch_limit_and_turns_on_from_wherever_the_view_was_put()
    {
        using var room = MouseRoom();
        room.Input.MotionEvent(new Vector2(0, 5000));
        room.Step(2);
        Assert.Equal(-85f, room.Movement.mouseX, 3);

        // A placement is kept: the next motion turns from it, not from the look area's old angles.
        room.Movement.UpdatePosAndAngle(room.Body.position, new Vector3(10f, 90f, 0f));
        room.Input.MotionEvent(new Vector2(100, 0));
        room.Step();
        Assert.Equal(10f, room.Movement.mouseX, 3);
        Assert.Equal(90f + 100 * PerPixel, room.Movement.mouseY, 3);
    }

    [Theory]
    // what stops the look → whether it also frees the cursor; either way the motion turns nothing until play resumes
    [InlineData("lock", false)]  // a cutscene holds the view: the cursor stays hidden
    [InlineData("pause", true)]
    [InlineData("card", true)]
    public void Whatever_stops_the_look_holds_the_view_and_what_needs_the_cursor_frees_it(string what, bool freed)
    {
        using var room = MouseRoom();
        Assert.True(room.Input.CursorCaptureWanted);
        Assert.True(room.Find("CentreDot").activeSelf);
        Action resume;
        switch (what)
        {
            case "lock": room.Manager.LockAll(); resume = room.Manager.UnlockAll; break;
            case "pause": room.Press(Key.Escape); resume = () => room.Press(Key.Escape); break;
            default: room.Input.Modal = true; resume = () => room.Input.Modal = false; break;
        }
        room.Step();
        Assert.Equal(freed, !room.Input.CursorCaptureWanted);
        Assert.Null(room.Engine.World.FindActiveByName("CentreDot"));
        var yaw = room.Movement.mouseY;
        room.Input.MotionEvent(new Vector2(300, 0));
        room.Step(2);
        Assert.Equal(yaw, room.Movement.mouseY);

        resume();
        room.Step(2);
        Assert.True(room.Input.CursorCaptured);
        room.Input.MotionEvent(new Vector2(100, 0));
        room.Step();
        Assert.Equal(yaw + 100 * PerPixel, room.Movement.mouseY, 3);
    }

    [Theory]
    // pointer travel and mouse motion while the button is down → whether the press was a click that uses
    [InlineData(0f, 0f, true)]
    [InlineData(3f, 2f, true)]   // a hand's tremble is still a click
    [InlineData(40f, 0f, false)] // a drag across the look area
    [InlineData(0f, 40f, false)] // looking around with the button held
    public void With_the_mouse_a_click_uses_on_release_and_a_press_that_drags_never_does(float travel, float motion, bool used)
    {
        using var room = MouseRoom(Box);
        var counter = room.Get<UseCounter>("Box");
        room.Input.RawPointerPosition = new Vector2(640, 360);
        room.Input.PointerEvent(true);
        room.Step();
        Assert.Equal(0, counter.count);
        for (var i = 0; i < 4; i++)
        {
            room.Input.RawPointerPosition += new Vector2(travel / 4, 0);
            room.Input.MotionEvent(new Vector2(motion / 4, 0));
            room.Step();
        }
        room.Movement.mouseY = 0f; // the box stays in view however far the motion turned
        room.Step();
        room.Input.PointerEvent(false);
        room.Step();
        room.Step();
        Assert.Equal(used ? 1 : 0, counter.count);
        room.Press(Key.E);
        Assert.Equal(used ? 2 : 1, counter.count);
    }

    [Fact]
    public void The_touch_widgets_show_only_when_looking_by_drag_and_follow_a_change_of_scheme()
    {
        using var room = MouseRoom();
        Assert.Null(room.Engine.World.FindActiveByName("Joystick"));
        Assert.Null(room.Engine.World.FindActiveByName("NextLine"));
        // No cursor can reach the pause button while the mouse looks: Escape pauses.
        Assert.Null(room.Engine.World.FindActiveByName("PauseButton"));
        room.Engine.Settings.SetInt(SettingKeys.Look, SettingKeys.LookDrag);
        room.Step(2);
        Assert.NotNull(room.Engine.World.FindActiveByName("Joystick"));
        Assert.NotNull(room.Engine.World.FindActiveByName("NextLine"));
        Assert.NotNull(room.Engine.World.FindActiveByName("PauseButton"));
        Assert.Null(room.Engine.World.FindActiveByName("CentreDot"));
        room.Step();
        Assert.False(room.Input.CursorCaptured);

        // The keys walk in either scheme.
        room.Engine.Settings.SetInt(SettingKeys.Look, SettingKeys.LookMouse);
        room.KeyDown(Key.W);
        room.Step(30);
        room.KeyUp(Key.W);
        Assert.True(room.Body.position.Z > 0.5f, $"body at {room.Body.position}");
    }

    [Fact]
    public void A_captured_cursor_presses_no_widget()
    {
        using var room = MouseRoom();
        // Where the pause button stands when there is a cursor (it is hidden now, and must stay unpressed).
        var button = MovementManager.Instance!.pauseButton!.GetComponent<Nightgift.Engine.UI.RectTransform>()!;
        room.Input.RawPointerPosition = button.rect.center * button.canvas!.scaleFactor;
        room.Input.PointerEvent(true);
        room.Step();
        room.Input.PointerEvent(false);
        room.Step();
        Assert.Equal(1f, room.Engine.Time.timeScale);
    }
}
