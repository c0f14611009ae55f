using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using YamlDotNet.RepresentationModel;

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
    [ContentKey("ads.fill")] [ContentConverter(typeof(ChanceConverter))] public double Fill { get; set; } = 1;

    /// <summary>Unscaled seconds from a load request to its completion.</summary>
    [ContentKey("ads.loadSeconds")] [ContentConverter(typeof(SecondsConverter))] public double LoadSeconds { get; set; } = 2;

    /// <summary>Unscaled seconds from initialisation to its completion.</summary>
    [ContentKey("ads.initSeconds")] [ContentConverter(typeof(SecondsConverter))] public double InitSeconds { get; set; } = 0.5;

    /// <summary>Chance (0..1) that a show fails.</summary>
    [ContentKey("ads.showFailure")] [ContentConverter(typeof(ChanceConverter))] public double ShowFailure { get; set; }

    /// <summary>Seed of the service's choices; 0 takes a new one every run.</summary>
    [ContentKey("ads.seed")] public int Seed { get; set; }

    [ContentKey("ads.loadFailure")] public AdLoadFailure LoadFailure { get; set; } = AdLoadFailure.Error;

    /// <summary>Unscaled seconds before the card's close button appears.</summary>
    [ContentKey("ads.closeSeconds")] [ContentConverter(typeof(SecondsConverter))] public double CloseSeconds { get; set; } = 3;

    /// <summary>Unscaled seconds a rewarded ad must stay on screen to grant its reward.</summary>
    [ContentKey("ads.rewardSeconds")] [ContentConverter(typeof(SecondsConverter))] public double RewardSeconds { get; set; } = 5;

    [ContentKey("ads.rewardAmount")] public double RewardAmount { get; set; } = 1;
    [ContentKey("ads.rewardType")] public string RewardType { get; set; } = "reward";
    [ContentKey("ads.currency")] public string Currency { get; set; } = "USD";

    [ContentKey("ads.adapters")] [ContentConverter(typeof(AdaptersConverter))] public List<KeyValuePair<string, AdapterState>> Adapters { get; set; } = new() { new("HouseDesktop", AdapterState.Ready) };

    [ContentKey("ads.promotions")] [ContentConverter(typeof(PromotionsConverter))] public List<AdPromotion> Promotions { get; set; } = new() { new("Quorvel Studio", "More stories for the dark.") };

    /// <summary>
    /// Reads the engine's services file (its own, or the one on the command line); a missing or broken
    /// file is a warning and the defaults stand. A seed on the command line wins over the file's.
    /// </summary>
    public static AdServiceSettings Load(GameEngine engine)
    {
        var s = new AdServiceSettings();
        engine.ServicesFile.Bind(s, "ads");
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

/// <summary>Adapter names to 0 (not ready) or 1 (ready); a bad one is left out with a warning, the others stay.</summary>
internal sealed class AdaptersConverter : IContentConverter
{
    public object? Read(YamlNode node, BuildContext ctx, string what)
    {
        if (node is not YamlMappingNode map) throw new ContentException(ctx.File, Yaml.Line(node), $"{what} maps adapter names to 0 (not ready) or 1 (ready)");
        var adapters = new List<KeyValuePair<string, AdapterState>>();
        foreach (var (k, v) in map.Children)
        {
            var name = Yaml.Scalar(k, ctx.File);
            try { adapters.Add(new(name, (AdapterState)Yaml.Int(v, ctx.File, what + "." + name, 0, 1))); }
            catch (ContentException e) { ctx.Log?.Warning($"Services settings {e.Message}; the adapter is left out."); }
        }
        return adapters;
    }
}

/// <summary>A list of { title, tagline }; an empty one keeps the house's own.</summary>
internal sealed class PromotionsConverter : IContentConverter
{
    public object? Read(YamlNode node, BuildContext ctx, string what)
    {
        if (node is not YamlSequenceNode seq) throw new ContentException(ctx.File, Yaml.Line(node), $"{what} is a list of {{ title, tagline }}");
        var list = new List<AdPromotion>();
        foreach (var p in seq.Children)
        {
            if (p is not YamlMappingNode pm || Yaml.Get(pm, "title") is not { } t || Yaml.Get(pm, "tagline") is not { } g)
                throw new ContentException(ctx.File, Yaml.Line(p), "a promotion is { title, tagline }");
            list.Add(new AdPromotion(Yaml.Scalar(t, ctx.File), Yaml.Scalar(g, ctx.File)));
        }
        return list.Count > 0 ? list : new AdServiceSettings().Promotions;
    }
}
