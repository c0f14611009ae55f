using System.Numerics;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Rendering;
using Nightgift.Game.Player;
using Nightgift.Game.Services;
using Nightgift.Game.Shell;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Game.Chapters;

/// <summary>
/// Chapter 5, home after the grab: the mother finds the boy in his closet and blames the missed
/// medicine; he falls, comes to in a daze, and she comforts him and promises to stay home tomorrow.
/// Each call of <see cref="TriggerEvent"/> performs the next event.
/// </summary>
[Instance]
public class Manager5 : Behaviour, IChapterScript
{
    public static Manager5? instance => InstanceOf<Manager5>();
    [Required] public TimelinePlayer? director;
    public int eventIndex;
    int IChapterScript.EventIndex => eventIndex;
    [Required] public DialogueBox? dialogue;

    // The scene declares its post-processing; no event switches it.
    [Required] public PostProcessVolume? volume;
    [Required] public PostProcessProfile? pro1;
    [Required] public PostProcessProfile? pro2;
    [Required] public SFX? sfx;
    [Required] public Options? options;
    [Required] public Transform? fallSpot;
    [Required] public Transform? fallCam;

    private Action? _resume;
    private Action? _resumeAndFree;

    protected override void Awake()
    {
        _resume = ResumeTimeline;
        _resumeAndFree = ResumeAndFree;
    }

    // The opening cutscene is already playing by itself; its first signal performs event 0.
    protected override void Start() => PlayerManager.instance!.LockAll();

    public void TriggerEvent()
    {
        switch (eventIndex)
        {
            case 0: PauseForLines(119, 121, _resume); break;
            case 1: PauseForLines(122, 127, _resume); break;
            case 2: PauseForLines(128, 134, _resumeAndFree); break;
            case 3: sfx!.PlaySound("Fall"); break;
            case 4:
                FallWhereHeIs();
                // Not locked: he may stagger about, but his head turns only slowly. Nothing is stored.
                PlayCutscene("Scene7");
                PlayerManager.instance!.SetMovementSpeed(100, 2);
                break;
            case 5: options!.UpdateFilter(); break;
            case 6: PlayerManager.instance!.LockAll(); break;
            case 7: options!.UpdateFilter(); break;
            case 8:
                director!.Stop();
                PlayCutscene("Scene8");
                break;
            case 9: PauseForLines(135, 136, _resume); break;
            case 10: PauseForLines(137, 145, _resume); break;
            case 11: CountDownAds.instance!.StartCountDown("Scene6"); break;
        }
        eventIndex++;
    }

    /// <summary>Plays the timeline "Timeline/" + scene from its start; a missing one is logged and skipped.</summary>
    public void PlayCutscene(string scene) => Cutscenes.Play(director!, scene, nameof(Manager5));

    private void PauseForLines(int from, int to, Action? then)
    {
        director!.Pause();
        dialogue!.StartDialogue(from, to, then);
    }

    private void ResumeTimeline() => director!.Resume();

    // The fall's view is keyed for a fall two steps from the marker; he may fall anywhere on the way to his
    // bed. Never further on than those keys, so the view does not end up in the bed.
    private void FallWhereHeIs()
    {
        var at = PlayerManager.instance!.movement!.rb!.transform.position;
        var from = fallCam!.position;
        fallSpot!.position += new Vector3(at.X - from.X, 0f, MathF.Min(0f, at.Z - from.Z));
    }

    // Sent to bed: the rest of the opening plays on while he walks.
    private void ResumeAndFree()
    {
        director!.Resume();
        PlayerManager.instance!.UnlockAll();
        PlayerManager.instance.ArrangePlayer();
    }
}
