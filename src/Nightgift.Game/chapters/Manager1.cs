using Nightgift.Engine.Animation;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Game.Player;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Game.Chapters;

/// <summary>
/// Chapter 1, the night of the birthday: the mother comes home late, the father quarrels with her,
/// the boy walks back to his room and lies down. Each call of <see cref="TriggerEvent"/> performs the next event.
/// </summary>
[Instance]
public class Manager1 : Behaviour, IChapterScript
{
    public static Manager1? instance => InstanceOf<Manager1>();
    [Required] public TimelinePlayer? director;
    public int eventIndex;
    int IChapterScript.EventIndex => eventIndex;
    [Required] public DialogueBox? dialogue;

    private Action? _resume;

    protected override void Awake()
    {
        _resume = ResumeTimeline;
    }

    // The opening cutscene is already playing by itself; its first signal performs event 0.
    protected override void Start() => PlayerManager.instance!.LockAll();

    public void TriggerEvent()
    {
        switch (eventIndex)
        {
            case 0: PauseForLines(0, 2); break;
            case 1: PauseForLines(3, 5); break;
            case 2: PauseForLines(6, 12); break;
            case 3: PauseForLines(13, 14); break;
            case 4: PauseForLines(15, 15); break;
            case 5: PauseForLines(16, 17); break;
            case 6: PauseForLines(18, 20); break;
            case 7:
                director!.Stop();
                PlayerManager.instance!.UnlockAll();
                PlayerManager.instance.ArrangePlayer();
                break;
            case 8:
                PlayerManager.instance!.LockAll();
                PlayCutscene("Scene2");
                break;
            case 9: engine.Scenes.LoadScene("Scene2"); break;
        }
        eventIndex++;
    }

    /// <summary>Plays the timeline "Timeline/" + scene from its start; a missing one is logged and skipped.</summary>
    public void PlayCutscene(string scene) => Cutscenes.Play(director!, scene, nameof(Manager1));

    private void PauseForLines(int from, int to)
    {
        director!.Pause();
        dialogue!.StartDialogue(from, to, _resume);
    }

    private void ResumeTimeline() => director!.Resume();
}
