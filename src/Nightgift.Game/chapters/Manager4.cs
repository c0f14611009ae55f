using System.Collections;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform;
using Nightgift.Engine.Sequences;
using Nightgift.Game.Player;
using Nightgift.Game.Shell;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Game.Chapters;

/// <summary>
/// Chapter 4, the father's prison: the father only pleads, the boy reads the spell page that lies there,
/// and a hand comes for him. No cutscene: a free dialogue, the page and two animators. Each call of
/// <see cref="TriggerEvent"/> performs the next event; event 1 comes from the spell page as it closes.
/// </summary>
[Instance]
public class Manager4 : Behaviour, IChapterScript
{
    public static Manager4? instance => InstanceOf<Manager4>();
    // Kept like every chapter's, though nothing here plays a cutscene.
    public TimelinePlayer? director;
    public int eventIndex;
    int IChapterScript.EventIndex => eventIndex;
    [Required] public DialogueBox? dialogue;
    [Required] public InteractObject? spell;
    [Required] public InteractObject? dad;
    [Required] public GameObject? black;
    [Required] public GameObject? music;
    [Required] public SFX? sfx;
    [Required] public Animator? handAnim;
    [Required] public Animator? arrAnim;

    private Action? _afterDad;

    protected override void Awake()
    {
        _afterDad = AfterDad;
    }

    protected override void Start() => PlayerManager.instance!.ArrangePlayer();

    public void TriggerEvent()
    {
        switch (eventIndex)
        {
            case 0:
                dad!.interactable = false;
                PlayerManager.instance!.LockMovement();
                arrAnim!.Play("HandPos");
                dialogue!.StartDialogue(111, 117, _afterDad);
                break;
            case 1:
                sfx!.PlaySound("HandNoise");
                PlayerManager.instance!.ArrangePlayer();
                PlayerManager.instance.LockMovement();
                handAnim!.gameObject.SetActive(true);
                break;
            case 2: StartSequence(IGrab()); break;
        }
        eventIndex++;
    }

    /// <summary>Plays the timeline "Timeline/" + scene from its start; a missing one is logged and skipped.</summary>
    public void PlayCutscene(string scene)
    {
        if (director == null) engine.Log.Error($"Manager4: there is no director to play '{scene}'; the cutscene is skipped.");
        else Cutscenes.Play(director, scene, nameof(Manager4));
    }

    private IEnumerator IGrab()
    {
        handAnim!.Play("Grab");
        yield return new WaitSeconds(0.3f);
        sfx!.PlaySound("Hand");
        yield return new WaitSeconds(0.4f);
        black!.SetActive(true);
        music!.SetActive(false);
        yield return new WaitSeconds(3f);
        Scenes.LoadScene("Scene5");
    }

    // The father has said all he will: the page can be read now.
    private void AfterDad()
    {
        spell!.interactable = true;
        PlayerManager.instance!.UnlockAll();
    }
}
