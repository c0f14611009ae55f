/*
 * Runs the chapter as a numbered chain of events: TriggerEvent performs the one eventIndex stands
 * at and then moves the index on by one. An event acts at once, starts a timed sequence, or opens
 * a range of dialogue lines with a callback that carries the chain on. TriggerEvent does not ask
 * who calls it, so a step turns off the object just used, and a later callback or sequence turns
 * on the next one. Player locks span steps in the same way: an event takes them, and the callback
 * that ends its dialogue usually gives them back.
 */
using System.Collections;
using System.Numerics;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform;
using Nightgift.Engine.Rendering;
using Nightgift.Engine.Sequences;
using Nightgift.Game.Player;
using Nightgift.Game.Services;
using Nightgift.Game.Shell;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Game.Chapters;

/// <summary>
/// Chapter 2, the same night: the doll in the gift box, the closet that will not open, the meal it wants
/// to taste, and the father's radio that tunes the parents' closet to another place. Each call of
/// <see cref="TriggerEvent"/> performs the next event; the story's order is held by the objects' flags.
/// </summary>
[Instance]
public class Manager2 : Behaviour, IChapterScript
{
    public static Manager2? instance => InstanceOf<Manager2>();
    [Required] public TimelinePlayer? director;
    /// <summary>
    /// The next event to perform, so also the number already performed. Inserting or removing a
    /// case in TriggerEvent shifts the meaning of the later values.
    /// </summary>
    public int eventIndex;
    int IChapterScript.EventIndex => eventIndex;
    [Required] public DialogueBox? dialogue;

    [Required] public InteractObject? box;
    [Required] public InteractObject? closet;
    [Required] public InteractObject? door;
    [Required] public InteractObject? chair;
    [Required] public InteractObject? food;
    [Required] public InteractObject? stove;
    [Required] public InteractObject? table;
    [Required] public InteractObject? foodTable;
    [Required] public InteractObject? doorP;
    [Required] public InteractObject? closetParent;
    [Required] public InteractObject? dollBed;
    [Required] public InteractObject? radio1;
    [Required] public InteractObject? radioHolder;
    [Required] public InteractObject? radio2;

    /// <summary>
    /// The doll is moved by swapping objects: the one in the box goes when the talk starts, the
    /// chair's shows from event 3 to event 11, and the closet's from the end of the bed talk to the
    /// end of the portal talk.
    /// </summary>
    [Required] public GameObject? dollInTheBox;
    [Required] public GameObject? dollChair;
    [Required] public GameObject? dollCloset;
    [Required] public GameObject? dollCloset2;
    [Required] public GameObject? black;

    [Required] public Animator? closetAnim;
    [Required] public Animator? stoveAnim;
    [Required] public Animator? closetAnim2;
    [Required] public SFX? radioSource;
    // The one reference the chapter may go without: ChangePP says so and does nothing.
    public PostProcessVolume? volume;
    [Required] public PostProcessProfile? profile2;

    /// <summary>Where event 16 plants the boy, facing the parents' closet with the radio before it.</summary>
    public static readonly Vector3 TuningSpot = new(-44.56f, 0f, 30.4f);

    // Callbacks made once, so no event allocates a delegate while the chapter plays.
    private Action? _startTalk, _resume, _endMeal, _afterBedTalk, _afterPortalTalk, _afterRadioTalk;
    private Action? _closetAgain, _doorReady, _dollToParents, _radioReady, _radioAgain, _voidReady;

    protected override void Awake()
    {
        // The fields must be filled before the first event, because TriggerEvent passes them on as
        // they are. The lambdas read director and radio2 when they run, not here.
        _startTalk = () => StartSequence(ITalkToDoll());
        _resume = () => director!.Resume();
        _endMeal = EndMeal;
        _afterBedTalk = AfterBedTalk;
        _afterPortalTalk = AfterPortalTalk;
        _afterRadioTalk = AfterRadioTalk;
        _closetAgain = ClosetAgain;
        _doorReady = DoorReady;
        _dollToParents = DollToParents;
        _radioReady = RadioReady;
        _radioAgain = () => radio2!.interactable = true;
        _voidReady = VoidReady;
    }

    protected override void Start() => StartSequence(IUnlockControl());

    public void TriggerEvent()
    {
        var player = PlayerManager.instance!;
        switch (eventIndex)
        {
            // The lock taken here lasts through two dialogues: _startTalk starts ITalkToDoll,
            // whose own dialogue ends in ClosetAgain, and that unlocks the player.
            case 0:
                box!.interactable = false;
                player.LockMovement();
                dialogue!.StartDialogue(21, 22, _startTalk);
                break;
            case 1: StartSequence(IOpenCloset1()); break;
            case 2: StartSequence(IOpenCloset2()); break;
            case 3:
                dollChair!.SetActive(true);
                chair!.interactable = false;
                break;
            case 4:
                Destroy(food!.gameObject);
                player.AddItem("Meal");
                break;
            case 5: StartSequence(IWarmFood()); break;
            case 6:
                foodTable!.gameObject.SetActive(true);
                table!.interactable = false;
                break;
            // The lock holds over the whole meal cutscene and is released by EndMeal. "Scene3"
            // here names a timeline; the same word in IStepInCloset names a scene.
            case 7:
                player.LockAll();
                PlayCutscene("Scene3");
                break;
            // Events 8 and 9 pause the cutscene that event 7 started and resume it after their
            // lines. Event 10 pauses it too, but EndMeal stops it instead.
            case 8: PauseForLines(45, 48); break;
            case 9: PauseForLines(49, 50); break;
            case 10:
                foodTable!.interactable = false;
                director!.Pause();
                dialogue!.StartDialogue(51, 57, _endMeal);
                break;
            case 11:
                Destroy(dollChair);
                dollBed!.interactable = false;
                player.LockMovement();
                dialogue!.StartDialogue(58, 72, _afterBedTalk);
                break;
            case 12: StartSequence(IOpenCloset3()); break;
            case 13:
                player.LockMovement();
                dialogue!.StartDialogue(75, 77, _afterPortalTalk);
                break;
            case 14: StartSequence(IOpenCloset4()); break;
            case 15:
                Destroy(radio1!.gameObject);
                player.AddItem("Radio");
                radioHolder!.interactable = true;
                break;
            // Movement locked here stays locked through the tuning, events 17 to 22, since none of
            // the callbacks before VoidReady unlocks the player.
            case 16:
                Destroy(radioHolder!.gameObject);
                radio2!.gameObject.SetActive(true);
                player.LockMovement();
                dialogue!.StartDialogue(82, 83, _afterRadioTalk);
                break;
            case 17: StartSequence(IRadio1()); break;
            case 18: StartSequence(IOpenCloset5()); break;
            case 19: StartSequence(IRadio2()); break;
            case 20: StartSequence(IOpenCloset6()); break;
            case 21: StartSequence(IRadio3()); break;
            case 22: StartSequence(IOpenCloset7()); break;
            case 23: StartSequence(IStepInCloset()); break;
        }
        // Counted after the switch, so an event that throws is not counted as performed. Past 23
        // no case matches: the call does nothing but raise the index.
        eventIndex++;
    }

    /// <summary>Plays the timeline "Timeline/" + scene from its start; a missing one is logged and skipped.</summary>
    public void PlayCutscene(string scene) => Cutscenes.Play(director!, scene, nameof(Manager2));

    /// <summary>Puts the darker night in place; without a volume it only says so in the log.</summary>
    public void ChangePP()
    {
        if (volume == null)
        {
            engine.Log.Warning("Chihaja hna");
            return;
        }
        // Assigned only when it differs, so a repeated call leaves the volume untouched.
        if (volume.profile != profile2) volume.profile = profile2;
    }

    private void PauseForLines(int from, int to)
    {
        director!.Pause();
        dialogue!.StartDialogue(from, to, _resume);
    }

    // ------------------------------------------------------------------ callbacks of the ranges

    private void EndMeal()
    {
        // Stopped, not resumed, so whatever the timeline holds after event 10's pause is not
        // played. The player is unlocked before being arranged, the same order as in
        // IUnlockControl.
        director!.Stop();
        var player = PlayerManager.instance!;
        player.UnlockAll();
        player.ArrangePlayer();
        doorP!.interactable = true;
    }

    private void AfterBedTalk()
    {
        PlayerManager.instance!.UnlockAll();
        closet!.interactable = true;
        dollCloset!.SetActive(true);
    }

    private void AfterPortalTalk()
    {
        PlayerManager.instance!.UnlockAll();
        closetParent!.interactable = true;
        Destroy(dollCloset);
    }

    // He stays where he is put, walking locked, until the portal is tuned to the right place.
    private void AfterRadioTalk()
    {
        // Needs an active object named exactly "Player"; the position is set on that object's
        // transform, not through PlayerManager.
        var body = engine.World.FindActiveByName("Player")!;
        body.transform.position = TuningSpot;
        var player = PlayerManager.instance!;
        player.InteractDistance(15);
        radio2!.interactable = true;
    }

    /// <summary>
    /// Ends both the doll's first talk and the first try at the closet, so the closet can be used
    /// again for event 1 and then for event 2. The second try ends in DoorReady instead, which
    /// leaves the closet off until AfterBedTalk.
    /// </summary>
    private void ClosetAgain()
    {
        PlayerManager.instance!.UnlockAll();
        closet!.interactable = true;
    }

    private void DoorReady()
    {
        PlayerManager.instance!.UnlockAll();
        door!.interactable = true;
    }

    private void DollToParents()
    {
        PlayerManager.instance!.UnlockAll();
        dollCloset2!.SetActive(true);
        Destroy(dollBed!.gameObject);
    }

    private void RadioReady()
    {
        PlayerManager.instance!.UnlockAll();
        radio1!.interactable = true;
    }

    /// <summary>
    /// Ends the tuning: the radio is off, the walking lock from event 16 is lifted, and the
    /// parents' closet is opened to use once more, for event 23.
    /// </summary>
    private void VoidReady()
    {
        radio2!.interactable = false;
        PlayerManager.instance!.UnlockAll();
        closetParent!.interactable = true;
    }

    // ------------------------------------------------------------------ sequences

    private IEnumerator IUnlockControl()
    {
        var player = PlayerManager.instance!;
        player.LockAll();
        yield return Wait.Seconds(3f);
        player.UnlockAll();
        player.ArrangePlayer();
    }

    /// <summary>
    /// Takes no lock of its own: it relies on the one from event 0 to hold the boy during the wait.
    /// </summary>
    private IEnumerator ITalkToDoll()
    {
        PlayerManager.instance!.AddItem("Doll");
        Destroy(dollInTheBox);
        yield return Wait.Seconds(3f);
        dialogue!.StartDialogue(23, 34, _closetAgain);
    }

    // The boy's closet: it shakes and holds.
    private IEnumerator IStuck(int from, int to, Action? then)
    {
        // Turned off before the wait, so the closet cannot be used again while it shakes, which
        // would perform the next event early. Whether it comes back on is up to the callback
        // passed in.
        closet!.interactable = false;
        PlayerManager.instance!.LockAll();
        closetAnim!.Play("Stuck");
        yield return Wait.Seconds(2.4f);
        dialogue!.StartDialogue(from, to, then);
    }

    private IEnumerator IOpenCloset1() => IStuck(35, 36, _closetAgain);

    private IEnumerator IOpenCloset2() => IStuck(37, 43, _doorReady);

    private IEnumerator IOpenCloset3() => IStuck(73, 74, _dollToParents);

    private IEnumerator IOpenCloset4()
    {
        closetParent!.interactable = false;
        var player = PlayerManager.instance!;
        player.LockMovement();
        player.LockInteract();
        closetAnim2!.Play("Open");
        yield return Wait.Seconds(2f);
        dialogue!.StartDialogue(78, 81, _radioReady);
    }

    private IEnumerator IOpenCloset5()
    {
        closetParent!.interactable = false;
        closetAnim2!.Play("Forest");
        yield return Wait.Seconds(3f);
        dialogue!.StartDialogue(84, 84, _radioAgain);
    }

    private IEnumerator IOpenCloset6()
    {
        closetParent!.interactable = false;
        closetAnim2!.Play("Wave");
        // Silences the loop that IRadio2 started. No dialogue follows this place, so the sequence
        // turns the radio back on itself after six seconds.
        radioSource!.Stop();
        yield return Wait.Seconds(6f);
        radio2!.interactable = true;
    }

    private IEnumerator IOpenCloset7()
    {
        closetParent!.interactable = false;
        closetAnim2!.Play("Void");
        yield return Wait.Seconds(3f);
        dialogue!.StartDialogue(85, 86, _voidReady);
    }

    private IEnumerator IWarmFood()
    {
        // The player is not locked while the food warms. The order holds because the stove is off
        // at once and the table comes on only after six seconds, when the meal is ready.
        stove!.interactable = false;
        stoveAnim!.Play("On");
        yield return Wait.Seconds(6f);
        PlayerManager.instance!.AddItem("Meal");
        table!.interactable = true;
    }

    private IEnumerator IRadio1() => ITune("Forest");

    private IEnumerator IRadio2() => ITune("Wave");

    private IEnumerator IRadio3() => ITune("WindCloset");

    // Static while the needle moves, then the place it found; the loop cuts the noise off.
    private IEnumerator ITune([ResourceName("Sounds/SFX")] string place)
    {
        // Off until the closet has been opened on this place, so the radio cannot be tuned twice
        // in a row and skip a closet event. The closet comes on only once the new loop has
        // started.
        radio2!.interactable = false;
        radioSource!.PlaySound("Noise");
        yield return Wait.Seconds(3f);
        radioSource.PlaySoundLoop(place);
        closetParent!.interactable = true;
    }

    private IEnumerator IStepInCloset()
    {
        black!.SetActive(true);
        radioSource!.Stop();
        // No unlock follows in this chapter: the player stays held through the two seconds of
        // black and into the countdown to the next scene.
        PlayerManager.instance!.LockAll();
        yield return Wait.Seconds(2f);
        CountDownAds.instance!.StartCountDown("Scene3");
    }
}
