using Nightgift.Engine.Content;
using System.Numerics;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Input;
using Nightgift.Game.Chapters;
using Nightgift.Game.Player;
using Xunit;

namespace Nightgift.Tests.Chapters;

/// <summary>The cat's land in its own scene, played as a player would play it.</summary>
public class ChapterThreeTests
{
    private readonly TestGame _game = new("Scene3");

    private Manager3 Chapter => Manager3.instance!;
    private TimelinePlayer Director => Chapter.director!;
    private PlayerMovement Movement => PlayerManager.instance!.movement!;
    private PlayerInteract Interact => PlayerManager.instance!.interact!;
    private Vector3 Body => Movement.rb!.transform.position;

    private bool Locked => Movement.lockCam && Movement.lockMovement && !Interact.interactable;
    private bool Free => !Movement.lockCam && !Movement.lockMovement && Interact.interactable;

    private void Hold(Key key, bool down) => _game.Engine.Input.KeyEvent(key, down);

    private void DismissUntil(Func<bool> done)
    {
        for (var i = 0; i < 100 && !done(); i++) _game.Press(Key.Space);
        Assert.True(done());
    }

    private int Errors => _game.Engine.Log.Entries.Count(e => e.Kind is "error" or "warning");

    [Fact]
    public void Played_through_the_cat_questions_him_the_children_stop_him_and_the_closet_takes_him_to_Scene4()
    {
        _game.Step();
        // Free from the start, and the cutscene waits on the director for the cat.
        Assert.True(Free);
        Assert.Equal(TimelineState.Stopped, Director.state);
        Assert.Equal("Scene4", Director.asset!.name);
        var closet = Chapter.closet!;
        var trigger = Chapter.trigger!;
        Assert.False(closet.activeSelf || trigger.activeSelf || Chapter.black!.activeSelf);

        // Row 0: he uses the cat in front of him; the preassigned cutscene plays from its start.
        _game.StepUntil(() => Interact.selectingObject == Chapter.cat, 2);
        _game.Press(Key.E);
        Assert.Equal(1, Chapter.eventIndex);
        Assert.False(Chapter.cat!.interactable);
        Assert.True(Locked);
        Assert.Equal(TimelineState.Playing, Director.state);
        Assert.Equal("Scene4", Director.asset!.name);

        // Rows 1 and 2 resume the questioning; row 3 ends it instead.
        for (var row = 1; row <= 3; row++)
        {
            var next = row + 1;
            _game.StepUntil(() => Chapter.eventIndex == next, 20);
            Assert.Equal(TimelineState.Paused, Director.state);
            Assert.True(Chapter.dialogue!.background!.enabled);
            Assert.True(Locked, $"row {row}");
            if (row < 3) DismissUntil(() => Director.state == TimelineState.Playing);
        }
        Assert.False(closet.activeSelf);
        DismissUntil(() => Director.state == TimelineState.Stopped);
        Assert.True(Free);
        Assert.True(closet.activeSelf && trigger.activeSelf);
        // Placed beside the counter, looking east along the path.
        Assert.Equal(1.3f, Body.X, 0.05f);
        Assert.Equal(1.6f, Body.Z, 0.05f);
        Assert.Equal(90f, Movement.mouseY, 0.5f);

        // Row 4: walking on crosses the band where the children wait; their cutscene takes him.
        Hold(Key.W, true);
        _game.StepUntil(() => Chapter.eventIndex == 5, 10);
        Assert.True(Locked);
        Assert.Equal("Scene5", Director.asset!.name);
        Assert.Equal(TimelineState.Playing, Director.state);
        var stoppedAt = Body.X;

        // Row 5: the children's lines hold him, W still down; their callback resumes and frees at once.
        _game.StepUntil(() => Chapter.eventIndex == 6, 5);
        Assert.Equal(TimelineState.Paused, Director.state);
        Assert.True(_game.Find("Kids").activeInHierarchy);
        DismissUntil(() => Director.state == TimelineState.Playing);
        Assert.True(Free);
        Assert.Equal(stoppedAt, Body.X, 0.3f);

        // Row 6: he walks on while the children back away, into the closet: black, the music gone, locked.
        _game.StepUntil(() => Chapter.eventIndex == 7, 20);
        Hold(Key.W, false);
        var chapter = Chapter;
        var music = chapter.music!;
        var blackAt = _game.Engine.Time.time;
        Assert.True(chapter.black!.activeInHierarchy);
        Assert.True(Locked);
        _game.Step();
        Assert.False(music.IsAlive);

        _game.StepUntil(() => _game.Engine.Scenes.ActiveSceneName == "Scene4", 5);
        Assert.Equal(2.0, _game.Engine.Time.time - blackAt, 0.05);
        Assert.Equal(7, chapter.eventIndex);
        Assert.Equal(1, _game.Engine.Log.Count("scene", "Scene4"));
        Assert.Null(_game.World.FindActiveByName("CountDown"));
        Assert.Equal(0, Errors);
    }

    // The band runs across the whole land: on the path, or far off it to either side.
    [Theory]
    [InlineData(1.6f)]
    [InlineData(8.5f)]
    [InlineData(-5.5f)]
    public void Wherever_he_crosses_the_band_the_children_stop_in_front_of_him(float z)
    {
        _game.Step();
        // The cat has shown him the way (rows 0 to 3 are played above): the way on appears.
        Chapter.eventIndex = 4;
        Chapter.closet!.SetActive(true);
        Chapter.trigger!.SetActive(true);
        Movement.UpdatePosAndAngle(new Vector3(7.5f, 0, z), new Vector3(0, 90, 0));
        _game.Step(2);
        Hold(Key.W, true);
        _game.StepUntil(() => Chapter.eventIndex == 6, 10);
        Hold(Key.W, false);
        // At "Boo!" the nearest of them is a few steps ahead of him (as on the path), not across the land.
        var nearest = Enumerable.Range(1, 3).Min(k =>
        {
            var kid = _game.Find("Kid" + k).transform.position;
            return new Vector2(kid.X - Body.X, kid.Z - Body.Z).Length();
        });
        Assert.InRange(nearest, 0.5f, 4f);
    }

    [Fact]
    public void Calls_past_the_last_event_change_only_the_counter()
    {
        _game.Step();
        var (body, look) = (Body, Movement.mouseY);
        Chapter.eventIndex = 7;
        for (var i = 0; i < 3; i++) Chapter.TriggerEvent();
        _game.Step(30);
        Assert.Equal(10, Chapter.eventIndex);
        Assert.True(Free);
        Assert.Equal(TimelineState.Stopped, Director.state);
        Assert.Equal((body.X, body.Z, look), (Body.X, Body.Z, Movement.mouseY));
        Assert.Equal("Scene3", _game.Engine.Scenes.ActiveSceneName);
    }
}
