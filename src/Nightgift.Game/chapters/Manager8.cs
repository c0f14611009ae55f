using Nightgift.Engine.Animation;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Game.Player;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Game.Chapters;

/// <summary>
/// Chapter 8, home with the master gone: the fading doll sends the boy out to his freed parents, whose
/// quarrel plays as one long cutscene with two walks of his own inside it; the antagonist speaks once,
/// the doll comes back, and the boy's own closet leads on.
/// </summary>
[Instance]
public class Manager8 : Behaviour, IChapterScript
{
    public static Manager8? instance => InstanceOf<Manager8>();
    [Required] public TimelinePlayer? director;
    public int eventIndex;
    int IChapterScript.EventIndex => eventIndex;
    [Required] public DialogueBox? dialogue;

    [Required] public InteractObject? door;
    [Required] public InteractObject? doll;
    [Required] public InteractObject? closet;
    [Required] public GameObject? trigger2;
    [Required] public GameObject? trigger3;
    [Required] public GameObject? doll2;
    [Required] public GameObject? doll3;
    [Required] public Animator? doorAnim;

    private Action? _resume, _doorOn, _closetOn;

    protected override void Awake()
    {
        _resume = ResumeTimeline;
        _doorOn = DoorOn;
        _closetOn = ClosetOn;
    }

    protected override void Start() => PlayerManager.instance!.ArrangePlayer();

    public void TriggerEvent()
    {
        var player = PlayerManager.instance!;
        switch (eventIndex)
        {
            case 0:
                player.LockMovement();
                doll!.interactable = false;
                dialogue!.StartDialogue(165, 169, _doorOn);
                break;
            case 1:
                player.LockAll();
                PlayCutscene("Scene12");
                break;
            case 2:
                Destroy(doll!.gameObject);
                PauseForLines(170, 171);
                break;
            case 3: PauseForLines(172, 173); break;
            case 4: PauseForLines(174, 175); break;
            case 5: PauseForLines(176, 179); break;
            case 6: PauseForLines(180, 183); break;
            case 7: PauseForLines(184, 184); break;
            case 8:
                director!.Pause();
                player.UnlockAll();
                player.ArrangePlayer();
                trigger2!.SetActive(true);
                break;
            case 9:
                director!.Resume();
                player.LockAll();
                break;
            case 10: PauseForLines(185, 185); break;
            case 11:
                director!.Pause();
                trigger3!.SetActive(true);
                player.UnlockAll();
                player.ArrangePlayer();
                doorAnim!.Play("StayOpen");
                break;
            case 12:
                director!.Resume();
                player.LockAll();
                break;
            case 13:
                doll2!.SetActive(true);
                PauseForLines(186, 188);
                break;
            case 14:
                director!.Pause();
                dialogue!.StartDialogue(189, 189, _closetOn);
                break;
            case 15: engine.Scenes.LoadScene("Scene9"); break;
        }
        eventIndex++;
    }

    /// <summary>Plays the timeline "Timeline/" + scene from its start; a missing one is logged and skipped.</summary>
    public void PlayCutscene(string scene) => Cutscenes.Play(director!, scene, nameof(Manager8));

    private void PauseForLines(int from, int to)
    {
        director!.Pause();
        dialogue!.StartDialogue(from, to, _resume);
    }

    private void ResumeTimeline() => director!.Resume();

    private void DoorOn()
    {
        door!.interactable = true;
        PlayerManager.instance!.UnlockAll();
    }

    // The cutscene ends here: he is his own again, the doll that came back gives way to the one that stays.
    private void ClosetOn()
    {
        director!.Stop();
        var player = PlayerManager.instance!;
        player.UnlockAll();
        player.ArrangePlayer();
        closet!.interactable = true;
        Destroy(doll2);
        doll3!.SetActive(true);
    }
}
