using Nightgift.Engine.Content;
using System.Numerics;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Input;
using Nightgift.Game.Chapters;
using Nightgift.Game.Player;
using Xunit;

namespace Nightgift.Tests.Chapters;

/// <summary>Home with the master gone: the fading doll, the freed parents' quarrel with two walks of his own, the closet.</summary>
public class ChapterEightTests
{
    private readonly TestGame _game = new("Scene8");

    private Manager8 Chapter => Manager8.instance!;
    private TimelinePlayer Director => Chapter.director!;
    private PlayerMovement Movement => PlayerManager.instance!.movement!;
    private PlayerInteract Interact => PlayerManager.instance!.interact!;
    private Vector3 Body => Movement.rb!.transform.position;
    private bool Locked => Movement.lockCam && Movement.lockMovement && !Interact.interactable;
    private bool Free => !Movement.lockCam && !Movement.lockMovement && Interact.interactable;

    private void DismissUntil(Func<bool> done)
    {
        for (var i = 0; i < 200 && !done(); i++) _game.Press(Key.Space);
        Assert.True(done());
    }

    private void Face(Vector3 target)
    {
        var d = target - Movement.cam!.position;
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
        Movement.UpdatePosAndAngle(Body, new Vector3(pitch, yaw, 0));
        _game.Step(3);
    }

    /// <summary>Walks forward with W until the condition holds, turning towards a point first.</summary>
    private void WalkTo(Vector3 target, Func<bool> done, double seconds = 8)
    {
        var from = Body;
        Face(new Vector3(target.X, 1.5f, target.Z));
        _game.Engine.Input.KeyEvent(Key.W, true);
        try { _game.StepUntil(done, seconds); }
        catch (TimeoutException) { Assert.Fail($"stuck at {Body} walking from {from} to {target}"); }
        finally { _game.Engine.Input.KeyEvent(Key.W, false); }
        Assert.True(done(), $"stuck at {Body} walking to {target}");
    }

    [Fact]
    public void Played_through_the_windows_hold_the_cutscene_and_the_closet_loads_Scene9_at_once()
    {
        _game.Step();
        // Start: placed at the marker in his room, free; the doll is what he can use.
        Assert.Equal(3.0f, Body.X, 0.05f);
        Assert.True(Free);
        Face(new Vector3(3.9f, 0.3f, 9.6f));
        _game.Press(Key.E);
        Assert.Equal(1, Chapter.eventIndex);
        Assert.True(Movement.lockMovement);
        Assert.False(Movement.lockCam);
        Assert.Equal(TimelineState.Stopped, Director.state);
        Assert.False(Chapter.doll!.interactable);
        DismissUntil(() => Chapter.door!.interactable);
        Assert.True(Free);

        // His door plays the long cutscene; the quarrel's ranges hold it and resume it.
        Face(new Vector3(1.93f, 1.3f, 7.4f));
        _game.Press(Key.E);
        Assert.Equal(TimelineState.Playing, Director.state);
        Assert.Equal("Scene12", Director.asset!.name);
        var doll = Chapter.doll.gameObject;
        for (var next = 3; next <= 8; next++)
        {
            _game.StepUntil(() => Chapter.eventIndex == next, 20);
            Assert.True(Locked);
            DismissUntil(() => Director.state == TimelineState.Playing);
        }
        Assert.False(doll.IsAlive);

        // The first window: paused, free at the marker, Trigger2 shown; walking about does not move the playhead.
        _game.StepUntil(() => Chapter.eventIndex == 9, 20);
        Assert.Equal(TimelineState.Paused, Director.state);
        Assert.True(Free);
        Assert.True(Chapter.trigger2!.activeSelf);
        Assert.Equal(new Vector2(1.0f, 6.2f), new Vector2(Body.X, Body.Z), new Vector2Comparer(0.05f));
        var at = Director.time;
        WalkTo(new Vector3(1.4f, 0, 8.5f), () => Body.Z > 8.3f);
        _game.StepSeconds(20);
        Assert.Equal(at, Director.time);
        Assert.Equal(9, Chapter.eventIndex);
        WalkTo(new Vector3(0.45f, 0, 3.05f), () => Chapter.eventIndex == 10);
        Assert.Equal(TimelineState.Playing, Director.state);
        Assert.True(Locked);

        // The antagonist's line, then the second window at the open front door.
        _game.StepUntil(() => Chapter.eventIndex == 11, 20);
        Assert.True(_game.World.FindActiveByName("Ashgrin") != null);
        DismissUntil(() => Director.state == TimelineState.Playing);
        _game.StepUntil(() => Chapter.eventIndex == 12, 20);
        Assert.Equal(TimelineState.Paused, Director.state);
        Assert.True(Free);
        Assert.Equal("StayOpen", Chapter.doorAnim!.currentState);
        at = Director.time;
        _game.StepSeconds(15);
        Assert.Equal(at, Director.time);
        WalkTo(new Vector3(0.9f, 0, 0.75f), () => Chapter.eventIndex == 13);
        Assert.True(Locked);

        // The doll comes back; its last range ends the cutscene and swaps the dolls.
        _game.StepUntil(() => Chapter.eventIndex == 14, 20);
        Assert.True(Chapter.doll2!.activeSelf);
        DismissUntil(() => Chapter.eventIndex == 15);
        var doll2 = Chapter.doll2;
        DismissUntil(() => Chapter.closet!.interactable);
        _game.Step();
        Assert.Equal(TimelineState.Stopped, Director.state);
        Assert.True(Free);
        Assert.False(doll2.IsAlive);
        Assert.True(Chapter.doll3!.activeSelf);

        // Into his room and his closet: Scene9 loads at the end of that frame, no countdown, no black.
        WalkTo(new Vector3(0.9f, 0, 7.4f), () => Body.Z > 7.2f);
        WalkTo(new Vector3(2.6f, 0, 7.4f), () => Body.X > 2.4f);
        WalkTo(new Vector3(2.8f, 0, 9.4f), () => Body.Z > 9.2f);
        Face(new Vector3(2.8f, 1.3f, 10.24f));
        var chapter = Chapter;
        _game.Engine.Input.KeyEvent(Key.E, true);
        _game.Step();
        _game.Engine.Input.KeyEvent(Key.E, false);
        Assert.Equal(16, chapter.eventIndex);
        Assert.Equal("Scene9", _game.Engine.Scenes.ActiveSceneName);
        Assert.Null(_game.World.FindActiveByName("CountDown"));
        Assert.Null(_game.World.FindActiveByName("AdClose"));
        Assert.Equal(0, _game.Engine.Log.Entries.Count(e => e.Kind == "error"));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
