/*
 * Drives a TimelinePlayer through a running scene and checks its state, its playhead and what it
 * does to other objects. Frames advances the engine by chosen steps, and Rung reads back from the
 * audio record which bells were played, which shows which signals fired and in what order. Signal
 * tests use the timeline that the scene starts by itself; the others assign another one and must
 * call Play before stepping.
 */
using Nightgift.Engine.Resources;
using System.Numerics;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Audio;
using Nightgift.Engine.Core;
using Xunit;

namespace Nightgift.Tests.Timeline;

/// <summary>The director over the TestTimeline scene: TestSignals plays from the scene's start (signals at 1, 1.1, 2 which pauses, 2.1).</summary>
public class TimelinePlayerTests
{
    private readonly TestGame _game = new("TestTimeline");

    private TimelinePlayer Director => _game.Find("Director").GetComponent<TimelinePlayer>()!;

    // Frames of exact binary lengths keep the playhead on the times the assertions name.
    private void Frames(float dt, int n = 1)
    {
        for (var i = 0; i < n; i++) _game.Engine.Step(dt);
    }

    /// <summary>
    /// Strips the prefix, so "Bells/A" becomes "A". Order and repeats are kept, so a signal fired
    /// twice shows as two entries.
    /// </summary>
    private List<string> Rung() => _game.Engine.Audio.Record
        .Where(e => e.Action == "play" && e.Source.StartsWith("Bells/", StringComparison.Ordinal))
        .Select(e => e.Source["Bells/".Length..]).ToList();

    [Fact]
    public void Each_signal_fires_once_in_time_order()
    {
        var d = Director;
        Assert.Equal(TimelineState.Playing, d.state);
        // The condition also acts: the signal at 2 pauses the player, and without this Resume the
        // end would never be reached.
        _game.StepUntil(() =>
        {
            if (d.state == TimelineState.Paused) d.Resume();
            return d.state == TimelineState.Stopped;
        });
        Assert.Equal(new[] { "A", "B", "C", "D" }, Rung());
        // Running to the end leaves the playhead there, unlike Stop, which returns it to 0.
        Assert.Equal(3f, d.time);
    }

    [Fact]
    public void A_long_frame_fires_every_signal_it_crosses_in_order()
    {
        // 7 x 0.125 = 0.875, just short of the first signal.
        Frames(0.125f, 7);
        Assert.Empty(Rung());
        Frames(0.25f); // 0.875 -> 1.125 crosses 1 and 1.1
        Assert.Equal(new[] { "A", "B" }, Rung());
    }

    [Fact]
    public void A_listener_that_pauses_holds_the_playhead_at_its_signal_and_resuming_does_not_fire_it_again()
    {
        var d = Director;
        Frames(0.125f, 15);
        Frames(0.25f); // 1.875 -> 2.125 crosses the pausing signal at 2 and the one at 2.1
        Assert.Equal(TimelineState.Paused, d.state);
        // The frame would have ended at 2.125, but the playhead is set back to the signal's own
        // time. The signal at 2.1 has therefore not fired, and the box is placed for 2, not 2.125.
        Assert.Equal(2f, d.time);
        Assert.Equal(new[] { "A", "B", "C" }, Rung());
        Assert.Equal(2f, _game.Find("Box").transform.localPosition.X, 4);

        // A full second of frames while paused must not move the playhead.
        Frames(0.25f, 4);
        Assert.Equal(2f, d.time);
        d.Resume();
        // 2 to 2.125 crosses 2.1, so D is added; a second C would mean the signal at 2 had fired
        // again.
        Frames(0.125f);
        Assert.Equal(TimelineState.Playing, d.state);
        Assert.Equal(new[] { "A", "B", "C", "D" }, Rung());
    }

    [Fact]
    public void Game_time_scale_zero_holds_the_playhead()
    {
        var d = Director;
        Frames(0.25f, 3);
        _game.Engine.Time.timeScale = 0;
        Frames(0.25f, 8);
        // Only the three frames before the scale became 0 count: 3 x 0.25 = 0.75. The two seconds
        // after them would have crossed signals.
        Assert.Equal(0.75f, d.time);
        Assert.Empty(Rung());
    }

    [Fact]
    public void Stop_ends_the_cutscene_and_play_starts_it_over()
    {
        var d = Director;
        Frames(0.125f, 9); // 1.125: A and B have fired
        d.Stop();
        Assert.Equal((TimelineState.Stopped, 0f), (d.state, d.time));
        // Resume applies to a paused player only; after Stop the next two seconds must neither
        // move the playhead nor ring a bell.
        d.Resume();
        Frames(0.25f, 8);
        Assert.Equal(TimelineState.Stopped, d.state);
        Assert.Equal(new[] { "A", "B" }, Rung());
        // Stop resets the time but not the scene: the box stays where the last frame put it, at
        // 1.125.
        Assert.Equal(1.125f, _game.Find("Box").transform.localPosition.X, 4);

        d.Play();
        // Play places the box for time 0 at once, before any frame is stepped.
        Assert.Equal(0f, _game.Find("Box").transform.localPosition.X, 4);
        Frames(0.125f, 9);
        // Starting over also makes the signals before the playhead ready to fire again.
        Assert.Equal(new[] { "A", "B", "A", "B" }, Rung());
    }

    [Fact]
    public void Tracks_sample_the_playhead()
    {
        var d = Director;
        Frames(0.125f);
        d.Assign(Resources.Load<TimelineAsset>("Timeline/TestTracks"));
        d.Play();
        var box = _game.World.RootObjects.First(o => o.name == "Box");
        var lid = box.FindChild("Lid")!;
        var lamp = _game.World.RootObjects.First(o => o.name == "Lamp");
        var figure = _game.Find("Figure").GetComponent<Animator>()!;
        var speaker = _game.Find("Speaker").GetComponent<AudioSource>()!;
        Assert.False(lamp.activeSelf);
        Assert.Equal("", figure.currentState);

        // time, box x and yaw, lamp shown, sound playing
        var checkpoints = new (float t, float x, bool lamp, bool sound)[]
        {
            (0.25f, 0.25f, false, false), (0.5f, 0.5f, true, true), (1f, 1f, false, true), (1.5f, 1.5f, false, false), (2f, 2f, false, false),
        };
        foreach (var c in checkpoints)
        {
            // Steps from the current playhead to the checkpoint: 0.25 to 0.5 is one frame, 0.5 to
            // 1 is two.
            Frames(0.25f, (int)Math.Round((c.t - d.time) / 0.25f));
            Assert.Equal(c.t, d.time);
            Assert.Equal(c.x, box.transform.localPosition.X, 4);
            var yaw = MathX.Euler(0, c.x * 45f, 0);
            // A quaternion and its negative are the same rotation, so the dot product may be 1 or
            // -1; the absolute value accepts both. The yaw is 45 degrees per second, 90 at time 2.
            Assert.Equal(1f, Math.Abs(Quaternion.Dot(yaw, box.transform.localRotation)), 4);
            // The lid is a child of the box, yet its world position must hold while the box moves
            // and turns.
            Assert.Equal(new Vector3(5, 1, 0), Round(lid.transform.position));
            Assert.Equal(c.lamp, lamp.activeSelf);
            Assert.Equal(c.sound, speaker.isPlaying);
            Assert.Equal("Drift", figure.currentState);
        }
        Assert.Equal(TimelineState.Stopped, d.state);
        // The clip was started as a loop, so the silence at 1.5 comes from the track ending it,
        // not from the clip running out.
        Assert.Contains(_game.Engine.Audio.Record, e => e is { Source: "Speaker", Clip: "Tape", Action: "play", Loop: true });
    }

    [Fact]
    public void Bindings_that_do_not_resolve_are_logged_once_each_and_skipped()
    {
        // Parse accepts names that do not resolve, and Problems is not called here, so the faults
        // reach the player at run time.
        const string text = """
            length: 1
            tracks:
              - { kind: transform, target: Ghost, position: [[0, [1, 1, 1]]] }
              - { kind: audio, target: Box, at: 0 }
            signals:
              - time: 0.5
                listeners:
                  - { target: Bells/A, component: AudioSource, method: Ring }
                  - { target: Bells/A, component: AudioSource, method: Play }
            """;
        var d = Director;
        Frames(0.125f);
        var errorsBefore = _game.Engine.Log.Entries.Count(e => e.Kind == "error");
        d.Assign(TimelineAsset.Parse(text, "Runtime", _game.Engine.Resources));
        d.Play();
        Frames(0.25f, 4);
        // The three are the missing Ghost, the Box without an AudioSource, and Ring. Four frames
        // cover the whole length, so an error logged per frame would give more.
        Assert.Equal(3, _game.Engine.Log.Entries.Count(e => e.Kind == "error") - errorsBefore);
        // The Play listener after the failed Ring still runs, which shows that one bad listener
        // does not stop the rest of its signal.
        Assert.Equal(new[] { "A" }, Rung());
        Assert.Equal(TimelineState.Stopped, d.state);
    }

    /// <summary>
    /// Rotating the parent leaves small float errors, which an exact Vector3 comparison would
    /// reject.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
