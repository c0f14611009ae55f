using Nightgift.Engine.Content;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Platform.Ads;

/// <summary>What an unfilled load reports.</summary>
public enum AdLoadFailure
{
    /// <summary>A "no fill" error.</summary>
    Error,
    /// <summary>Neither an ad nor an error, as the real service does now and then.</summary>
    Neither,
    /// <summary>One or the other, by chance.</summary>
    Either,
}

/// <summary>One house promotion the desktop card shows.</summary>
public sealed record AdPromotion(string Title, string Tagline);

/// <summary>
/// How the simulated advertising service behaves: the "ads" section of the services settings file.
/// Tests change these at run time to force an outcome; a change applies from the next load or show.
/// </summary>
public sealed class AdServiceSettings
{
    public const string DefaultFile = "services.yaml";

    /// <summary>Chance (0..1) that a load brings an advertisement.</summary>
    public double Fill { get; set; } = 1;

    /// <summary>Unscaled seconds from a load request to its completion.</summary>
    public double LoadSeconds { get; set; } = 2;

    /// <summary>Unscaled seconds from initialisation to its completion.</summary>
    public double InitSeconds { get; set; } = 0.5;

    /// <summary>Chance (0..1) that a show fails.</summary>
    public double ShowFailure { get; set; }

    /// <summary>Seed of the service's choices; 0 takes a new one every run.</summary>
    public int Seed { get; set; }

    public AdLoadFailure LoadFailure { get; set; } = AdLoadFailure.Error;

    /// <summary>Unscaled seconds before the card's close button appears.</summary>
    public double CloseSeconds { get; set; } = 3;

    /// <summary>Unscaled seconds a rewarded ad must stay on screen to grant its reward.</summary>
    public double RewardSeconds { get; set; } = 5;

    public double RewardAmount { get; set; } = 1;
    public string RewardType { get; set; } = "reward";
    public string Currency { get; set; } = "USD";

    public List<KeyValuePair<string, AdapterState>> Adapters { get; set; } = new() { new("HouseDesktop", AdapterState.Ready) };

    public List<AdPromotion> Promotions { get; set; } = new() { new("Quorvel Studio", "More stories for the dark.") };

    /// <summary>
    /// Reads the engine's services file (its own, or the one on the command line); a missing or broken
    /// file is a warning and the defaults stand. A seed on the command line wins over the file's.
    /// </summary>
    public static AdServiceSettings Load(GameEngine engine)
    {
        var s = new AdServiceSettings();
        var explicitFile = engine.Options.ServicesFile;
        var file = explicitFile ?? Path.Combine(engine.Resources.Root, DefaultFile);
        if (File.Exists(file))
        {
            // One bad value costs only that value: the reader warns about it and keeps the rest.
            try { ServicesReader.ReadAds(s, Yaml.Parse(file, Path.GetFileName(file)), Path.GetFileName(file), engine.Log); }
            catch (ContentException e)
            {
                engine.Log.Warning($"Services settings {e.Message}; the advertising service uses its defaults.");
            }
        }
        else if (explicitFile != null)
        {
            engine.Log.Warning($"No services settings file {explicitFile}; the advertising service uses its defaults.");
        }
        if (engine.Options.Seed is { } seed) s.Seed = seed;
        s.Bound(engine.Log);
        return s;
    }

    /// <summary>The longest any wait of the simulated service may be: past it a card would hold the game for good.</summary>
    public const double MaxSeconds = 60;

    /// <summary>Brings every value from outside into its range, each with one warning naming its key.</summary>
    internal void Bound(EngineLog log)
    {
        LoadSeconds = Bounded(log, "ads.loadSeconds", LoadSeconds, 0, MaxSeconds);
        InitSeconds = Bounded(log, "ads.initSeconds", InitSeconds, 0, MaxSeconds);
        CloseSeconds = Bounded(log, "ads.closeSeconds", CloseSeconds, 0, MaxSeconds);
        RewardSeconds = Bounded(log, "ads.rewardSeconds", RewardSeconds, 0, MaxSeconds);
        RewardAmount = Bounded(log, "ads.rewardAmount", RewardAmount, 0, 1e6);
    }

    internal static double Bounded(EngineLog log, string key, double value, double min, double max)
    {
        if (value >= min && value <= max) return value;
        var used = double.IsNaN(value) ? min : Math.Clamp(value, min, max);
        log.Warning(FormattableString.Invariant($"Services setting {key} is {value}, outside {min} to {max}; {used} is used."));
        return used;
    }
}
