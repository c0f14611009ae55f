using System.Net.NetworkInformation;

namespace Nightgift.Engine.Platform.Services;

/// <summary>
/// Internet reachability: the machine's own network by default (looked at every two seconds, not every
/// frame), forced by the services file, and toggled at run time with F9.
/// </summary>
public sealed class NetworkState
{
    private readonly PlatformServices _services;
    private bool? _forced;
    private double _nextLook;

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
        if (_forced != null || now < _nextLook) return;
        _nextLook = now + 2;
        Apply(MachineOnline());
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
