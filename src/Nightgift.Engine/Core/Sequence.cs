using System.Collections;

namespace Nightgift.Engine.Core;

/// <summary>Handle of a running frame-driven sequence.</summary>
public sealed class Sequence
{
    internal IEnumerator? Routine;
    internal Behaviour? Owner;
    internal object? Waiting;
    internal double ResumeAt;
    internal SequenceRunner? Runner;

    public bool IsRunning => Routine != null;

    /// <summary>Stops the sequence where it stands; stopping a finished one does nothing.</summary>
    public void Stop()
    {
        if (Routine == null) return;
        Routine = null;
        Waiting = null;
        Runner?.Forget(this);
    }
}

/// <summary>Waits a sequence can yield. Yielding null waits one frame.</summary>
public static class Wait
{
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static object? Frame => null;
}

/// <summary>Waits seconds of game time; stands still while the time scale is 0.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Duration { get; } = seconds;
}

/// <summary>Waits until the condition holds; tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
