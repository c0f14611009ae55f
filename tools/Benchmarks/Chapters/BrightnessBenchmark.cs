using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Nightgift.Benchmarks.Chapters;

/// <summary>
/// How light each chapter is where it matters, at the default brightness: every chapter played by
/// the story player in the window at 1280x720 under Xvfb, a frame saved at fixed moments of it (a
/// line being read, what the player must find), and the median brightness (0 black, 1 white) of the
/// picture above the dialogue band, the top 70 % of the window. The goal is a picture that is dark
/// but readable: between 0.08 and 0.18. Chapters run a few at a time; naming scenes after the
/// benchmark's own name measures only those (for example `brightness Scene4 Scene7`), and
/// `--keep DIR` keeps the frames there, `--language NAME` (or its number) plays in that language, and
/// `--read FILE.png...` measures frames saved by hand instead.
/// </summary>
public sealed class BrightnessBenchmark : IBenchmark
{
    public string Name => "brightness";

    private const double Low = 0.08, High = 0.18;
    // The bottom of the window that the dialogue box and the hint may cover.
    private const double Band = 0.30;
    private const int AtOnce = 4;

    // The moments that matter: a line of the table while it is read (the speaker's face), or, where
    // nobody speaks, seconds of game time after the chapter's load ("s"). Lines are found however fast
    // the window goes; the story's game time is not (typing waits at least a frame a letter).
    private static readonly (string Scene, string[] At)[] Moments =
    {
        ("Scene1", ["1", "8", "14", "16"]),               // the mother home late, her tale, the father at her
        ("Scene2", ["23", "34", "39", "47", "62", "76", "85"]), // the doll in his hands, the closet, the meal, his bed, the parents' room, the portal
        ("Scene3", ["89", "98", "105", "108"]),           // the cat at its counter, the children
        ("Scene4", ["112", "114", "117"]),                // the father's plea
        ("Scene5", ["120", "124", "129", "136", "143"]),  // the mother at the closet, at the foot of his bed
        ("Scene6", ["147", "149", "153", "157", "162"]),  // the empty house, the beaten doll
        ("Scene7", ["164", "8s", "14s", "20s"]),          // the doll at the master's door, the door, cover
        ("Scene8", ["166", "173", "178", "185", "188"]),  // the fading doll, the quarrel, the antagonist, the doll back
        ("Scene9", ["192", "195", "203", "209", "212"]),  // the doll at the bed, the father hiding, the interview
        ("Scene10", ["4s", "9s", "13s"]),                 // the last image, before the credits
    };

    // How long a chapter may take in a slow window before its frames are given up on.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(20);

    public void Run()
    {
        if (!HouseDrawBenchmark.OnPath("xvfb-run"))
        {
            Console.WriteLine("brightness: skipped (xvfb-run is not installed)");
            return;
        }
        var game = Path.Combine(AppContext.BaseDirectory, "Nightgift");
        var asked = Environment.GetCommandLineArgs().Where(a => Moments.Any(m => m.Scene == a)).ToHashSet();
        var chosen = Moments.Where(m => asked.Count == 0 || asked.Contains(m.Scene)).ToArray();
        var args = Environment.GetCommandLineArgs();
        var k = Array.IndexOf(args, "--keep");
        var keep = k >= 0 && k + 1 < args.Length ? Path.GetFullPath(args[k + 1]) : null;
        var l = Array.IndexOf(args, "--language");
        // A language by its name (Japanese) or its number in the line table.
        int? language = l >= 0 && l + 1 < args.Length && Enum.TryParse<Nightgift.Game.Dialogue.Language>(args[l + 1], true, out var named)
            && Enum.IsDefined(named) ? (int)named : null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Frames saved by hand (--screenshot) measured the same way.
        var read = Array.IndexOf(args, "--read");
        if (read >= 0)
        {
            foreach (var png in args.Skip(read + 1).Where(a => a.EndsWith(".png", StringComparison.OrdinalIgnoreCase)))
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{png}: {MedianAbove(png):0.000}"));
            return;
        }
        Console.WriteLine($"brightness: {chosen.Length} chapters in the window, {AtOnce} at a time; median brightness above the dialogue band");
        var results = new (string Scene, string[] At, double?[] Median)[chosen.Length];
        Parallel.For(0, chosen.Length, new ParallelOptions { MaxDegreeOfParallelism = AtOnce }, i =>
        {
            var (scene, at) = chosen[i];
            results[i] = (scene, at, Play(game, scene, at, keep, language));
        });
        Console.WriteLine("| chapter | moments (line, or seconds) | median at each | chapter median |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var (scene, at, medians) in results)
        {
            var got = medians.Where(m => m != null).Select(m => m!.Value).Order().ToArray();
            var chapter = got.Length > 0 ? got[got.Length / 2] : double.NaN;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {scene} | {string.Join(", ", at)} | {string.Join(", ", medians.Select(m => m is { } v ? v.ToString("0.000", CultureInfo.InvariantCulture) : "none"))} | {chapter:0.000} |"));
        }
        foreach (var (scene, _, medians) in results)
        {
            var got = medians.Where(m => m != null).Select(m => m!.Value).ToArray();
            var ok = got.Length == medians.Length && got.All(m => m is >= Low and <= High);
            var figure = got.Length == 0 ? "no frames" : string.Create(CultureInfo.InvariantCulture, $"{got.Min():0.000} to {got.Max():0.000}");
            Bench.Report($"brightness {scene}", figure, $"every moment in {Low}..{High}", ok);
        }
    }

    /// <summary>Plays the chapter in its own window until every frame asked for is saved, and reads them.</summary>
    private static double?[] Play(string game, string scene, string[] at, string? keep, int? language)
    {
        var dir = Directory.CreateTempSubdirectory("nightgift-brightness-").FullName;
        try
        {
            var services = Path.Combine(dir, "services.yaml");
            File.WriteAllText(services, "ads: { fill: 0 }\n");
            if (language is { } lang)
            {
                Directory.CreateDirectory(Path.Combine(dir, "settings"));
                File.WriteAllText(Path.Combine(dir, "settings", "settings.json"), $"{{ \"int\": {{ \"language\": {lang} }} }}\n");
            }
            var psi = new ProcessStartInfo("xvfb-run")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = Path.GetDirectoryName(game)!,
            };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", game, "--scene", scene, "--autoplay",
                         "--settings-dir", Path.Combine(dir, "settings"), "--services", services, "--log", Path.Combine(dir, "trace.txt") })
                psi.ArgumentList.Add(a);
            var files = at.Select(m => Path.Combine(dir, $"{scene}-{(m.EndsWith('s') ? m : "line" + m)}.png")).ToArray();
            var seconds = 0.0;
            for (var k = 0; k < at.Length; k++)
            {
                var timed = at[k].EndsWith('s');
                psi.ArgumentList.Add(timed ? "--screenshot" : "--screenshot-line");
                psi.ArgumentList.Add(timed ? at[k][..^1] : at[k]);
                psi.ArgumentList.Add(files[k]);
                if (timed) seconds = Math.Max(seconds, double.Parse(at[k][..^1], CultureInfo.InvariantCulture));
            }
            // Bounded by the time moments, or else by the chapter's end (the story player goes on to the next).
            if (at.All(m => m.EndsWith('s'))) { psi.ArgumentList.Add("--seconds"); psi.ArgumentList.Add((seconds + 0.5).ToString(CultureInfo.InvariantCulture)); }
            using (var p = Process.Start(psi)!)
            {
                var errors = p.StandardError.ReadToEndAsync();
                var output = p.StandardOutput.ReadToEndAsync();
                var until = DateTime.UtcNow + Limit;
                // Once every frame is written the rest of the chapter is of no use here.
                while (!p.HasExited && DateTime.UtcNow < until && !files.All(Written)) Thread.Sleep(500);
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                p.WaitForExit();
                _ = errors.Result;
                _ = output.Result;
            }
            if (keep != null)
            {
                Directory.CreateDirectory(keep);
                foreach (var f in files.Where(File.Exists)) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
            }
            return files.Select(f => File.Exists(f) ? MedianAbove(f) : (double?)null).ToArray();
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // Written whole: the game writes a frame in one go, so a file that has stopped growing is done.
    private static bool Written(string file)
    {
        var f = new FileInfo(file);
        if (!f.Exists || f.Length == 0) return false;
        return DateTime.UtcNow - f.LastWriteTimeUtc > TimeSpan.FromSeconds(1);
    }

    /// <summary>Median luma (Rec. 709 weights on the stored values) of the picture above the band.</summary>
    internal static double MedianAbove(string png)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            var rows = (int)(img.Height * (1 - Band));
            var histogram = new int[1024];
            for (var y = 0; y < rows; y++)
                for (var x = 0; x < img.Width; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    var luma = (0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B) / 255.0;
                    histogram[Math.Min(1023, (int)(luma * 1024))]++;
                }
            var half = rows * img.Width / 2;
            var seen = 0;
            for (var b = 0; b < histogram.Length; b++)
            {
                seen += histogram[b];
                if (seen > half) return (b + 0.5) / 1024.0;
            }
            return 1;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
