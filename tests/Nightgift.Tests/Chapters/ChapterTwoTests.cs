using Nightgift.Engine.Hosting;
using Nightgift.Engine.Resources;
using System.Numerics;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Audio;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Rendering;
using Nightgift.Game;
using Nightgift.Game.Chapters;
using Nightgift.Game.Dialogue;
using Nightgift.Game.Player;
using Xunit;

namespace Nightgift.Tests.Chapters;

/// <summary>The second chapter in its own scene: the boy is placed before each thing and uses it with E, as a player would.</summary>
public class ChapterTwoTests
{
    // Scene2 stands the house at this offset; the points below are house coordinates.
    private static readonly Vector3 House = new(-43.41f, 0, 21.1f);

    private readonly TestGame _game = new("Scene2");

    private Manager2 Chapter => Manager2.instance!;
    private PlayerMovement Movement => PlayerManager.instance!.movement!;
    private PlayerInteract Interact => PlayerManager.instance!.interact!;
    private Vector3 Body => Movement.rb!.transform.position;
    private string? Carried => PlayerManager.instance!.currentItem?.itemName;

    private bool Locked => Movement.lockCam && Movement.lockMovement && !Interact.interactable;
    private bool Free => !Movement.lockCam && !Movement.lockMovement && Interact.interactable;
    private bool WalkLockedOnly => !Movement.lockCam && Movement.lockMovement && Interact.interactable;
    private bool DialogueUp => Chapter.dialogue!.background!.enabled;
    private int Errors => _game.Engine.Log.Entries.Count(e => e.Kind == "error");

    /// <summary>Stands the boy at a house point and turns his view onto another, then uses what is there with E.</summary>
    private void UseFrom(float x, float z, Vector3 aim)
    {
        Place(new Vector3(x, 0, z) + House, aim + House);
        _game.Press(Key.E);
    }

    /// <summary>Turns his view onto a house point from where he stands, then uses what is there with E.</summary>
    private void UseHere(Vector3 aim)
    {
        Place(Body, aim + House);
        _game.Press(Key.E);
    }

    private void Place(Vector3 feet, Vector3 aim)
    {
        var d = aim - (feet + new Vector3(0, 1.5f, 0));
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var pitch = -MathF.Asin(d.Y / d.Length()) * 180f / MathF.PI;
        Movement.UpdatePosAndAngle(feet, new Vector3(pitch, yaw, 0));
        _game.Step(3);
    }

    /// <summary>Space until the condition holds: each press finishes the typing or dismisses a line.</summary>
    private void DismissUntil(Func<bool> done)
    {
        for (var i = 0; i < 150 && !done(); i++) _game.Press(Key.Space);
        Assert.True(done());
    }

    private void DismissAll() => DismissUntil(() => !DialogueUp);

    // The fridge in the kitchen (house coordinates): the letter on its door, the door's face beside it, the supper inside.
    private static readonly Vector3 LetterOnDoor = new(-3.46f, 1.36f, 5.93f);
    private static readonly Vector3 FridgeDoor = new(-3.47f, 0.9f, 6.2f);
    private static readonly Vector3 Supper = new(-3.76f, 0.99f, 6.0f);

    private Note Letter => _game.Find("Fridge").GetComponent<Note>()!;
    private InteractObject? Aimed => Interact.selectingObject;

    /// <summary>Before the fridge: the letter read and closed, then the door opened on the supper.</summary>
    private void ReadTheLetterAndOpenTheFridge()
    {
        UseFrom(-2.8f, 6.0f, LetterOnDoor);
        Assert.True(Letter.note!.activeSelf);
        _game.StepSeconds(0.6);
        _game.Press(Key.Space);
        Assert.False(Letter.note.activeSelf);
        UseHere(FridgeDoor);
        _game.StepSeconds(1);
    }

    /// <summary>Holding W for a second moves him no further than this.</summary>
    private float WalkDistance()
    {
        var before = Body;
        _game.Engine.Input.KeyEvent(Key.W, true);
        _game.StepSeconds(1);
        _game.Engine.Input.KeyEvent(Key.W, false);
        _game.Step(5);
        var d = Body - before;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }

    private bool On(InteractObject? o) => o!.interactable;
    private AudioSource Radio => Chapter.radioSource!.source!;

    /// <summary>From the start to the boy standing before the parents' closet with the radio in front of it (event 17 due).</summary>
    private void PlayToTheRadio()
    {
        // Held for three seconds, then placed at the Spawn marker and freed.
        _game.Step();
        Assert.True(Locked);
        _game.StepSeconds(2.9);
        Assert.True(Locked);
        _game.StepUntil(() => Free, 0.5);
        var spawn = PlayerManager.instance!.arrPos!.position;
        Assert.Equal((spawn.X, spawn.Z), (Body.X, Body.Z));

        // Event 0: the gift box. Walking is locked, looking and using are not; the range's end starts the doll's talk.
        UseFrom(4.2f, 8.0f, new Vector3(4.28f, 0.9f, 6.86f));
        Assert.Equal(1, Chapter.eventIndex);
        Assert.True(WalkLockedOnly);
        Assert.True(WalkDistance() < 0.01f);
        Assert.False(On(Chapter.box));
        DismissAll();
        Assert.Equal("Doll", Carried);
        Assert.False(Chapter.dollInTheBox!.IsAlive);
        Assert.True(WalkLockedOnly);
        _game.StepSeconds(3.1);
        Assert.True(DialogueUp);
        DismissAll();
        Assert.True(Free);

        // Events 1 and 2: his closet shakes and holds; the second time his door becomes usable instead.
        Assert.True(On(Chapter.closet));
        Assert.False(On(Chapter.door));
        UseFrom(2.8f, 9.2f, new Vector3(2.8f, 1.2f, 10.26f));
        Assert.Equal(2, Chapter.eventIndex);
        Assert.True(Locked);
        Assert.Equal("Stuck", Chapter.closetAnim!.currentState);
        _game.StepSeconds(2.5);
        DismissAll();
        Assert.True(Free);
        Assert.True(On(Chapter.closet));
        UseFrom(2.8f, 9.2f, new Vector3(2.8f, 1.2f, 10.26f));
        _game.StepSeconds(2.5);
        DismissAll();
        Assert.Equal(3, Chapter.eventIndex);
        Assert.False(On(Chapter.closet));
        Assert.True(On(Chapter.door));

        // His door opens; in the kitchen the doll takes its place, then the meal is taken, warmed and served.
        UseFrom(2.7f, 7.4f, new Vector3(1.95f, 1.2f, 7.38f));
        _game.StepSeconds(1.5);
        UseFrom(-1.95f, 5.9f, new Vector3(-1.95f, 0.6f, 4.8f));
        Assert.Equal(4, Chapter.eventIndex);
        Assert.True(Chapter.dollChair!.activeSelf);
        Assert.Null(Carried);
        ReadTheLetterAndOpenTheFridge();
        UseFrom(-2.9f, 6.0f, Supper);
        Assert.Equal(5, Chapter.eventIndex);
        Assert.Equal("Meal", Carried);
        UseFrom(-2.9f, 2.8f, new Vector3(-3.82f, 0.9f, 2.8f));
        Assert.Equal(6, Chapter.eventIndex);
        Assert.Equal("On", Chapter.stoveAnim!.currentState);
        Assert.False(On(Chapter.table));
        _game.StepSeconds(6.1);
        Assert.True(On(Chapter.table));
        Assert.Equal("Meal", Carried);
        UseFrom(-1.4f, 3.1f, new Vector3(-1.6f, 0.7f, 3.8f));
        Assert.Equal(7, Chapter.eventIndex);
        Assert.True(Chapter.foodTable!.gameObject.activeSelf);

        // Event 7: the meal cutscene; its signals are events 8 to 10, and only line 57 frees him.
        UseHere(new Vector3(-1.95f, 0.85f, 3.9f));
        Assert.Equal(8, Chapter.eventIndex);
        Assert.True(Locked);
        Assert.Equal("Scene3", Chapter.director!.asset!.name);
        for (var next = 9; next <= 10; next++)
        {
            _game.StepUntil(() => Chapter.eventIndex == next, 10);
            Assert.Equal(TimelineState.Paused, Chapter.director.state);
            DismissUntil(() => Chapter.director.state == TimelineState.Playing);
            Assert.True(Locked);
        }
        _game.StepUntil(() => Chapter.eventIndex == 11, 10);
        Assert.False(On(Chapter.foodTable));
        DismissUntil(() => Chapter.director.state == TimelineState.Stopped);
        Assert.True(Free);
        Assert.True(On(Chapter.doorP));
        // He gets up beside the table, where the cutscene left the Spawn marker, with the door shut before him.
        var kitchen = new Vector3(-1.1f, 0, 3.05f) + House;
        Assert.Equal((kitchen.X, kitchen.Z), (PlayerManager.instance!.arrPos!.position.X, PlayerManager.instance.arrPos.position.Z));
        Assert.True(Vector2.Distance(new Vector2(kitchen.X, kitchen.Z), new Vector2(Body.X, Body.Z)) < 0.01f);

        // The slammed kitchen door; the doll is on his bed now (event 11), then his closet a third time (event 12).
        UseHere(new Vector3(-0.16f, 1.2f, 3.03f));
        _game.StepSeconds(1.5);
        UseFrom(4.3f, 9.0f, new Vector3(5.3f, 0.65f, 9.75f));
        Assert.Equal(12, Chapter.eventIndex);
        Assert.True(WalkLockedOnly);
        Assert.False(Chapter.dollChair.IsAlive);
        DismissAll();
        Assert.True(Free);
        Assert.True(Chapter.dollCloset!.activeSelf);
        UseFrom(2.8f, 9.2f, new Vector3(2.8f, 1.2f, 10.26f));
        _game.StepSeconds(2.5);
        DismissAll();
        Assert.Equal(13, Chapter.eventIndex);
        Assert.True(Chapter.dollCloset2!.activeSelf);
        Assert.False(Chapter.dollBed!.gameObject.IsAlive);

        // Event 13: walking into his parents' room.
        Place(new Vector3(-2.0f, 0, 8.6f) + House, new Vector3(-1.15f, 1.4f, 7.26f) + House);
        _game.StepUntil(() => Chapter.eventIndex == 14, 1);
        DismissAll();
        Assert.False(Chapter.dollCloset.IsAlive);
        Assert.True(On(Chapter.closetParent));

        // Event 14: the closet opens on nothing; walking and using are locked, looking is not.
        UseFrom(-1.15f, 9.0f, new Vector3(-1.15f, 1.3f, 7.26f));
        Assert.Equal("Open", Chapter.closetAnim2!.currentState);
        Assert.True(Movement.lockMovement && !Movement.lockCam && !Interact.interactable);
        _game.StepSeconds(2.1);
        DismissAll();
        Assert.True(Free);

        // Events 15 and 16: the father's radio goes onto the stool before the closet; whatever he held is gone.
        PlayerManager.instance!.AddItem("Doll");
        UseFrom(-3.0f, 9.7f, new Vector3(-3.9f, 0.66f, 9.72f));
        Assert.Equal(16, Chapter.eventIndex);
        Assert.Equal("Radio", Carried);
        Assert.False(Chapter.radio1!.gameObject.IsAlive);
        UseFrom(-1.9f, 9.0f, new Vector3(-1.15f, 0.46f, 7.75f));
        Assert.Equal(17, Chapter.eventIndex);
        DismissAll();
        _game.Step(2);
    }

    [Fact]
    public void Played_through_by_hand_the_chapter_ends_in_the_countdown_and_loads_Scene3()
    {
        PlayToTheRadio();

        // After event 16's range he stands on the fixed spot, cannot walk, and reaches 15.
        var spot = Manager2.TuningSpot;
        Assert.Equal((spot.X, spot.Z), (Body.X, Body.Z));
        Assert.InRange(Body.Y, -0.05f, 0.05f);
        Assert.True(WalkLockedOnly);
        Assert.True(WalkDistance() < 0.01f);
        Assert.Equal((spot.X, spot.Z), (Body.X, Body.Z));
        Assert.Equal(15f, Interact.distance);
        Assert.True(On(Chapter.radio2));

        // The tuning loop: radio, closet, by turns (checked closely in its own test).
        var radio = new Vector3(-1.15f, 0.51f, 7.75f);
        var closet = new Vector3(-1.15f, 1.4f, 7.26f);
        foreach (var (aim, wait) in new[] { (radio, 3.1), (closet, 3.1), (radio, 3.1), (closet, 6.1), (radio, 3.1) })
        {
            UseHere(aim);
            _game.StepSeconds(wait);
            DismissAll();
            Assert.True(Movement.lockMovement);
            Assert.Equal(15f, Interact.distance);
        }
        Assert.Equal(22, Chapter.eventIndex);

        // Event 22: the void; its range frees him and leaves only the closet usable.
        UseHere(closet);
        _game.StepSeconds(3.1);
        Assert.True(Movement.lockMovement);
        DismissAll();
        Assert.True(Free);
        Assert.False(On(Chapter.radio2));
        Assert.True(On(Chapter.closetParent));
        Assert.True(Radio.isPlaying);
        Assert.Equal("WindCloset", Radio.clip!.name);

        // Event 23: black, silence, locked; two seconds later the countdown, then "Scene3".
        UseHere(closet);
        Assert.Equal(24, Chapter.eventIndex);
        Assert.True(Chapter.black!.activeSelf);
        Assert.True(Locked);
        Assert.False(Radio.isPlaying);
        var countdown = _game.Find("CountDown").transform.Find("Overlay")!.gameObject;
        _game.StepSeconds(1.9);
        Assert.False(countdown.activeSelf);
        _game.StepSeconds(0.2);
        Assert.True(countdown.activeSelf);
        var locked = true;
        _game.StepUntil(() =>
        {
            locked &= Locked;
            return _game.Logged("info", "Interstitial ad opening.");
        }, 6);
        Assert.True(locked);
        Assert.Equal("Scene2", _game.Engine.Scenes.ActiveSceneName);
        // Its close button comes up after a while; then the next chapter loads.
        _game.StepUntil(() => _game.World.FindActiveByName("AdClose") != null, 10);
        _game.Tap("AdClose");
        _game.Step(5);
        Assert.Equal("Scene3", _game.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1, _game.Engine.Log.Count("scene", "Scene3"));
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void The_letter_on_the_fridge_is_read_before_the_fridge_opens_on_the_supper_and_reads_again_in_a_new_language()
    {
        // Held for the first three seconds, then free.
        _game.StepSeconds(3);
        _game.StepUntil(() => Free, 1);
        var letter = Letter;
        var fridge = letter.fridge!;
        var fridgeAnim = _game.Find("Fridge").GetComponent<Animator>()!;

        // Shut and unread: the door does nothing, and the supper behind it cannot be reached (it would fire event 0).
        Place(new Vector3(-2.8f, 0, 6.0f) + House, FridgeDoor + House);
        Assert.Same(fridge, Aimed);
        _game.Press(Key.E);
        Place(Body, Supper + House);
        Assert.NotSame(Chapter.food!, Aimed);
        _game.Press(Key.E);
        Assert.Equal("", fridgeAnim.currentState);
        Assert.Equal(0, Chapter.eventIndex);

        // Read: line 44 across the screen, the letter off, the boy frozen; a press before half a second does nothing.
        UseHere(LetterOnDoor);
        Assert.True(letter.note!.activeInHierarchy);
        Assert.Equal(Lines.lines[0, Note.LetterLine], letter.text!.text);
        Assert.False(On(letter.noteInter));
        Assert.True(Locked);
        _game.Press(Key.Space);
        Assert.True(letter.note.activeInHierarchy);
        Assert.True(WalkDistance() < 0.01f);
        Assert.True(letter.note.activeInHierarchy);
        Assert.False(fridge.interactable);

        // Closed by a press: he is free, the letter can be read again and the fridge opens on the supper.
        _game.Press(Key.Space);
        Assert.False(letter.note.activeInHierarchy);
        Assert.True(Free);
        Assert.True(On(letter.noteInter));
        Assert.True(fridge.interactable);
        UseHere(FridgeDoor);
        Assert.Equal("Open", fridgeAnim.currentState);
        _game.StepSeconds(1);
        Assert.False(fridge.gameObject.activeSelf);
        Place(Body, Supper + House);
        Assert.Same(Chapter.food, Aimed);

        // A language picked in the pause menu: the next reading is in it, in its own font; closing it leaves the fridge be.
        _game.Press(Key.Escape);
        var options = Nightgift.Game.Shell.Options.instance!;
        options.langDrop!.value = 12;
        _game.Press(Key.Escape);
        Assert.Equal("Japanese", letter.text.font!.Name);
        // The letter went with the door, which stands open towards the table, its face to the kitchen.
        UseFrom(-3.0f, 4.9f, letter.noteInter!.transform.position - House);
        Assert.Equal(Lines.lines[12, Note.LetterLine], letter.text.text);
        _game.StepSeconds(0.6);
        fridge.interactable = false;
        _game.Press(Key.Return);
        Assert.False(letter.note.activeInHierarchy);
        Assert.False(fridge.interactable);
        Assert.Equal(0, Chapter.eventIndex);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void Radio_and_parents_closet_take_turns_and_the_wave_opening_needs_no_words()
    {
        PlayToTheRadio();
        var radio = new Vector3(-1.15f, 0.51f, 7.75f);
        var closet = new Vector3(-1.15f, 1.4f, 7.26f);
        var radio2 = Chapter.radio2!;
        var parents = Chapter.closetParent!;

        // Each radio tuning: static at once, both off while it lasts, then the place loops and the closet is usable.
        foreach (var (place, opening, words, wait) in new[] { ("Forest", "Forest", true, 3f), ("Wave", "Wave", false, 6f) })
        {
            var tuning = Chapter.eventIndex;
            UseHere(radio);
            var tuned = _game.Engine.Time.time;
            Assert.Equal(tuning + 1, Chapter.eventIndex);
            Assert.Equal("Noise", Radio.clip!.name);
            Assert.False(On(radio2));
            Assert.False(On(parents));
            UseHere(closet); // too early: nothing happens
            Assert.Equal(tuning + 1, Chapter.eventIndex);
            _game.StepUntil(() => _game.Engine.Time.time >= tuned + 2.9, 4);
            Assert.False(On(parents));
            Assert.Equal("Noise", Radio.clip!.name);
            _game.StepSeconds(0.15);
            Assert.True(On(parents));
            Assert.Equal(place, Radio.clip!.name);
            Assert.True(Radio.isPlaying && Radio.loop);
            UseHere(radio); // off while the closet is due
            var due = Chapter.eventIndex;

            UseHere(closet);
            Assert.Equal(due + 1, Chapter.eventIndex);
            Assert.Equal(opening, Chapter.closetAnim2!.currentState);
            Assert.False(On(parents));
            Assert.False(On(radio2));
            // The forest plays on through its opening; the sea is cut off as the doors open.
            Assert.Equal(place == "Forest", Radio.isPlaying);
            _game.StepSeconds(wait - 0.2);
            Assert.False(On(radio2));
            _game.StepSeconds(0.3);
            Assert.Equal(words, DialogueUp);
            if (words)
            {
                Assert.False(On(radio2));
                DismissAll();
            }
            Assert.True(On(radio2));
            Assert.False(On(parents));
        }
        Assert.Equal(21, Chapter.eventIndex);
    }

    [Fact]
    public void A_pause_during_a_wait_holds_the_sequence_for_as_long_as_it_lasts()
    {
        _game.StepSeconds(3.2);
        Chapter.eventIndex = 5;
        Chapter.TriggerEvent(); // the stove starts warming: six seconds of game time
        _game.StepSeconds(2);
        _game.Press(Key.Escape);
        Assert.Equal(0f, _game.Engine.Time.timeScale);
        _game.StepSeconds(10);
        Assert.False(On(Chapter.table));
        _game.Tap("Resume");
        _game.StepSeconds(3.7);
        Assert.False(On(Chapter.table));
        _game.StepSeconds(0.5);
        Assert.True(On(Chapter.table));
        Assert.Equal("Meal", Carried);
    }

    [Fact]
    public void ChangePP_puts_the_second_profile_in_once_and_without_a_volume_only_warns()
    {
        _game.Step();
        var volume = Chapter.volume!;
        var night = volume.profile;
        Assert.NotSame(Chapter.profile2, night);
        Chapter.ChangePP();
        Assert.Same(Chapter.profile2, volume.profile);
        Chapter.ChangePP();
        Assert.Same(Chapter.profile2, volume.profile);
        Assert.Equal(0, _game.Engine.Log.Count("warning", "Chihaja hna"));

        volume.profile = night;
        Chapter.volume = null;
        Chapter.ChangePP();
        Assert.Same(night, volume.profile);
        Assert.Equal(1, _game.Engine.Log.Count("warning", "Chihaja hna"));
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void Opening_the_kitchen_door_after_the_meal_darkens_the_night()
    {
        _game.Step();
        var doorP = Chapter.doorP!;
        doorP.gameObject.SetActive(true);
        doorP.interactable = true;
        doorP.InvokeEvent();
        Assert.Same(Chapter.profile2, Chapter.volume!.profile);
        Assert.True(Chapter.dollBed!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(24)]
    [InlineData(40)]
    public void Past_the_last_event_a_call_only_counts(int index)
    {
        _game.StepSeconds(3.2);
        Chapter.eventIndex = index;
        Chapter.TriggerEvent();
        _game.Step(10);
        Assert.Equal(index + 1, Chapter.eventIndex);
        Assert.True(Free);
        Assert.False(DialogueUp);
        Assert.False(Chapter.black!.activeSelf);
        Assert.Equal(0, Errors);
    }
}

/// <summary>A Scene2 whose chapter script lacks a reference is a content error at build, not a crash at play.</summary>
public sealed class ChapterTwoContentTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("nightgift-scene2-").FullName;

    public ChapterTwoContentTests()
    {
        var from = GameSetup.DefaultResourceRoot;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, file);
            var to = Path.Combine(_root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    private Exception? Build(string removedField)
    {
        var path = Path.Combine(_root, "Scenes", "Scene2.yaml");
        var lines = File.ReadAllLines(Path.Combine(GameSetup.DefaultResourceRoot, "Scenes", "Scene2.yaml"));
        var kept = lines.Where(l => !l.TrimStart().StartsWith(removedField + ":")).ToArray();
        Assert.Equal(lines.Length - 1, kept.Length);
        File.WriteAllLines(path, kept);
        // The game's loaders over the copied folder.
        var engine = GameEngine.Create(new EngineOptions { ResourceRoot = _root });
        GameSetup.Configure(engine);
        return Record.Exception(() => SceneBuilder.LoadScene(engine.Resources, "Scene2"));
    }

    [Theory]
    [InlineData("stove")]
    [InlineData("radio2")]
    [InlineData("dollCloset2")]
    [InlineData("closetAnim2")]
    [InlineData("radioSource")]
    [InlineData("profile2")]
    [InlineData("dialogue")]
    public void A_missing_reference_names_the_field(string field)
    {
        var e = Build(field);
        var content = Assert.IsType<ContentException>(e);
        Assert.Contains($"Manager2.{field} must be set", content.Message);
        Assert.Contains("Scene2.yaml", content.Message);
    }

    [Fact]
    public void The_volume_alone_may_be_left_out()
    {
        Assert.Null(Build("volume"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
