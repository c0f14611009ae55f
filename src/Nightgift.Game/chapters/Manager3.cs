using System.Numerics;
using System.Collections;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Game.Player;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Game.Chapters;

/// <summary>
/// Chapter 3, the other side of the portal: the cat at its counter questions the boy about his father and
/// points him on, the other children startle him, and he steps into a closet. Each call of
/// <see cref="TriggerEvent"/> performs the next event.
/// </summary>
[Instance]
public class Manager3 : Behaviour, IChapterScript
{
    public static Manager3? instance => InstanceOf<Manager3>();
    [Required] public TimelinePlayer? director;
    public int eventIndex;
    int IChapterScript.EventIndex => eventIndex;
    [Required] public DialogueBox? dialogue;
    [Required] public InteractObject? cat;
    [Required] public GameObject? closet;
    [Required] public GameObject? trigger;
    [Required] public GameObject? black;
    [Required] public GameObject? music;
    [Required] public Transform? kids;

    private Action? _resume, _handBack, _resumeAndFree;

    protected override void Awake()
    {
        _resume = ResumeTimeline;
        _handBack = HandBack;
        _resumeAndFree = ResumeAndFree;
    }

    // No start action: the boy walks up to the cat by himself, and the cutscene waits on the director.

    public void TriggerEvent()
    {
        switch (eventIndex)
        {
            case 0:
                cat!.interactable = false;
                PlayerManager.instance!.LockAll();
                director!.Play();
                break;
            case 1: PauseForLines(87, 91, _resume); break;
            case 2: PauseForLines(92, 95, _resume); break;
            case 3: PauseForLines(96, 103, _handBack); break;
            case 4:
                PlayerManager.instance!.LockAll();
                KidsBeforeHim();
                PlayCutscene("Scene5");
                break;
            case 5: PauseForLines(104, 110, _resumeAndFree); break;
            case 6: StartSequence(IStepInCloset()); break;
        }
        eventIndex++;
    }

    /// <summary>Plays the timeline "Timeline/" + scene from its start; a missing one is logged and skipped.</summary>
    public void PlayCutscene(string scene) => Cutscenes.Play(director!, scene, nameof(Manager3));

    private IEnumerator IStepInCloset()
    {
        black!.SetActive(true);
        Destroy(music);
        PlayerManager.instance!.LockAll();
        yield return new WaitSeconds(2f);
        engine.Scenes.LoadScene("Scene4");
    }

    private void PauseForLines(int from, int to, Action? callback)
    {
        director!.Pause();
        dialogue!.StartDialogue(from, to, callback);
    }

    private void ResumeTimeline() => director!.Resume();

    // The band runs across the whole land; the children's moves are keyed for a boy on the path. Wherever he
    // crosses it, they jump out in front of him, though never out past the land's edges.
    private void KidsBeforeHim()
    {
        var z = PlayerManager.instance!.movement!.rb!.transform.position.Z;
        var p = kids!.position;
        kids.position = new Vector3(p.X, p.Y, Math.Clamp(z - PathZ, -6f, 5f));
    }

    private const float PathZ = 1.6f;

    // The cat has shown him the way: the first cutscene ends here, and the way on appears.
    private void HandBack()
    {
        director!.Stop();
        PlayerManager.instance!.UnlockAll();
        PlayerManager.instance.ArrangePlayer();
        closet!.SetActive(true);
        trigger!.SetActive(true);
    }

    // The children's cutscene plays on while he walks away from them.
    private void ResumeAndFree()
    {
        director!.Resume();
        PlayerManager.instance!.UnlockAll();
    }
}
