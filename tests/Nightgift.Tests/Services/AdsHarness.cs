using System.Globalization;
using System.Runtime.CompilerServices;
using Nightgift.Engine.Platform.Ads;
using Nightgift.Game.Services;

namespace Nightgift.Tests.Services;

/// <summary>A headless game whose advertising service is forced through a services file of its own.</summary>
internal static class AdsHarness
{
    public const double LoadSeconds = 0.5;
    public const double CloseSeconds = 0.5;

    public static string ServicesFile(double fill = 1, string loadFailure = "error", double showFailure = 0, int seed = 7,
        double loadSeconds = LoadSeconds, double closeSeconds = CloseSeconds)
    {
        var dir = Directory.CreateTempSubdirectory("nightgift-ads-").FullName;
        var file = Path.Combine(dir, "services.yaml");
        File.WriteAllText(file, string.Create(CultureInfo.InvariantCulture, $"""
            ads:
              fill: {fill}
              loadFailure: {loadFailure}
              showFailure: {showFailure}
              seed: {seed}
              loadSeconds: {loadSeconds}
              initSeconds: 0.1
              closeSeconds: {closeSeconds}
              rewardSeconds: 1
              adapters:
                Glow: 1
                Moth: 0
                Odd: 2
            """));
        return file;
    }

    /// <summary>A game in <paramref name="scene"/>; the services follow any scene in.</summary>
    public static TestGame Game(string scene, double fill = 1, string loadFailure = "error", double showFailure = 0) =>
        new(scene, servicesFile: ServicesFile(fill, loadFailure, showFailure));

    public static AdsController Ads(this TestGame g) => AdsController.Live ?? throw new InvalidOperationException("no ads controller");

    public static DesktopAdService Service(this TestGame g) => (DesktopAdService)AdServices.For(g.Engine);

    public static int Count(this TestGame g, string kind, string text) => g.Engine.Log.Count(kind, text);

    /// <summary>Game time of the first log entry with this text after <paramref name="after"/>.</summary>
    public static double TimeOf(this TestGame g, string text, double after = -1) =>
        g.Engine.Log.Entries.First(e => e.Text == text && e.Time > after).Time;

    /// <summary>Lets every configured unit load.</summary>
    public static void LetAdsLoad(this TestGame g) => g.StepSeconds(LoadSeconds + 0.1);

    /// <summary>Waits for the card's close button and taps it, as a player would.</summary>
    public static void CloseAd(this TestGame g)
    {
        g.StepUntil(() => g.World.FindActiveByName("AdClose") != null, 10);
        g.Tap("AdClose");
    }

    public static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
