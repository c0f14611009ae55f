using Nightgift.Engine.Animation;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Game.Player;
using Nightgift.Game.Shell;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Game.Chapters;

/// <summary>
/// Chapter 9, the truth: one cutscene, no free play. The doll shows the boy himself, his father in hiding and
/// his mother questioned; every event is a signal of the scene's cutscene, and the last one hands over.
/// </summary>
[Instance]
public class Manager9 : Behaviour, IChapterScript
{
    public static Manager9? instance => InstanceOf<Manager9>();
    [Required] public TimelinePlayer? director;
    public int eventIndex;
    int IChapterScript.EventIndex => eventIndex;
    [Required] public DialogueBox? dialogue;

    [Required] public SFX? music;

    private Action? _resume, _stopMusicAndResume;

    protected override void Awake()
    {
        _resume = ResumeTimeline;
        _stopMusicAndResume = StopMusicAndResume;
    }

    // The cutscene already plays from the scene's start; nothing here ever frees him.
    protected override void Start() => PlayerManager.instance!.LockAll();

    public void TriggerEvent()
    {
        switch (eventIndex)
        {
            case 0: PauseForLines(190, 191); break;
            case 1: PauseForLines(192, 192); break;
            case 2: PauseForLines(193, 198); break;
            case 3: PauseForLines(199, 199); break;
            case 4: PauseForLines(200, 203); break;
            case 5:
                director!.Pause();
                music!.PlaySoundLoop("Horror4");
                dialogue!.StartDialogue(204, 204, _stopMusicAndResume);
                break;
            case 6: PauseForLines(205, 207); break;
            case 7: PauseForLines(208, 208); break;
            case 8: PauseForLines(209, 209); break;
            case 9: PauseForLines(210, 210); break;
            case 10: PauseForLines(211, 211); break;
            case 11: PauseForLines(212, 213); break;
            case 12: engine.Scenes.LoadScene("Scene10"); break;
        }
        eventIndex++;
    }

    /// <summary>Plays the timeline "Timeline/" + scene from its start; a missing one is logged and skipped.</summary>
    public void PlayCutscene(string scene) => Cutscenes.Play(director!, scene, nameof(Manager9));

    private void PauseForLines(int from, int to)
    {
        director!.Pause();
        dialogue!.StartDialogue(from, to, _resume);
    }

    private void ResumeTimeline() => director!.Resume();

    // The loop lasts exactly as long as his plea is on screen.
    private void StopMusicAndResume()
    {
        music!.Stop();
        director!.Resume();
    }
}
