using Nightgift.Engine.Content;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Platform.Services;

/// <summary>How the app-tracking prompt answers: it asks the player in a dialog, or the answer is already given.</summary>
public enum TrackingAnswer { Ask, Allow, Deny }

/// <summary>
/// How the simulated tracking, consent, remote configuration, network and review services behave: their
/// sections of the services settings file. One bad value is a warning and that value keeps its default.
/// </summary>
public sealed class PlatformServiceSettings
{
    // Tracking prompt. Without a prompt the platform behaves as one that has none: a log line, no callback.
    [ContentKey("tracking.prompt")] public bool TrackingPrompt { get; set; } = true;
    [ContentKey("tracking.answer")] public TrackingAnswer TrackingAnswer { get; set; } = TrackingAnswer.Allow;

    // Consent: the status after an update (0 unknown, 1 not required, 2 required, 3 obtained), whether a form
    // is available, and an error code (0 none) forced on each step.
    [ContentKey("consent.status")] [ContentRange(0, 3)] public int ConsentStatus { get; set; } = 3;
    [ContentKey("consent.formAvailable")] public bool ConsentFormAvailable { get; set; } = true;
    [ContentKey("consent.updateError")] [ContentRange(0, int.MaxValue)] public int ConsentUpdateError { get; set; }
    [ContentKey("consent.loadError")] [ContentRange(0, int.MaxValue)] public int ConsentLoadError { get; set; }
    [ContentKey("consent.showError")] [ContentRange(0, int.MaxValue)] public int ConsentShowError { get; set; }

    // Remote configuration: each step may be forced to fail.
    [ContentKey("remote.initFailure")] public bool RemoteInitFailure { get; set; }
    [ContentKey("remote.signInFailure")] public bool RemoteSignInFailure { get; set; }
    [ContentKey("remote.fetchFailure")] public bool RemoteFetchFailure { get; set; }

    /// <summary>Forced internet reachability; null follows the machine's network.</summary>
    [ContentKey("network.reachable")] [ContentConverter(typeof(AutoBoolConverter))] public bool? NetworkReachable { get; set; }

    // Review: whether the service shows its dialog at all, and an error code (0 none) forced on each step.
    [ContentKey("review.show")] public bool ReviewShows { get; set; } = true;
    [ContentKey("review.requestError")] [ContentRange(0, 3)] public int ReviewRequestError { get; set; }
    [ContentKey("review.launchError")] [ContentRange(0, 3)] public int ReviewLaunchError { get; set; }

    /// <summary>Unscaled seconds the services take to answer.</summary>
    [ContentKey("platform.answerSeconds")] [ContentConverter(typeof(SecondsConverter))] public double AnswerSeconds { get; set; } = 0.4;

    /// <summary>Seed of the services' random failures; 0 means none are drawn.</summary>
    public int FailureSeed { get; set; }

    public static PlatformServiceSettings Load(GameEngine engine)
    {
        var s = new PlatformServiceSettings();
        foreach (var section in ServicesFile.Sections)
            if (section != "ads") engine.ServicesFile.Bind(s, section);
        if (engine.Options.Seed is { } seed) s.FailureSeed = seed;
        s.AnswerSeconds = Ads.AdServiceSettings.Bounded(engine.Log, "platform.answerSeconds", s.AnswerSeconds, 0, Ads.AdServiceSettings.MaxSeconds);
        return s;
    }
}
