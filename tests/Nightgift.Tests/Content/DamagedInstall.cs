using Nightgift.Desktop;
using Nightgift.Game;

namespace Nightgift.Tests.Content;

/// <summary>
/// The game's install seen through links, with some files replaced, run as the program runs: for what a
/// damaged file does to a start and to a chapter the story player plays. A file replaced by null is left out.
/// </summary>
public sealed class DamagedInstall
{
    public DamagedInstall(IReadOnlyDictionary<string, byte[]?> replaced)
    {
        Root = Directory.CreateTempSubdirectory("nightgift-damaged-").FullName;
        Resources = Path.Combine(Root, "Resources");
        Nightgift.Fuzz.InstallLinks.Make(GameSetup.DefaultResourceRoot, Resources, replaced);
        Settings = Path.Combine(Root, "settings");
    }

    public string Root { get; }
    public string Resources { get; }
    public string Settings { get; }

    public static byte[] Original(string path) => File.ReadAllBytes(Path.Combine(GameSetup.DefaultResourceRoot, path));

    /// <summary>Runs the program headless with these arguments; the exit code, the trace and what went to standard error.</summary>
    public (int Code, string[] Trace, string Err) Run(params string[] args)
    {
        var log = Path.Combine(Root, "trace-" + Guid.NewGuid().ToString("N") + ".txt");
        var services = Path.Combine(Root, "services.yaml");
        if (!File.Exists(services)) File.WriteAllText(services, "ads: { fill: 0 }\n");
        var cl = CommandLine.Parse(["--headless", "--resources", Resources, "--settings-dir", Settings, "--services", services, "--log", log, .. args], out var error);
        if (error != null) throw new ArgumentException(error);
        var oldErr = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        int code;
        try { code = Launcher.Run(cl); }
        finally { Console.SetError(oldErr); }
        return (code, File.Exists(log) ? File.ReadAllLines(log) : [], err.ToString());
    }

    /// <summary>Plays a chapter with the story player until the next scene has loaded.</summary>
    public (int Code, string[] Trace, string Err) PlayChapter(string scene, string next) =>
        Run("--autoplay", "--scene", scene, "--until-scene", next, "--frames", "60000");

    /// <summary>Warnings and errors of a trace, without the ones a run without advertisements always has.</summary>
    public static string[] Complaints(string[] trace) => trace
        .Where(l => l.Contains(" warning ") || l.Contains(" error "))
        .Where(l => !l.Contains("No fill") && !l.Contains("failed to load"))
        .ToArray();
}
