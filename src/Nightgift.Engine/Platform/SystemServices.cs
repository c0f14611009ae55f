using System.Diagnostics;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Platform;

public enum Reachability { NotReachable, ViaCarrierData, ViaLocalAreaNetwork }

/// <summary>What the game asks of the operating system. Hosts and tests replace the parts they need.</summary>
public class SystemServices
{
    private readonly EngineLog _log;
    private readonly Func<DateTime> _clock;

    /// <param name="log">Where opening a link is reported.</param>
    /// <param name="clock">The local time of day; null reads the machine's.</param>
    public SystemServices(EngineLog log, Func<DateTime>? clock = null)
    {
        _log = log;
        _clock = clock ?? (static () => DateTime.Now);
    }

    /// <summary>The local date and time, as the device's clock shows it (reminders are set and delivered by it).</summary>
    public DateTime Now => _clock();

    public bool QuitRequested { get; private set; }
    public string StoreIdentifier { get; set; } = "com.quorvel.nightgift";
    public Reachability InternetReachability { get; set; } = Reachability.ViaLocalAreaNetwork;
    public bool CursorLocked { get; set; }
    public List<string> OpenedLinks { get; } = new();

    /// <summary>When false (headless, tests) links are recorded, not opened.</summary>
    public bool OpenLinksForReal { get; set; }

    public virtual void Quit() => QuitRequested = true;

    /// <summary>
    /// The address as it goes to the system, the same that is logged: a well-formed one exactly as given (the
    /// parser would add a "/" to "market://details?id=..."), any other escaped; null when it is no web or store link.
    /// </summary>
    public static string? AddressToOpen(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "https" && uri.Scheme != "http" && uri.Scheme != "market")) return null;
        return Uri.IsWellFormedUriString(url, UriKind.Absolute) && !url.Any(char.IsWhiteSpace) ? url : uri.AbsoluteUri;
    }

    /// <summary>Opens an address with the system; the address is one argument, never passed through a shell.</summary>
    public virtual void OpenUrl(string url)
    {
        var address = AddressToOpen(url);
        OpenedLinks.Add(address ?? url);
        _log.Info("Opening " + (address ?? url));
        if (!OpenLinksForReal) return;
        if (address == null)
        {
            _log.Warning("Not opening an address that is not a web link: " + url);
            return;
        }
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(address);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e)
        {
            _log.Warning("Could not open the link: " + e.Message);
        }
    }
}

/// <summary>Static system services for behaviour code.</summary>
public static class Application
{
    public static void Quit() => GameEngine.Current.System.Quit();
    public static void OpenURL(string url) => GameEngine.Current.System.OpenUrl(url);
    public static string identifier => GameEngine.Current.System.StoreIdentifier;
    public static Reachability internetReachability => GameEngine.Current.System.InternetReachability;
}
