using Nightgift.Engine.Audio;
using Nightgift.Engine.Resources;
using System.Numerics;
using Nightgift.Engine.Content;
using Nightgift.Engine.Input;
using Nightgift.Game.Chapters;
using Nightgift.Game.Dialogue;
using Nightgift.Game.Player;
using Nightgift.Tests.Player;
using Xunit;

namespace Nightgift.Tests.Chapters;

/// <summary>The father's prison in its own scene, played as a player would play it.</summary>
public class ChapterFourTests
{
    private readonly TestGame _game = new("Scene4");

    private Manager4 Chapter => Manager4.instance!;
    private PlayerMovement Movement => PlayerManager.instance!.movement!;
    private PlayerInteract Interact => PlayerManager.instance!.interact!;
    private Vector3 Body => Movement.rb!.transform.position;

    private bool Locked => Movement.lockCam && Movement.lockMovement && !Interact.interactable;
    private bool Free => !Movement.lockCam && !Movement.lockMovement && Interact.interactable;
    private bool LooksOnly => !Movement.lockCam && Movement.lockMovement;

    private double Now => _game.Engine.Time.time;
    private int Played(string clip) => _game.Engine.Audio.Record.Count(e => e.Action == "play" && e.Clip == clip);

    private void DismissUntil(Func<bool> done)
    {
        for (var i = 0; i < 100 && !done(); i++) _game.Press(Key.Space);
        Assert.True(done());
    }

    /// <summary>A drag across the look area, a few pixels a frame, until the condition holds.</summary>
    private void DragUntil(Vector2 perFrame, Func<bool> done)
    {
        var input = _game.Engine.Input;
        var p = new Vector2(640, 360);
        input.RawPointerPosition = p;
        input.PointerEvent(true);
        _game.Step();
        for (var i = 0; i < 900 && !done(); i++)
        {
            p += perFrame;
            input.RawPointerPosition = p;
            _game.Step();
        }
        input.PointerEvent(false);
        _game.Step();
        Assert.True(done());
    }

    [Fact]
    public void Played_through_the_father_pleads_the_page_is_read_and_the_hand_takes_him_to_Scene5()
    {
        _game.Step();
        // Placed at the marker on the first frame, free, looking at his father.
        Assert.True(Free);
        Assert.Equal((0f, -1.8f), (Body.X, Body.Z));
        var page = Chapter.spell!;
        var dad = Chapter.dad!;
        var hand = Chapter.handAnim!.gameObject;
        Assert.False(page.interactable || hand.activeSelf);

        // Row 0: the father's range, free dialogue: he may look but not walk.
        _game.StepUntil(() => Interact.selectingObject == dad, 2);
        _game.Press(Key.E);
        Assert.Equal(1, Chapter.eventIndex);
        Assert.False(dad.interactable);
        Assert.True(LooksOnly);
        Assert.True(Chapter.dialogue!.background!.enabled);
        Assert.Equal("HandPos", Chapter.arrAnim!.currentState);

        // While he pleads the page does not open, even looked at and used.
        DragUntil(new Vector2(0, -2), () => Interact.selectingObject == page);
        var spell = page.GetComponent<Spell>()!;
        _game.Press(Key.E);
        Assert.False(spell.spell!.activeSelf);
        Assert.Equal(1, Chapter.eventIndex);

        // The range ends: the page can be read, and he is free.
        DismissUntil(() => page.interactable);
        Assert.True(Free);

        // Reading it holds him; the closing press is event 1, once, and the page is gone.
        _game.Press(Key.E);
        Assert.True(spell.spell.activeSelf);
        Assert.True(Locked);
        _game.StepSeconds(0.5);
        _game.Engine.Input.KeyEvent(Key.Space, true);
        _game.Step();
        _game.Engine.Input.KeyEvent(Key.Space, false);
        // The hand is in view as soon as it is shown, so its grab (row 2) starts in the same frame.
        var grab = Now;
        Assert.Equal(3, Chapter.eventIndex);
        Assert.Equal(1, Played("HandNoise"));
        Assert.True(hand.activeSelf);
        Assert.Equal("Grab", Chapter.handAnim.currentState);
        Assert.True(LooksOnly);
        Assert.False(Interact.interactable);
        Assert.Equal((0f, -1.8f), (Body.X, Body.Z));
        Assert.Equal(0f, Movement.mouseY, 0.5f);
        _game.Step();
        Assert.False(page.gameObject.IsAlive);
        Assert.False(spell.spell.IsAlive);

        // From the grab to the load: 0.3 + 0.4 + 3 s; more presses reach nothing.
        _game.Press(Key.Space);
        // A direct load: this scene has no countdown to go through (the next one has its own).
        Assert.Null(_game.World.FindActiveByName("CountDown"));
        _game.Press(Key.E);
        var chapter = Chapter;
        double? handAt = null, blackAt = null;
        _game.StepUntil(() =>
        {
            if (handAt == null && Played("Hand") == 1) handAt = Now;
            if (blackAt == null && chapter.black!.activeSelf) blackAt = Now;
            return _game.Engine.Scenes.ActiveSceneName == "Scene5";
        }, 5);
        const double frame = 1.5 / 60;
        Assert.Equal(0.3, handAt!.Value - grab, frame);
        Assert.Equal(0.7, blackAt!.Value - grab, frame);
        Assert.Equal(3.7, Now - grab, frame);
        Assert.Equal(3, chapter.eventIndex);
        Assert.Equal(1, Played("HandNoise"));
        Assert.Equal(1, _game.Engine.Log.Count("scene", "Scene5"));
        Assert.Equal(0, _game.Engine.Log.Entries.Count(e => e.Kind is "error" or "warning"));
    }

    [Fact]
    public void The_grab_hides_the_music_rather_than_destroying_it_and_later_calls_change_only_the_counter()
    {
        _game.Step();
        Chapter.eventIndex = 2;
        Chapter.TriggerEvent();
        _game.StepSeconds(1);
        var music = Chapter.music!;
        Assert.True(music.IsAlive);
        Assert.False(music.activeSelf);
        Chapter.TriggerEvent();
        Chapter.TriggerEvent();
        Assert.Equal(5, Chapter.eventIndex);
        Assert.Equal(0, Played("HandNoise"));
        Assert.Equal(1, Played("Hand"));
    }

    [Fact]
    public void A_page_read_after_the_prison_is_left_behind_moves_no_chapter_on_and_hands_the_controls_back()
    {
        _game.Step();
        var prison = Chapter;
        _game.Engine.Scenes.LoadNow("ReadablesTest");
        _game.Step();
        var page = _game.Find("SandboxSpell").FindChild("Page")!;
        page.GetComponent<InteractObject>()!.InvokeEvent();
        Assert.True(Locked);
        _game.StepSeconds(0.5);
        _game.Press(Key.Space);
        Assert.False(page.IsAlive);
        Assert.True(Free);
        Assert.Equal(0, prison.eventIndex);
        Assert.Equal(0, _game.Engine.Log.Entries.Count(e => e.Kind is "error" or "warning"));
    }

    // A chapter scene whose script lacks one of the references it needs is refused when it is built.
    [Theory]
    [InlineData("Scene3", "Manager3", "cat: Cat, ", "cat")]
    [InlineData("Scene3", "Manager3", "closet: Closet, ", "closet")]
    [InlineData("Scene3", "Manager3", "music: Music ", "music")]
    [InlineData("Scene3", "Manager3", "director: Director, ", "director")]
    [InlineData("Scene4", "Manager4", "spell: SpellStand/Page, ", "spell")]
    [InlineData("Scene4", "Manager4", "sfx: SFX, ", "sfx")]
    [InlineData("Scene4", "Manager4", "handAnim: Reach/Hand, ", "handAnim")]
    [InlineData("Scene4", "Manager4", "arrAnim: Reach ", "arrAnim")]
    public void A_chapter_scene_without_a_required_reference_is_a_content_error(string scene, string script, string cut, string field)
    {
        var text = File.ReadAllText(Path.Combine(Nightgift.Game.GameSetup.DefaultResourceRoot, "Scenes", scene + ".yaml"));
        Assert.Contains(cut, text);
        using var room = new PlayerRoom(wholeScene: text.Replace(cut, ""));
        var e = Assert.Throws<ContentException>(() => SceneBuilder.LoadScene(room.Engine.Resources, "Room"));
        Assert.Contains($"Manager: {script}.{field} must be set", e.Message);
    }
}
