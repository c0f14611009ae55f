/*
 * Pins down the order in which the engine calls a behaviour and resumes its sequences, and how
 * activity and enabling gate those calls. Each test builds its own EngineFixture, adds objects,
 * advances frames with Step and compares a log with the expected order. Calls on Recorder go to a
 * static journal, so a test clears it before the part it measures; Sequencer keeps a log per
 * instance, where sequence steps and frame calls interleave.
 */
using System.Collections;
using Nightgift.Engine.Core;
using Xunit;

namespace Nightgift.Tests.Engine;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which keeps them from
/// mixing entries in the static journal.
/// </summary>
[Xunit.Collection(ProcessWide.Name)]
public class LifecycleTests
{
    /// <summary>
    /// Writes its frame calls and its sequence steps into one list, so a step's neighbours show
    /// where in the frame it ran.
    /// </summary>
    private sealed class Sequencer : Behaviour
    {
        public readonly List<string> Log = new();
        public IEnumerator Run()
        {
            Log.Add("first");
            yield return Wait.Seconds(1f);
            Log.Add("after 1s");
            yield return null;
            Log.Add("next frame");
        }

        protected override void Update() => Log.Add("update");
        protected override void LateUpdate() => Log.Add("late");
    }

    [Fact]
    public void Frame_runs_fixed_steps_then_start_update_sequences_late_then_destroys()
    {
        using var f = new EngineFixture();
        Recorder.Journal.Clear();
        var obj = f.Add("A", new Recorder { label = "a" });
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Journal);
        Recorder.Journal.Clear();

        f.Step(1, 0.02f);
        // The physics step of the first frame comes before the first frame itself, so it waits.
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, Recorder.Journal);

        Recorder.Journal.Clear();
        // Destroy only marks the object: it still gets a full frame of calls, and OnDisable and
        // OnDestroy close that frame.
        Behaviour.Destroy(obj);
        Assert.True(obj.IsAlive); // not before the end of the frame
        f.Step(1, 0.02f);
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Recorder.Journal);
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void Sequence_runs_its_first_step_at_once_and_waits_stand_still_while_paused()
    {
        using var f = new EngineFixture();
        var s = new Sequencer();
        f.Add("S", s);
        f.Step();
        s.Log.Clear();
        s.StartSequence(s.Run());
        Assert.Equal(new[] { "first" }, s.Log);

        f.Engine.Time.timeScale = 0f;
        f.Step(600); // ten seconds of real time, none of game time
        Assert.DoesNotContain("after 1s", s.Log);

        f.Engine.Time.timeScale = 1f;
        // At 60 frames a second, 59 frames are about 0.98 s, just short of the wait; two more make
        // about 1.02 s, with a frame to spare for rounding.
        f.Step(59);
        Assert.DoesNotContain("after 1s", s.Log);
        f.Step(2);
        var i = s.Log.IndexOf("after 1s");
        // IndexOf gives -1 for a missing entry, so this proves the step ran and that the entry
        // before it can be read.
        Assert.True(i > 0);
        // Sequences resume after the per-frame calls and before the late ones.
        Assert.Equal("update", s.Log[i - 1]);
        Assert.Equal("late", s.Log[i + 1]);
        f.Step();
        Assert.Contains("next frame", s.Log);
    }

    [Fact]
    public void Stopped_and_deactivated_sequences_do_not_resume()
    {
        using var f = new EngineFixture();
        var s = new Sequencer();
        var obj = f.Add("S", s);
        var a = s.StartSequence(s.Run());
        a.Stop();
        a.Stop(); // stopping twice does nothing
        // The second run is ended by deactivating its object rather than by Stop. The 120 frames
        // that follow are two seconds, twice the wait.
        var b = s.StartSequence(s.Run());
        obj.SetActive(false);
        f.Step(120);
        Assert.DoesNotContain("after 1s", s.Log);
        Assert.False(b.IsRunning);
    }

    [Fact]
    public void Inactive_objects_wake_when_first_activated_and_Start_waits_for_enable()
    {
        using var f = new EngineFixture();
        Recorder.Journal.Clear();
        var obj = new GameObject("Late");
        // Two gates are shut here: the component is disabled and its object inactive. Activating
        // the object releases Awake alone; OnEnable and Start wait for the component's own switch.
        var r = (Recorder)obj.AddComponent(new Recorder { label = "late", enabled = false });
        obj.SetActive(false);
        f.Engine.World.AddRoot(obj);
        f.Step();
        Assert.Empty(Recorder.Journal);
        obj.SetActive(true);
        Assert.Equal(new[] { "late.Awake" }, Recorder.Journal);
        f.Step();
        Assert.Equal(new[] { "late.Awake" }, Recorder.Journal); // disabled: no first frame yet
        r.enabled = true;
        f.Step();
        // The journal was not cleared since the start, so the list also proves that Awake did not
        // run a second time.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void Find_by_name_sees_active_objects_only()
    {
        using var f = new EngineFixture();
        var parent = f.Add("Parent");
        var child = new GameObject("Child");
        f.Engine.World.AddChild(parent, child);
        Assert.Same(child, GameObject.Find("Child"));
        parent.SetActive(false);
        Assert.Null(GameObject.Find("Child"));
        Assert.False(child.activeInHierarchy);
        // Deactivating the parent leaves the child's own flag alone; only the state worked out
        // through its parents changes.
        Assert.True(child.activeSelf);
    }
}
