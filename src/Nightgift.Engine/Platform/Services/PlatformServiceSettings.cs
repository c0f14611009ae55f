using System.Globalization;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using YamlDotNet.RepresentationModel;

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
                if (Yaml.Parse(file, name) is YamlMappingNode top) s.Read(top, name, engine.Log);
            }
            catch (ContentException e)
            {
                engine.Log.Warning($"Services settings {e.Message}; the platform services use their defaults.");
            }
        }
        if (engine.Options.Seed is { } seed) s.FailureSeed = seed;
        return s;
    }

    private void Read(YamlMappingNode top, string file, EngineLog log)
    {
        Section(top, "tracking", file, log, (key, v) =>
        {
            switch (key)
            {
                case "prompt": TrackingPrompt = Bool(v, file); return true;
                case "answer":
                    TrackingAnswer = Yaml.Scalar(v, file) switch
                    {
                        "ask" => TrackingAnswer.Ask,
                        "allow" => TrackingAnswer.Allow,
                        "deny" => TrackingAnswer.Deny,
                        var other => throw new ContentException(file, Yaml.Line(v), $"tracking.answer is ask, allow or deny, not '{other}'"),
                    };
                    return true;
            }
            return false;
        });
        Section(top, "consent", file, log, (key, v) =>
        {
            switch (key)
            {
                case "status": ConsentStatus = Whole(v, file, 0, 3); return true;
                case "formAvailable": ConsentFormAvailable = Bool(v, file); return true;
                case "updateError": ConsentUpdateError = Whole(v, file, 0, int.MaxValue); return true;
                case "loadError": ConsentLoadError = Whole(v, file, 0, int.MaxValue); return true;
                case "showError": ConsentShowError = Whole(v, file, 0, int.MaxValue); return true;
            }
            return false;
        });
        Section(top, "remote", file, log, (key, v) =>
        {
            switch (key)
            {
                case "initFailure": RemoteInitFailure = Bool(v, file); return true;
                case "signInFailure": RemoteSignInFailure = Bool(v, file); return true;
                case "fetchFailure": RemoteFetchFailure = Bool(v, file); return true;
            }
            return false;
        });
        Section(top, "network", file, log, (key, v) =>
        {
            if (key != "reachable") return false;
            NetworkReachable = Yaml.Scalar(v, file) == "auto" ? null : Bool(v, file);
            return true;
        });
        Section(top, "review", file, log, (key, v) =>
        {
            switch (key)
            {
                case "show": ReviewShows = Bool(v, file); return true;
                case "requestError": ReviewRequestError = Whole(v, file, 0, 3); return true;
                case "launchError": ReviewLaunchError = Whole(v, file, 0, 3); return true;
            }
            return false;
        });
        Section(top, "platform", file, log, (key, v) =>
        {
            if (key != "answerSeconds") return false;
            var t = Yaml.Scalar(v, file);
            AnswerSeconds = double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && d >= 0
                ? d : throw new ContentException(file, Yaml.Line(v), $"platform.answerSeconds is a number of seconds, 0 or more, not '{t}'");
            return true;
        });
    }

    // Each value on its own: a bad one is a warning naming it, and the others still count.
    private static void Section(YamlMappingNode top, string name, string file, EngineLog log, Func<string, YamlNode, bool> read)
    {
        if (Yaml.Get(top, name) is not { } node) return;
        if (node is not YamlMappingNode map)
        {
            log.Warning($"{file}:{Yaml.Line(node)}: {name} is a mapping of settings; its defaults stand.");
            return;
        }
        foreach (var (k, v) in map.Children)
        {
            var key = Yaml.Scalar(k, file);
            try
            {
                if (!read(key, v)) log.Warning($"{file}:{Yaml.Line(k)}: {name} has no setting '{key}'; ignored.");
            }
            catch (ContentException e)
            {
                log.Warning($"Services settings {e.Message}; {name}.{key} keeps its default.");
            }
        }
    }

    private static bool Bool(YamlNode v, string file) => Yaml.Scalar(v, file) switch
    {
        "true" => true,
        "false" => false,
        var other => throw new ContentException(file, Yaml.Line(v), $"'{other}' is not true or false"),
    };

    private static int Whole(YamlNode v, string file, int min, int max)
    {
        var s = Yaml.Scalar(v, file);
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) && i >= min && i <= max) return i;
        throw new ContentException(file, Yaml.Line(v), $"'{s}' is not a whole number from {min} to {max}");
    }
}
