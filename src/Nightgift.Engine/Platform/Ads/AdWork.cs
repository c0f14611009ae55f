namespace Nightgift.Engine.Platform.Ads;

internal enum AdWorkKind { Run, Opened, Closed, Impression, Clicked, FailedToShow, Paid, Reward }

/// <summary>
/// One thing the service raises on its thread: an ad event with its data, or a completion. A value,
/// so that raising an event costs nothing beyond the event's own data.
/// </summary>
internal readonly struct AdWork
{
    public readonly AdWorkKind Kind;
    public readonly DesktopAd? Ad;
    public readonly object? Data;
    public readonly Action? Run;

    private AdWork(AdWorkKind kind, DesktopAd? ad, object? data, Action? run)
    {
        Kind = kind;
        Ad = ad;
        Data = data;
        Run = run;
    }

    public static AdWork Event(AdWorkKind kind, DesktopAd ad, object? data = null) => new(kind, ad, data, null);

    public static AdWork Completion(Action run) => new(AdWorkKind.Run, null, null, run);

    public void Raise()
    {
        if (Kind == AdWorkKind.Run) Run!();
        else Ad!.Raise(Kind, Data);
    }
}
