using System.Collections.Concurrent;

namespace Nightgift.Engine.Platform.Ads;

/// <summary>
/// The service's own thread: raises what the main thread hands it, in the order handed. The thread
/// ends after a while with nothing to do and starts again with the next batch, so an engine that is
/// dropped leaves no thread behind.
/// </summary>
internal sealed class AdEventThread
{
    private static readonly TimeSpan Idle = TimeSpan.FromSeconds(2);

    private readonly ConcurrentQueue<AdWork> _work = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly ManualResetEventSlim _caughtUp = new(false);
    private readonly object _threadGate = new();
    private readonly Action<Exception> _failed;
    private Thread? _thread;
    private long _handed;
    private long _raised;

    public AdEventThread(Action<Exception> failed) => _failed = failed;

    /// <summary>Managed id of the thread raising the events now (0 while it sleeps).</summary>
    public int ThreadId { get; private set; }

    public void Enqueue(in AdWork work)
    {
        _work.Enqueue(work);
        Interlocked.Increment(ref _handed);
    }

    /// <summary>
    /// Wakes the thread and waits until everything handed so far has been raised, so that a headless
    /// run sees each event in the same frame every time. Returns false if the thread fell behind.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        var target = Interlocked.Read(ref _handed);
        if (Interlocked.Read(ref _raised) >= target) return true;
        lock (_threadGate)
        {
            if (_thread == null)
            {
                _thread = new Thread(Loop) { IsBackground = true, Name = "Ad service" };
                _thread.Start();
            }
        }
        _caughtUp.Reset();
        _wake.Release();
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (Interlocked.Read(ref _raised) < target)
        {
            var left = deadline - Environment.TickCount64;
            if (left <= 0 || !_caughtUp.Wait(TimeSpan.FromMilliseconds(left))) return Interlocked.Read(ref _raised) >= target;
            _caughtUp.Reset();
        }
        return true;
    }

    private void Loop()
    {
        ThreadId = Environment.CurrentManagedThreadId;
        while (true)
        {
            if (!_wake.Wait(Idle))
            {
                lock (_threadGate)
                {
                    if (_work.IsEmpty)
                    {
                        _thread = null;
                        ThreadId = 0;
                        return;
                    }
                }
                continue;
            }
            while (_work.TryDequeue(out var w))
            {
                try { w.Raise(); }
                catch (Exception e) { _failed(e); }
                Interlocked.Increment(ref _raised);
            }
            _caughtUp.Set();
        }
    }
}
