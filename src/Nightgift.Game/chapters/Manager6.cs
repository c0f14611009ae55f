using System.Collections;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.UI;
using Nightgift.Game.Player;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Game.Chapters;

/// <summary>
/// Chapter 6, the next night: the mother has gone after all; the beaten doll tells him its master took
/// her, and sends him through his parents' closet to find her. Each call of <see cref="TriggerEvent"/>
/// performs the next event.
/// </summary>
[Instance]
public class Manager6 : Behaviour, IChapterScript
{
    public static Manager6? instance => InstanceOf<Manager6>();
    [Required] public TimelinePlayer? director;
    public int eventIndex;
    int IChapterScript.EventIndex => eventIndex;
    [Required] public DialogueBox? dialogue;

    [Required] public GameObject? black;
    [Required] public GameObject? music;
    [Required] public InteractObject? doll;
    [Required] public InteractObject? ClosetPrent;

    private Action? _handBack;
    private Action? _resume;
    private Action? _resumeAndFree;

    protected override void Awake()
    {
        _handBack = HandBack;
        _resume = ResumeTimeline;
        _resumeAndFree = ResumeAndFree;
    }

    // The opening cutscene is already playing by itself and fires event 0.
    protected override void Start() => PlayerManager.instance!.LockAll();

    public void TriggerEvent()
    {
        switch (eventIndex)
        {
            case 0: PauseForLines(146, 147, _handBack); break;
            case 1:
                doll!.interactable = false;
                PlayerManager.instance!.LockAll();
                PlayCutscene("Scene10");
                break;
            case 2: PauseForLines(148, 153, _resume); break;
            case 3: PauseForLines(154, 159, _resume); break;
            case 4: PauseForLines(160, 163, _resumeAndFree); break;
            case 5: StartSequence(IStepInCloset()); break;
        }
        eventIndex++;
    }

    /// <summary>Plays the timeline "Timeline/" + scene from its start; a missing one is logged and skipped.</summary>
    public void PlayCutscene(string scene) => Cutscenes.Play(director!, scene, nameof(Manager6));

    private void PauseForLines(int from, int to, Action? then)
    {
        director!.Pause();
        dialogue!.StartDialogue(from, to, then);
    }

    private void HandBack()
    {
        director!.Stop();
        PlayerManager.instance!.UnlockAll();
        PlayerManager.instance.ArrangePlayer();
    }

    private void ResumeTimeline() => director!.Resume();

    // The rest of the cutscene plays while he walks to the closet.
    private void ResumeAndFree()
    {
        director!.Resume();
        PlayerManager.instance!.UnlockAll();
        ClosetPrent!.interactable = true;
    }

    private IEnumerator IStepInCloset()
    {
        // Opaque whatever the scene or a cutscene left the overlay at.
        black!.SetActive(true);
        black.GetComponent<Image>()!.color = new Color(0f, 0f, 0f, 1f);
        Destroy(music!);
        PlayerManager.instance!.LockAll();
        yield return Wait.Seconds(2f);
        engine.Scenes.LoadScene("Scene7");
    }
}
