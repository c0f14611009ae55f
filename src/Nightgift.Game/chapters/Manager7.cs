using System.Collections;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Game.Player;
using Nightgift.Game.Services;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Game.Chapters;

/// <summary>
/// Chapter 7, the master's place: the boy throws the spell in through the door, takes cover, watches what
/// follows and steps into the closet; the countdown then leads to the next night.
/// </summary>
[Instance]
public class Manager7 : Behaviour, IChapterScript
{
    public static Manager7? instance => InstanceOf<Manager7>();
    [Required] public TimelinePlayer? director;
    public int eventIndex;
    int IChapterScript.EventIndex => eventIndex;
    [Required] public DialogueBox? dialogue;

    [Required] public GameObject? black;
    [Required] public GameObject? music;
    [Required] public InteractObject? door;
    [Required] public InteractObject? cover;
    [Required] public InteractObject? closet;
    [Required] public GameObject? spell;

    private Action? _doorOn;

    protected override void Awake()
    {
        _doorOn = DoorOn;
    }

    // He arrives with the spell in his hand, whatever he carried before.
    protected override void Start() => PlayerManager.instance!.AddItem("Spell");

    public void TriggerEvent()
    {
        var player = PlayerManager.instance!;
        switch (eventIndex)
        {
            case 0:
                player.LockMovement();
                dialogue!.StartDialogue(164, 164, _doorOn);
                break;
            case 1:
                spell!.SetActive(true);
                door!.interactable = false;
                cover!.interactable = true;
                break;
            case 2:
                cover!.interactable = false;
                player.LockAll();
                PlayCutscene("Scene11");
                break;
            case 3:
                closet!.interactable = true;
                director!.Stop();
                player.UnlockAll();
                player.ArrangePlayer();
                break;
            case 4: StartSequence(IStepInCloset()); break;
        }
        eventIndex++;
    }

    /// <summary>Plays the timeline "Timeline/" + scene from its start; a missing one is logged and skipped.</summary>
    public void PlayCutscene(string scene) => Cutscenes.Play(director!, scene, nameof(Manager7));

    private void DoorOn()
    {
        door!.interactable = true;
        PlayerManager.instance!.UnlockAll();
    }

    private IEnumerator IStepInCloset()
    {
        black!.SetActive(true);
        Destroy(music);
        PlayerManager.instance!.LockAll();
        yield return Wait.Seconds(2f);
        CountDownAds.instance!.StartCountDown("Scene8");
    }
}
