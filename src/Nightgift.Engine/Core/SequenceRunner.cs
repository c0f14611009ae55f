/*
 * Drives iterator-based sequences: Start runs a routine to its first yield, and Tick later resumes
 * those whose wait is over. Stopping only clears the routine and marks the list dirty, so entries
 * leave it at the end of a Tick and indexes stay valid during the pass.
 */
using System.Collections;

namespace Nightgift.Engine.Core;

/// <summary>Steps every running sequence once per frame, after the per-frame calls.</summary>
public sealed class SequenceRunner
{
    private readonly List<Sequence> _running = new();
    private readonly GameEngine _engine;
    private bool _dirty;

    internal SequenceRunner(GameEngine engine) => _engine = engine;

    public int Count => _running.Count;

    /// <summary>
    /// The first step runs inside this call, so the returned handle may already be finished.
    /// </summary>
    public Sequence Start(Behaviour owner, IEnumerator routine)
    {
        var s = new Sequence { Routine = routine, Owner = owner, Runner = this };
        _running.Add(s);
        Advance(s);
        return s;
    }

    internal void Forget(Sequence s) => _dirty = true;

    public void StopAll(Behaviour owner)
    {
        for (var i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].Stop();
    }

    /// <summary>Resumes every sequence whose wait is over; sequences started during the pass wait for the next frame.</summary>
    internal void Tick()
    {
        var n = _running.Count;
        for (var i = 0; i < n; i++)
        {
            var s = _running[i];
            if (s.Routine == null) continue;
            if (!IsDue(s)) continue;
            Advance(s);
        }
        if (_dirty)
        {
            _running.RemoveAll(static s => s.Routine == null);
            _dirty = false;
        }
    }

    /// <summary>
    /// A wait condition that throws counts as met, and an unrecognised yielded object waits no
    /// longer than null does.
    /// </summary>
    private bool IsDue(Sequence s) => s.Waiting switch
    {
        null => true,
        WaitSeconds => _engine.Time.time >= s.ResumeAt,
        WaitUntil u => _engine.GuardCondition(s.Owner, u.Condition),
        _ => true,
    };

    private void Advance(Sequence s)
    {
        var routine = s.Routine!;
        bool more;
        try
        {
            more = routine.MoveNext();
        }
        catch (Exception e)
        {
            _engine.Log.Error($"{s.Owner}: sequence failed: {e.Message}");
            more = false;
        }
        // Without this return, a stopped sequence would be given a new wait.
        if (s.Routine == null) return; // stopped from inside its own step
        if (!more)
        {
            s.Stop();
            return;
        }
        s.Waiting = routine.Current;
        // Fixes the due time in scaled game time: 0.5 seconds yielded at 10.0 is due in the first
        // Tick at 10.5 or later.
        if (s.Waiting is WaitSeconds w) s.ResumeAt = _engine.Time.time + w.Duration;
    }
}
