using Nightgift.Engine.Text;

namespace Nightgift.Engine.Platform.Services;

/// <summary>An error of the consent service: a code and a message.</summary>
public sealed record ConsentError(int ErrorCode, string Message)
{
    public override string ToString() => $"{ErrorCode} - {Message}";
}

/// <summary>What a consent request carries: an under-age flag and the debug settings.</summary>
public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent;
    public ConsentDebugSettings? ConsentDebugSettings;
}

public sealed class ConsentDebugSettings
{
    /// <summary>0 off, 1 inside the European Economic Area, 2 outside it.</summary>
    public int DebugGeography;
    public List<string> TestDeviceHashedIds = new();
}

/// <summary>A loaded consent form; showing it puts the form dialog up until the player answers.</summary>
public sealed class ConsentForm
{
    private readonly ConsentService _service;
    internal ConsentForm(ConsentService service) => _service = service;
    public void Show(Action<ConsentError?> onDismissed) => _service.ShowForm(this, onDismissed);
}

/// <summary>
/// The advertising consent service: an update tells whether consent is required and whether a form is
/// available; the form is loaded, and shown as a dialog that owns the input like an advertisement card.
/// Answering it (either way) leaves the status obtained, as the real service does.
/// </summary>
public sealed class ConsentService
{
    public const int StatusUnknown = 0, StatusNotRequired = 1, StatusRequired = 2, StatusObtained = 3;

    private readonly PlatformServices _services;
    private PlatformDialog? _dialog;
    private bool _updated;

    internal ConsentService(PlatformServices services)
    {
        _services = services;
        ConsentStatus = StatusUnknown;
    }

    public int ConsentStatus { get; private set; }
    public PlatformDialog? Dialog => _dialog;
    public int FormsShown { get; private set; }

    public void Update(ConsentRequestParameters request, Action<ConsentError?> onUpdated)
    {
        var s = _services.Settings;
        _services.Later(() =>
        {
            var code = _services.FailCode(s.ConsentUpdateError, 1);
            if (code != 0) { onUpdated(new ConsentError(code, "Consent information could not be updated.")); return; }
            // An answer given earlier in this run stands; otherwise the status the service is set to.
            if (ConsentStatus != StatusObtained || !_updated) ConsentStatus = s.ConsentStatus;
            _updated = true;
            onUpdated(null);
        });
    }

    public bool IsConsentFormAvailable() => _updated && _services.Settings.ConsentFormAvailable;

    public void LoadForm(Action<ConsentForm?, ConsentError?> onLoaded)
    {
        var s = _services.Settings;
        _services.Later(() =>
        {
            var code = _services.FailCode(s.ConsentLoadError, 2);
            if (code != 0) onLoaded(null, new ConsentError(code, "The consent form could not be loaded."));
            else onLoaded(new ConsentForm(this), null);
        });
    }

    internal void ShowForm(ConsentForm form, Action<ConsentError?> onDismissed)
    {
        var code = _services.FailCode(_services.Settings.ConsentShowError, 3);
        if (code != 0)
        {
            _services.Later(() => onDismissed(new ConsentError(code, "The consent form could not be shown.")));
            return;
        }
        FormsShown++;
        _dialog ??= PlatformDialog.Create(_services.Engine, "ConsentForm", new System.Numerics.Vector2(760, 460));
        var texts = _services.Engine.Texts;
        _dialog.Show(texts.Get("consent.title"), texts.Get("consent.body"),
            new[] { texts.Get("consent.deny"), texts.Get("consent.accept") }, dismiss: 0,
            _ =>
            {
                ConsentStatus = StatusObtained;
                onDismissed(null);
            });
    }
}
