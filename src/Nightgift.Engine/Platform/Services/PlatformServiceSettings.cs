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
    public bool TrackingPrompt { get; set; } = true;
    public TrackingAnswer TrackingAnswer { get; set; } = TrackingAnswer.Allow;

    // Consent: the status after an update (0 unknown, 1 not required, 2 required, 3 obtained), whether a form
    // is available, and an error code (0 none) forced on each step.
    public int ConsentStatus { get; set; } = 3;
    public bool ConsentFormAvailable { get; set; } = true;
    public int ConsentUpdateError { get; set; }
    public int ConsentLoadError { get; set; }
    public int ConsentShowError { get; set; }

    // Remote configuration: each step may be forced to fail.
    public bool RemoteInitFailure { get; set; }
    public bool RemoteSignInFailure { get; set; }
    public bool RemoteFetchFailure { get; set; }

    /// <summary>Forced internet reachability; null follows the machine's network.</summary>
    public bool? NetworkReachable { get; set; }

    // Review: whether the service shows its dialog at all, and an error code (0 none) forced on each step.
    public bool ReviewShows { get; set; } = true;
    public int ReviewRequestError { get; set; }
    public int ReviewLaunchError { get; set; }

    /// <summary>Unscaled seconds the services take to answer.</summary>
    public double AnswerSeconds { get; set; } = 0.4;

    /// <summary>Seed of the services' random failures; 0 means none are drawn.</summary>
    public int FailureSeed { get; set; }

    public static PlatformServiceSettings Load(GameEngine engine)
    {
        var s = new PlatformServiceSettings();
        var file = engine.Options.ServicesFile ?? Path.Combine(engine.Resources.Root, Ads.AdServiceSettings.DefaultFile);
        if (File.Exists(file))
        {
            var name = Path.GetFileName(file);
            try
            {
                ServicesReader.ReadPlatform(s, Yaml.Parse(file, name), name, engine.Log);
            }
            catch (ContentException e)
            {
                engine.Log.Warning($"Services settings {e.Message}; the platform services use their defaults.");
            }
        }
        if (engine.Options.Seed is { } seed) s.FailureSeed = seed;
        s.AnswerSeconds = Ads.AdServiceSettings.Bounded(engine.Log, "platform.answerSeconds", s.AnswerSeconds, 0, Ads.AdServiceSettings.MaxSeconds);
        return s;
    }
}
