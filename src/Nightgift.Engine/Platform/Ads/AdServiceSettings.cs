using System.Globalization;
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
            try
            {
                var read = new AdServiceSettings();
                read.Read(Yaml.Parse(file, Path.GetFileName(file)), Path.GetFileName(file), engine.Log);
                s = read;
            }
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
        return s;
    }

    private void Read(YamlNode root, string file, EngineLog log)
    {
        // Other services keep their own sections in the same file.
        if (root is not YamlMappingNode top || Yaml.Get(top, "ads") is not { } node) return;
        if (node is not YamlMappingNode ads) throw new ContentException(file, Yaml.Line(node), "ads is a mapping of settings");
        foreach (var (k, v) in ads.Children)
        {
            var key = Yaml.Scalar(k, file);
            switch (key)
            {
                case "fill": Fill = Chance(v, file); break;
                case "loadSeconds": LoadSeconds = Seconds(v, file); break;
                case "initSeconds": InitSeconds = Seconds(v, file); break;
                case "showFailure": ShowFailure = Chance(v, file); break;
                case "seed": Seed = Whole(v, file); break;
                case "loadFailure":
                    var f = Yaml.Scalar(v, file);
                    LoadFailure = f switch
                    {
                        "error" => AdLoadFailure.Error,
                        "neither" => AdLoadFailure.Neither,
                        "either" => AdLoadFailure.Either,
                        _ => throw new ContentException(file, Yaml.Line(v), $"ads.loadFailure is error, neither or either, not '{f}'"),
                    };
                    break;
                case "closeSeconds": CloseSeconds = Seconds(v, file); break;
                case "rewardSeconds": RewardSeconds = Seconds(v, file); break;
                case "rewardAmount": RewardAmount = Number(v, file); break;
                case "rewardType": RewardType = Yaml.Scalar(v, file); break;
                case "currency": Currency = Yaml.Scalar(v, file); break;
                case "adapters":
                    if (v is not YamlMappingNode am) throw new ContentException(file, Yaml.Line(v), "ads.adapters maps adapter names to 0 (not ready) or 1 (ready)");
                    Adapters = new();
                    foreach (var (ak, av) in am.Children) Adapters.Add(new(Yaml.Scalar(ak, file), (AdapterState)Whole(av, file)));
                    break;
                case "promotions":
                    if (v is not YamlSequenceNode ps) throw new ContentException(file, Yaml.Line(v), "ads.promotions is a list of { title, tagline }");
                    var list = new List<AdPromotion>();
                    foreach (var p in ps.Children)
                    {
                        if (p is not YamlMappingNode pm || Yaml.Get(pm, "title") is not { } t || Yaml.Get(pm, "tagline") is not { } g)
                            throw new ContentException(file, Yaml.Line(p), "a promotion is { title, tagline }");
                        list.Add(new AdPromotion(Yaml.Scalar(t, file), Yaml.Scalar(g, file)));
                    }
                    if (list.Count > 0) Promotions = list;
                    break;
                default:
                    log.Warning($"{file}:{Yaml.Line(k)}: the advertising service has no setting '{key}'; ignored.");
                    break;
            }
        }
    }

    private static double Number(YamlNode v, string file)
    {
        var s = Yaml.Scalar(v, file);
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)) return d;
        throw new ContentException(file, Yaml.Line(v), $"'{s}' is not a number");
    }

    private static double Chance(YamlNode v, string file)
    {
        var d = Number(v, file);
        return d is >= 0 and <= 1 ? d : throw new ContentException(file, Yaml.Line(v), $"a chance is between 0 and 1, not {d}");
    }

    private static double Seconds(YamlNode v, string file)
    {
        var d = Number(v, file);
        return d >= 0 ? d : throw new ContentException(file, Yaml.Line(v), $"seconds cannot be negative ({d})");
    }

    private static int Whole(YamlNode v, string file)
    {
        var s = Yaml.Scalar(v, file);
        return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)
            ? i : throw new ContentException(file, Yaml.Line(v), $"'{s}' is not a whole number");
    }
}
