using System.Net.NetworkInformation;

namespace Nightgift.Engine.Platform.Services;

/// <summary>
/// Internet reachability: the machine's own network by default, forced by the services file, and
/// toggled at run time with F9. The machine is asked every two seconds on a worker thread, never on
/// the frame: the system's list of interfaces costs tens of kilobytes a look, and the frame takes the
/// answer once it is there.
/// </summary>
public sealed class NetworkState : IThreadPoolWorkItem
{
    private readonly PlatformServices _services;
    private bool? _forced;
    private double _nextLook;
    // The worker's last answer (-1 none yet taken, 0 offline, 1 online) and whether a look is out.
    private int _answer = -1;
    private int _looking;

    internal NetworkState(PlatformServices services)
    {
        _services = services;
        _forced = services.Settings.NetworkReachable;
        Apply(_forced ?? MachineOnline());
    }

    public bool Reachable { get; private set; }

    /// <summary>Forces the state (null: follow the machine again).</summary>
    public void Force(bool? reachable)
    {
        _forced = reachable;
        Apply(reachable ?? MachineOnline());
    }

    public void Toggle()
    {
        Force(!Reachable);
        _services.Engine.Log.Info(Reachable ? "Network: back online." : "Network: offline.");
    }

    internal void Poll(double now)
    {
        var answer = Interlocked.Exchange(ref _answer, -1);
        if (_forced != null) return;
        if (answer >= 0) Apply(answer == 1);
        if (now < _nextLook) return;
        _nextLook = now + 2;
        // The state itself is the work item: queueing it allocates nothing.
        if (Interlocked.CompareExchange(ref _looking, 1, 0) == 0) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        Volatile.Write(ref _answer, MachineOnline() ? 1 : 0);
        Volatile.Write(ref _looking, 0);
    }

    private void Apply(bool reachable)
    {
        Reachable = reachable;
        _services.Engine.System.InternetReachability = reachable ? Reachability.ViaLocalAreaNetwork : Reachability.NotReachable;
    }

    // Any interface that is up and is not the loopback counts as a way out.
    private static bool MachineOnline()
    {
        try
        {
            foreach (var n in NetworkInterface.GetAllNetworkInterfaces())
                if (n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback) return true;
            return false;
        }
        catch (NetworkInformationException) { return false; }
    }
}
