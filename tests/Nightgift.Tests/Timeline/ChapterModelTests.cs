/*
 * Checks how a chapter's manager, its timeline and its dialogue box drive one another. A signal
 * calls TriggerEvent, which counts the event and may open dialogue while the timeline is paused;
 * dismissing the lines resumes the timeline towards the next signal. The tests step a whole game
 * and press keys, then read the state of all three. xUnit builds a new instance, and so a new
 * game, for each test.
 */
using Nightgift.Engine.Animation;
using Nightgift.Engine.Content;
using Nightgift.Engine.Input;
using Nightgift.Game.Chapters;
using Xunit;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Tests.Timeline;

/// <summary>Manager1 over TestChapter: two signals at 0.5 s, each calling TriggerEvent.</summary>
public class ChapterModelTests
{
    private readonly TestGame _game = new("TestTimelineChapter");

    private Manager1 Manager => Manager1.instance!;
    private TimelinePlayer Director => Manager.director!;
    private DialogueBox Box => Manager.dialogue!;

    /// <summary>
    /// Tests the condition before each press, so no key is pressed once it holds. The cap of 200
    /// turns a condition that is never met into a failed assertion instead of an endless loop.
    /// </summary>
    private void DismissUntil(Func<bool> done)
    {
        for (var i = 0; i < 200 && !done(); i++) _game.Press(Key.Space);
        Assert.True(done());
    }

    [Fact]
    public void A_callback_that_resumes_into_another_signal_performs_the_next_event()
    {
        _game.StepUntil(() => Director.state == TimelineState.Paused, 2);
        Assert.Equal((1, 0.5f), (Manager.eventIndex, Director.time));

        // Dismissing lines 0-2 resumes the cutscene, which at once reaches the second signal: event 1.
        DismissUntil(() => Manager.eventIndex == 2);
        // The time is still 0.5 because both signals share it: resuming reached the second without
        // the playhead moving, and the count went from 1 to 2.
        Assert.Equal((TimelineState.Paused, 0.5f), (Director.state, Director.time));
        Assert.True(Box.background!.enabled);

        DismissUntil(() => Director.state == TimelineState.Stopped);
        Assert.Equal(2, Manager.eventIndex);
        Assert.False(Box.background!.enabled);
    }

    [Fact]
    public void An_index_past_the_last_event_only_counts()
    {
        _game.Step();
        Manager.eventIndex = 10;
        // Counted before the call so that only errors it adds can fail the test.
        var errors = _game.Engine.Log.Entries.Count(e => e.Kind == "error");
        Manager.TriggerEvent();
        _game.Step();
        Assert.Equal(11, Manager.eventIndex);
        // The timeline was not paused, no dialogue coroutine started and no scene load was queued:
        // only the counter moved, from 10 to 11.
        Assert.Equal(TimelineState.Playing, Director.state);
        Assert.Null(Box.cor);
        Assert.False(_game.Engine.Scenes.HasPendingLoad);
        Assert.Equal(errors, _game.Engine.Log.Entries.Count(e => e.Kind == "error"));
    }

    [Fact]
    public void A_missing_cutscene_is_one_error_and_changes_nothing()
    {
        _game.Step();
        // Taken before the call, since a failed lookup must leave both the assigned timeline and
        // the player's position as they were.
        var asset = Director.asset;
        var player = _game.Find("Player").transform.position;
        Manager.PlayCutscene("NoSuchCutscene");
        _game.Step();
        Assert.Equal(1, _game.Engine.Log.Count("error", "Manager1: there is no timeline 'NoSuchCutscene'; the cutscene is skipped."));
        Assert.Same(asset, Director.asset);
        Assert.Equal(TimelineState.Playing, Director.state);
        Assert.Equal(player, _game.Find("Player").transform.position);
    }
}
