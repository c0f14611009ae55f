/*
 * Runs a chain of consent service callbacks: update the consent information, load a form, show it
 * if consent is required, then load again once showing ends without an error. An error at any step
 * is logged and ends the chain, and nothing here retries it.
 */
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform;
using Nightgift.Engine.Platform.Services;

namespace Nightgift.Game.Services;

/// <summary>
/// Asks the consent service whether advertising consent is required and shows its form until the player
/// has answered. Disabled until the tracking prompt authorises; enabling it gives it its first frame.
/// </summary>
public class GDPRScript : Behaviour
{
    public ConsentForm? _consentForm;

    private ConsentService Consent => PlatformServices.For(engine).Consent;

    protected override void Start()
    {
        var request = new ConsentRequestParameters
        {
            TagForUnderAgeOfConsent = false,
            ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = 1, TestDeviceHashedIds = new List<string>() },
        };
        Consent.Update(request, OnConsentInfoUpdated);
    }

    private void OnConsentInfoUpdated(ConsentError? error)
    {
        if (error != null)
        {
            engine.Log.Error(string.Format("Consent Info Update Error: {0} - {1}", error.ErrorCode, error.Message));
            return;
        }
        // With no form available the chain ends here and _consentForm is left as it was.
        if (Consent.IsConsentFormAvailable()) LoadConsentForm();
    }

    private void LoadConsentForm() => Consent.LoadForm(OnLoadConsentForm);

    private void OnLoadConsentForm(ConsentForm? consentForm, ConsentError? error)
    {
        if (error != null)
        {
            engine.Log.Error(string.Format("Load Consent Form Error: {0} - {1}", error.ErrorCode, error.Message));
            return;
        }
        _consentForm = consentForm;
        // The status is read afresh after each load, which is what stops the loop: once it is no
        // longer StatusRequired, the new form is kept but not shown.
        if (Consent.ConsentStatus == ConsentService.StatusRequired) _consentForm!.Show(OnShowForm);
    }

    private void OnShowForm(ConsentError? error)
    {
        if (error != null)
        {
            engine.Log.Error(string.Format("Show Consent Form Error: {0} - {1}", error.ErrorCode, error.Message));
            return;
        }
        // No error does not prove an answer, so this goes back through loading, where the status
        // decides whether to show again.
        LoadConsentForm();
    }
}
