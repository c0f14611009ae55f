/*
 * Feeds faulty timeline YAML to the parser and the content check, and expects one problem that
 * names the file and the line. Parse handles the text itself and throws on a malformed value;
 * Problems then compares the parsed timeline with a scene's root objects, without playing it.
 * Scene loading and CheckAll are tested as well, since both must surface the same faults.
 */
using Nightgift.Engine.Animation;
using Nightgift.Engine.Content;
using Nightgift.Tests.Engine;
using Xunit;

namespace Nightgift.Tests.Timeline;

/// <summary>A timeline that names what its scene does not have is a content error, found before anyone plays it.</summary>
public class TimelineContentTests
{
    /// <summary>
    /// Each row holds the YAML, the line to be reported and part of the message. Lines count from
    /// 1: in the first row signals is 1, time 2, listeners 3, and the listener naming Nowhere is 4.
    /// The targets are resolved in the TestTimeline scene, so renaming an object there can change
    /// which problem a row meets.
    /// </summary>
    public static TheoryData<string, int, string> BadTimelines() => new()
    {
        { "signals:\n  - time: 1\n    listeners:\n      - { target: Nowhere, component: AudioSource, method: Play }", 4, "'Nowhere', which does not exist" },
        { "signals:\n  - time: 1\n    listeners:\n      - { target: Box, component: AudioSource, method: Play }", 4, "'Box' has no AudioSource" },
        { "signals:\n  - time: 1\n    listeners:\n      - { target: Bells/A, component: AudioSource, method: Ring }", 4, "AudioSource has no operation Ring()" },
        { "signals:\n  - time: 1\n    listeners:\n      - { target: Director, component: TimelinePlayer, method: Pause, arg: 3 }", 4, "TimelinePlayer has no operation Pause(one text, whole number, number or true/false)" },
        { "length: 1\nsignals:\n  - time: 2\n    listeners: []", 3, "comes after the end" },
        { "tracks:\n  - { kind: transform, target: Ghost, position: [[0, [0, 0, 0]]] }", 2, "'Ghost', which does not exist" },
        { "tracks:\n  - { kind: animator, target: Figure, play: [[0, Dance]] }", 2, "no state 'Dance'" },
        { "tracks:\n  - { kind: audio, target: Speaker, clip: Sounds/SFX/Nothing }", 2, "no sound 'Sounds/SFX/Nothing'" },
    };

    [Theory]
    [MemberData(nameof(BadTimelines))]
    public void A_timeline_naming_what_its_scene_lacks_is_reported_with_its_line(string yaml, int line, string problem)
    {
        var res = new TestGame().Engine.Resources;
        var roots = SceneBuilder.LoadScene(res, "TestTimeline").Roots;
        var found = TimelineAsset.Parse(yaml, "Bad.yaml", res).Problems(roots);
        // Exactly one problem is allowed, so a fault must not set off follow-up reports.
        var only = Assert.Single(found);
        Assert.StartsWith($"Bad.yaml:{line}: ", only);
        Assert.Contains(problem, only);
    }

    [Theory]
    [InlineData("Sounds/Broken", null)] // there, but damaged: warned about as it loads, silence at run time
    [InlineData("Sounds/Gone", "no sound 'Sounds/Gone'")]
    public void Only_a_sound_missing_from_the_timeline_s_own_game_is_a_content_error(string clip, string? problem)
    {
        using var f = new EngineFixture();
        f.Write("Scenes/Room.yaml", "objects:\n  - { name: Speaker, components: [AudioSource] }\n");
        // The file exists, so the check has nothing to report even though its bytes are no sound.
        // Sounds/Gone is never written, which gives the other case its problem.
        f.Write("Sounds/Broken.wav", "RIFF, but not a sound");
        var roots = SceneBuilder.LoadScene(f.Engine.Resources, "Room").Roots;
        // Another game made since, without the file, is the one running now: the check must not ask it.
        _ = new TestGame();
        var found = TimelineAsset.Parse($"tracks:\n  - {{ kind: audio, target: Speaker, clip: {clip} }}", "Sound.yaml", f.Engine.Resources).Problems(roots);
        if (problem == null) Assert.Empty(found);
        else Assert.Contains(problem, Assert.Single(found));
    }

    /// <summary>
    /// A flow-style listener kept on one line, so that a signal using it takes up a single line and
    /// the expected line numbers stay easy to count.
    /// </summary>
    private const string Call = "listeners: [{ target: Manager, component: Manager1, method: TriggerEvent }]";

    public static TheoryData<string, int, string> BadEventSignals() => new()
    {
        { $"signals:\n  - {{ time: 1, name: a, {Call} }}", 2, "does not say which event it fires" },
        { $"signals:\n  - {{ time: 1, name: a, event: 3, {Call} }}\n  - {{ time: 2, name: b, event: 2, {Call} }}", 3, "already fired event 3" },
        { $"signals:\n  - {{ time: 2, name: b, event: 1, {Call} }}\n  - {{ time: 1, name: a, event: 1, {Call} }}", 2, "already fired event 1" },
        { "signals:\n  - { time: 1, name: a, event: 0, listeners: [] }", 2, "calls no TriggerEvent" },
    };

    [Theory]
    [MemberData(nameof(BadEventSignals))]
    public void Signals_that_fire_chapter_events_name_them_in_time_order(string yaml, int line, string problem)
    {
        var res = new TestGame().Engine.Resources;
        // This scene has the Manager object that the shared listener targets, so the only problem
        // left is the event number.
        var roots = SceneBuilder.LoadScene(res, "TestTimelineChapter").Roots;
        var only = Assert.Single(TimelineAsset.Parse(yaml, "Bad.yaml", res).Problems(roots));
        Assert.StartsWith($"Bad.yaml:{line}: ", only);
        Assert.Contains(problem, only);
    }

    [Fact]
    public void An_event_number_that_is_not_a_whole_number_is_an_error_with_its_line()
    {
        var res = new TestGame().Engine.Resources;
        // Thrown by Parse itself, before any scene is involved, because the value cannot be read
        // as a number.
        var e = Assert.Throws<ContentException>(() => TimelineAsset.Parse($"signals:\n  - {{ time: 1, event: two, {Call} }}", "Bad.yaml", res));
        Assert.Contains("Bad.yaml:2", e.Message);
        Assert.Contains("event (the chapter event it fires): 'two' is not a whole number", e.Message);
    }

    [Fact]
    public void A_scene_whose_director_plays_a_broken_timeline_does_not_build()
    {
        using var f = new EngineFixture();
        // The scene refers to the timeline and the timeline names the scene, so the fault can be
        // found from either end: by building the scene, or by CheckAll going through the
        // timelines.
        f.Write("Scenes/Bad.yaml", "objects:\n  - name: Director\n    components:\n      - TimelinePlayer: { asset: Timeline/Bad, playOnAwake: true }\n");
        f.Write("Timeline/Bad.yaml", "scene: Bad\nsignals:\n  - time: 1\n    listeners:\n      - { target: Director, component: TimelinePlayer, method: Rewind }\n");
        var e = Assert.Throws<ContentException>(() => f.Engine.Scenes.LoadNow("Bad"));
        Assert.Contains("Resources/Timeline/Bad.yaml:5: TimelinePlayer has no operation Rewind()", e.Message);
        Assert.Contains(TimelineAsset.CheckAll(f.Engine.Resources), p => p.Contains("Rewind"));
    }

    [Fact]
    public void Every_shipped_timeline_matches_the_scene_it_names()
    {
        var res = new TestGame().Engine.Resources;
        Assert.Empty(TimelineAsset.CheckAll(res));
        // An empty problem list would also come from finding no timelines, so a known one must be
        // in the listing.
        Assert.Contains("Timeline/TestSignals", res.List(TimelineAsset.Folder, ".yaml"));
    }
}
