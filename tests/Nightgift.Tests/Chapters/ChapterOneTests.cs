using Nightgift.Engine.Content;
using System.Numerics;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Input;
using Nightgift.Game.Chapters;
using Nightgift.Game.Player;
using Nightgift.Game.Shell;
using Xunit;

namespace Nightgift.Tests.Chapters;

/// <summary>The first chapter in its own scene, played as a player would play it.</summary>
public class ChapterOneTests
{
    private TestGame _game = new("Scene1");

    private Manager1 Chapter => Manager1.instance!;
    private TimelinePlayer Director => Chapter.director!;
    private PlayerMovement Movement => PlayerManager.instance!.movement!;
    private PlayerInteract Interact => PlayerManager.instance!.interact!;
    private Vector3 Body => Movement.rb!.transform.position;

    private bool Locked => Movement.lockCam && Movement.lockMovement && !Interact.interactable;
    private bool Free => !Movement.lockCam && !Movement.lockMovement && Interact.interactable;

    private void Hold(Key key, bool down) => _game.Engine.Input.KeyEvent(key, down);

    /// <summary>Space until the condition holds: each press finishes the typing or dismisses a line.</summary>
    private void DismissUntil(Func<bool> done)
    {
        for (var i = 0; i < 100 && !done(); i++) _game.Press(Key.Space);
        Assert.True(done());
    }

    /// <summary>A drag across the look area, a few pixels a frame, until the condition holds.</summary>
    private void DragUntil(float dxPerFrame, Func<bool> done)
    {
        var input = _game.Engine.Input;
        var p = new Vector2(400, 450);
        input.RawPointerPosition = p;
        input.PointerEvent(true);
        _game.Step();
        for (var i = 0; i < 600 && !done(); i++)
        {
            p.X += dxPerFrame;
            input.RawPointerPosition = p;
            _game.Step();
        }
        input.PointerEvent(false);
        _game.Step();
        Assert.True(done());
    }

    /// <summary>The mouse moved a few pixels a frame, its button untouched, until the condition holds.</summary>
    private void MoveUntil(float dxPerFrame, Func<bool> done)
    {
        for (var i = 0; i < 600 && !done(); i++)
        {
            _game.Engine.Input.MotionEvent(new Vector2(dxPerFrame, 0));
            _game.Step();
        }
        Assert.True(done());
    }

    private int Errors => _game.Engine.Log.Entries.Count(e => e.Kind == "error");

    [Theory]
    [InlineData(SettingKeys.LookDrag)]
    [InlineData(SettingKeys.LookMouse)]
    public void Played_through_by_keys_and_looking_the_chapter_reaches_event_ten_and_loads_Scene2(int look)
    {
        _game = new TestGame("Scene1", look: look);
        _game.Step();
        var start = Body;
        // Walking is held down from the first frame: the boy must not move until he is handed control.
        Hold(Key.W, true);
        for (var row = 0; row <= 6; row++)
        {
            var next = row + 1;
            _game.StepUntil(() => Chapter.eventIndex == next, 30);
            Assert.Equal(TimelineState.Paused, Director.state);
            Assert.True(Chapter.dialogue!.background!.enabled);
            Assert.True(Locked, $"row {row}");
            DismissUntil(() => Director.state == TimelineState.Playing);
            Assert.Equal(next, Chapter.eventIndex);
            Assert.True(Locked, $"after row {row}");
            Assert.Equal((start.X, start.Z), (Body.X, Body.Z));
        }

        // Row 7: the cutscene stops and the boy stands at the marker, free, and walks off north at once.
        _game.StepUntil(() => Chapter.eventIndex == 8, 30);
        Assert.Equal(TimelineState.Stopped, Director.state);
        Assert.True(Free);
        Assert.Equal(0f, Movement.mouseY, 0.5f);
        _game.StepUntil(() => Body.Z >= 7.3f, 5);
        Hold(Key.W, false);
        Assert.InRange(Body.X, 0.85f, 0.95f);

        // Turn right to face his door, and walk through it.
        if (look == SettingKeys.LookDrag) DragUntil(6, () => Movement.mouseY >= 89.5f);
        else
        {
            Assert.True(_game.Engine.Input.CursorCaptured);
            MoveUntil(6, () => Movement.mouseY >= 89.5f);
        }
        Assert.InRange(Movement.mouseY, 89.5f, 91f);
        // The closing cutscene takes the view over from where he looks: no cut on its first frame.
        var cam = Movement.cam!;
        var (lastPos, lastRot) = (cam.position, cam.rotation);
        Hold(Key.W, true);
        _game.StepUntil(() =>
        {
            if (Chapter.eventIndex == 9) return true;
            (lastPos, lastRot) = (cam.position, cam.rotation);
            return false;
        }, 5);
        Hold(Key.W, false);
        Assert.True(Vector3.Distance(lastPos, cam.position) < 0.1f, $"{lastPos} -> {cam.position}");
        Assert.True(MathF.Abs(Quaternion.Dot(lastRot, cam.rotation)) > MathF.Cos(3f * MathF.PI / 360f), "the view jumped");
        Assert.InRange(Body.X, 1.5f, 2.2f);
        Assert.True(Locked);
        Assert.Equal(TimelineState.Playing, Director.state);
        Assert.Equal("Scene2", Director.asset!.name);

        // The closing cutscene's last signal is row 9: a direct load, no countdown.
        var chapter = Chapter;
        var lockedThroughout = true;
        _game.StepUntil(() =>
        {
            // Scene2's rig is its own chapter's business from its first frame.
            if (_game.Engine.Scenes.ActiveSceneName == "Scene2") return true;
            lockedThroughout &= Locked;
            return false;
        }, 20);
        Assert.True(lockedThroughout);
        Assert.Equal(10, chapter.eventIndex);
        Assert.Equal(1, _game.Engine.Log.Count("scene", "Scene2"));
        Assert.Equal(0, Errors);
        Assert.False(Nightgift.Game.Services.CountDownAds.instance?.Child?.activeSelf ?? false);
    }

    [Fact]
    public void A_missing_cutscene_is_one_error_and_leaves_the_free_boy_where_he_stands()
    {
        _game.Step();
        Chapter.eventIndex = 7;
        Chapter.TriggerEvent();
        _game.Step(30);
        var (body, look) = (Body, Movement.mouseY);
        Chapter.PlayCutscene("Scene99");
        _game.Step(30);
        Assert.Equal(1, Errors);
        Assert.Equal(1, _game.Engine.Log.Count("error", "Manager1: there is no timeline 'Scene99'; the cutscene is skipped."));
        Assert.Equal(TimelineState.Stopped, Director.state);
        Assert.Equal("Scene1", Director.asset!.name);
        Assert.True(Free);
        Assert.Equal((body, look), (Body, Movement.mouseY));
    }

    // Walking from a point in one direction for some seconds ends inside the given room: through its
    // doorway when it is another room, against its walls when it is the same one.
    public static TheoryData<string, float, float, float, float, float, float, float> Walks() => new()
    {
        // name, start x, start z, yaw, then the room the walk ends in: min x, max x, min z, max z
        { "hall to the parents' room", 0.9f, 9.95f, 270, -4.2f, -0.3f, 6.5f, 11f },
        { "hall to the boy's room", 0.9f, 7.4f, 90, 2.3f, 6f, 6.5f, 11f },
        { "hall to the entrance", 0.9f, 5f, 180, -0.6f, 2.4f, 0f, 1.9f },
        { "hall west wall", 0.9f, 6.3f, 270, 0.3f, 1.8f, 2f, 11f },
        { "hall north wall", 0.9f, 6.3f, 0, 0f, 1.8f, 9f, 10.7f },
        { "kitchen west wall", -1f, 5.6f, 270, -3.95f, 0f, 2f, 6.5f },
        { "kitchen south wall", -0.6f, 5.6f, 180, -4.2f, 0f, 2.3f, 6.5f },
        { "parents' room north wall", -2f, 9.4f, 0, -4.2f, 0f, 6.5f, 10.7f },
        { "boy's room east wall", 3f, 8f, 90, 1.8f, 5.7f, 6.5f, 11f },
        { "boy's room north wall", 3.9f, 8f, 0, 1.8f, 6f, 6.5f, 10.7f },
        { "entrance front door", 0.9f, 1.5f, 180, -0.6f, 2.4f, 0.3f, 2f },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void The_house_lets_the_boy_walk_into_its_rooms_and_not_through_its_walls(
        string walk, float x, float z, float yaw, float minX, float maxX, float minZ, float maxZ)
    {
        _game.Step();
        Chapter.eventIndex = 7;
        Chapter.TriggerEvent();
        Chapter.eventIndex = 10; // the boy's doorway may fire now without starting the closing cutscene
        Movement.UpdatePosAndAngle(new Vector3(x, 0, z), new Vector3(0, yaw, 0));
        _game.Step(10);
        Hold(Key.W, true);
        _game.StepSeconds(4);
        Hold(Key.W, false);
        _game.Step(10);
        var p = Body;
        Assert.True(p.X >= minX && p.X <= maxX && p.Z >= minZ && p.Z <= maxZ, $"{walk}: ended at {p}");
        Assert.InRange(p.Y, -0.05f, 0.1f);
    }
}
