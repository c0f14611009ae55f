using System.Collections.Concurrent;
using Nightgift.Engine.Core;

namespace Nightgift.Game.Services;

/// <summary>
/// Hands service callbacks raised on another thread to the main thread, in the order raised. Each
/// relay is made once (when an ad is loaded); raising through it allocates nothing beyond the
/// event's own data: the main-thread action is made once and the data waits in the relay's queue.
/// </summary>
public static class MainThreadRelay
{
    public static Action Of(MainThreadQueue main, Action onMain) => () => main.Post(onMain);

    public static Action<T> Of<T>(MainThreadQueue main, Action<T> onMain) => new Relay<T>(main, onMain).Raise;

    public static Action<T1, T2> Of<T1, T2>(MainThreadQueue main, Action<T1, T2> onMain)
    {
        var relay = new Relay<(T1, T2)>(main, p => onMain(p.Item1, p.Item2));
        return (a, b) => relay.Raise((a, b));
    }

    private sealed class Relay<T>
    {
        private readonly ConcurrentQueue<T> _items = new();
        private readonly MainThreadQueue _main;
        private readonly Action<T> _onMain;
        private readonly Action _runNext;

        public Relay(MainThreadQueue main, Action<T> onMain)
        {
            _main = main;
            _onMain = onMain;
            _runNext = RunNext;
        }

        public void Raise(T item)
        {
            // The item goes in before its turn is posted, so every posted turn finds one.
            _items.Enqueue(item);
            _main.Post(_runNext);
        }

        private void RunNext()
        {
            if (_items.TryDequeue(out var item)) _onMain(item);
        }
    }
}
