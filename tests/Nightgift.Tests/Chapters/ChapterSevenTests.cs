using Nightgift.Engine.Content;
using System.Numerics;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Input;
using Nightgift.Game.Chapters;
using Nightgift.Game.Player;
using Xunit;

namespace Nightgift.Tests.Chapters;

/// <summary>The master's place: the spell thrown in, cover, what follows, and the wardrobe home.</summary>
public class ChapterSevenTests
{
    private readonly TestGame _game = new("Scene7");

    private Manager7 Chapter => Manager7.instance!;
    private PlayerMovement Movement => PlayerManager.instance!.movement!;
    private PlayerInteract Interact => PlayerManager.instance!.interact!;
    private bool Locked => Movement.lockCam && Movement.lockMovement && !Interact.interactable;
    private bool Free => !Movement.lockCam && !Movement.lockMovement && Interact.interactable;

    private void DismissUntil(Func<bool> done)
    {
        for (var i = 0; i < 100 && !done(); i++) _game.Press(Key.Space);
        Assert.True(done());
    }

    /// <summary>Stands the boy at a spot looking at a point, then presses E, as a player who walked there would.</summary>
    private void UseFrom(Vector3 feet, Vector3 target)
    {
        var eye = feet + new Vector3(0, 1.5f, 0);
        var d = target - eye;
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
        Movement.UpdatePosAndAngle(feet, new Vector3(pitch, yaw, 0));
        _game.Step(3);
        _game.Press(Key.E);
    }

    [Fact]
    public void On_the_first_frame_the_spell_replaces_whatever_he_carries()
    {
        PlayerManager.instance!.AddItem("Meal");
        _game.Step();
        Assert.True(PlayerManager.instance.CheckItem("Spell"));
        _game.Step();
        Assert.Single(PlayerManager.instance.cam!.gameObject.Children, c => c.GetComponent<Item>() != null);
    }

    [Fact]
    public void Played_through_the_chapter_frees_him_without_dialogue_after_the_cutscene_and_counts_down_into_Scene8()
    {
        _game.Step();
        var director = Chapter.director!;

        // Walking in meets the doll: its line locks walking only and leaves the (idle) timeline alone.
        _game.Engine.Input.KeyEvent(Key.W, true);
        _game.StepUntil(() => Chapter.eventIndex == 1, 10);
        _game.Engine.Input.KeyEvent(Key.W, false);
        Assert.True(Movement.lockMovement);
        Assert.False(Movement.lockCam);
        Assert.Equal(TimelineState.Stopped, director.state);
        Assert.False(Chapter.door!.interactable);
        DismissUntil(() => Chapter.door!.interactable);
        Assert.True(Free);

        // The door takes the spell.
        UseFrom(new Vector3(0, 0, 14.6f), new Vector3(0, 1.5f, 16));
        Assert.Equal(2, Chapter.eventIndex);
        Assert.True(Chapter.spell!.activeSelf);
        Assert.False(PlayerManager.instance!.CheckItem("Spell"));
        Assert.False(Chapter.door.interactable);
        Assert.True(Chapter.cover!.interactable);

        // Hiding behind the crates plays the cutscene, locked throughout.
        UseFrom(new Vector3(-1.5f, 0, 9.6f), new Vector3(-1.6f, 0.9f, 10.58f));
        Assert.Equal(3, Chapter.eventIndex);
        Assert.False(Chapter.cover.interactable);
        Assert.Equal(TimelineState.Playing, director.state);
        Assert.Equal("Scene11", director.asset!.name);
        var lockedThroughout = true;
        _game.StepUntil(() => { lockedThroughout &= Locked || Chapter.eventIndex == 4; return Chapter.eventIndex == 4; }, 20);
        Assert.True(lockedThroughout);

        // Event 3: free at once, no line on screen, the wardrobe usable.
        Assert.True(Free);
        Assert.False(Chapter.dialogue!.background!.enabled);
        Assert.Equal(TimelineState.Stopped, director.state);
        Assert.True(Chapter.closet!.interactable);
        var body = Movement.rb!.transform.position;
        Assert.Equal(-1.2f, body.X, 0.05f);
        Assert.Equal(10.1f, body.Z, 0.05f);

        // The wardrobe: the black as the scene made it, the music gone, locked, and the countdown 2 s later.
        var black = Chapter.black!;
        var music = Chapter.music!;
        UseFrom(new Vector3(1.0f, 0, 6f), new Vector3(1.9f, 1.2f, 6f));
        Assert.Equal(5, Chapter.eventIndex);
        Assert.True(black.activeSelf);
        _game.Step();
        Assert.False(music.IsAlive);
        Assert.True(Locked);
        _game.StepSeconds(1.9);
        Assert.False(_game.Find("CountDown").GetComponent<Nightgift.Game.Services.CountDownAds>()!.Child!.activeSelf);
        _game.StepSeconds(0.2);
        Assert.True(_game.Find("CountDown").GetComponent<Nightgift.Game.Services.CountDownAds>()!.Child!.activeSelf);
        // The advertisement after the countdown, closed as a player closes it; then the next night.
        _game.StepUntil(() => _game.World.FindActiveByName("AdClose") != null || _game.Engine.Scenes.ActiveSceneName == "Scene8", 20);
        if (_game.World.FindActiveByName("AdClose") != null) _game.Tap("AdClose");
        _game.StepUntil(() => _game.Engine.Scenes.ActiveSceneName == "Scene8", 5);
        Assert.Equal(0, _game.Engine.Log.Entries.Count(e => e.Kind == "error"));
    }
}
