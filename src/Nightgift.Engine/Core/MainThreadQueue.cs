using System.Collections.Concurrent;

namespace Nightgift.Engine.Core;

/// <summary>Hands work raised on other threads to the main thread, in the order it was raised.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public int Pending => _queue.Count;

    internal void Drain(EngineLog log)
    {
        // Only what was queued before this frame's drain began; later posts wait a frame.
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { log.Error($"main-thread callback failed: {e.Message}"); }
        }
    }
}
