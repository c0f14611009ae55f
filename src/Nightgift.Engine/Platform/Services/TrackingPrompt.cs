using Nightgift.Engine.Core;
using Nightgift.Engine.Text;

namespace Nightgift.Engine.Platform.Services;

/// <summary>The tracking authorisation status, as the platform reports it.</summary>
public enum TrackingStatus { NotDetermined = 0, Restricted = 1, Denied = 2, Authorized = 3 }

/// <summary>
/// The app-tracking authorisation prompt. A request settles the status (through the dialog, or at once
/// when the answer is given in the services file) and then calls its first callback; an authorised
/// status calls the second one too. A platform without the prompt only logs that it has none.
/// </summary>
public sealed class TrackingPrompt
{
    public const string NoPromptLine = "Tracking: this platform has no authorisation manager; nothing is asked.";

    private readonly PlatformServices _services;
    private PlatformDialog? _dialog;

    internal TrackingPrompt(PlatformServices services) => _services = services;

    public TrackingStatus Status { get; private set; } = TrackingStatus.NotDetermined;

    /// <summary>The dialog, once it has been needed.</summary>
    public PlatformDialog? Dialog => _dialog;

    public void RequestAuthorization(Action onSettled, Action onAuthorized)
    {
        var s = _services.Settings;
        if (!s.TrackingPrompt)
        {
            _services.Engine.Log.Info(NoPromptLine);
            return;
        }
        if (Status != TrackingStatus.NotDetermined || s.TrackingAnswer != TrackingAnswer.Ask)
        {
            var status = Status != TrackingStatus.NotDetermined ? Status
                : s.TrackingAnswer == TrackingAnswer.Allow ? TrackingStatus.Authorized : TrackingStatus.Denied;
            _services.Later(() => Settle(status, onSettled, onAuthorized));
            return;
        }
        _dialog ??= PlatformDialog.Create(_services.Engine, "TrackingPrompt", new System.Numerics.Vector2(640, 380));
        var texts = _services.Engine.Texts;
        _dialog.Show(texts.Get("tracking.title"), texts.Get("tracking.body"),
            new[] { texts.Get("tracking.deny"), texts.Get("tracking.allow") }, dismiss: 0,
            answer => Settle(answer == 1 ? TrackingStatus.Authorized : TrackingStatus.Denied, onSettled, onAuthorized));
    }

    private void Settle(TrackingStatus status, Action onSettled, Action onAuthorized)
    {
        Status = status;
        // Each answer is the game's own: one that fails must not keep the other from its caller (the consent form).
        Answer(onSettled, "settled");
        if (status == TrackingStatus.Authorized) Answer(onAuthorized, "authorised");
    }

    private void Answer(Action callback, string what)
    {
        try { callback(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _services.Engine.Log.Error($"Tracking: the {what} callback failed: {e.GetType().Name}: {EngineLog.OneLine(e.Message)}");
        }
    }
}
