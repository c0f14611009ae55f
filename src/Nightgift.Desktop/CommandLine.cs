/*
 * Turns the program's argument array into one object of public fields, each holding its default
 * until an option changes it. Parse walks the array once from left to right, and its local
 * functions take an option's values from the same array by moving the loop index on. They report a
 * problem by throwing ArgumentException, which Parse catches and hands back as text through its
 * out parameter. The caller gets an object either way and has to check that text first, since
 * after a problem the object holds just what was read before it.
 */
using System.Globalization;

namespace Nightgift.Desktop;

/// <summary>The program's command line.</summary>
public sealed class CommandLine
{
    public bool Headless;
    public string? Scene;
    /// <summary>
    /// Null means no limit was given, which is distinct from 0, a value Parse accepts.
    /// </summary>
    public double? Seconds;
    public string? UntilScene;
    public string? InputFile;
    public string? SettingsDir;
    public string? LogFile;
    public bool Stats;
    /// <summary>
    /// Each --screenshot adds an entry, kept in command-line order and not sorted by time.
    /// </summary>
    public List<(double Time, string File)> Screenshots = new();
    public List<(int Line, string File)> LineScreenshots = new();
    /// <summary>(window) A folder for a picture one second into every countdown, and one with the pause menu over it.</summary>
    public string? CountdownShots;
    public bool TraceEvents;
    /// <summary>
    /// Starts true, unlike the other switches, so the option for it turns it off.
    /// </summary>
    public bool VSync = true;
    /// <summary>
    /// Null when not given, otherwise at least 1.
    /// </summary>
    public long? Frames;
    public string? ServicesFile;
    /// <summary>Print the notification channel and schedule, then exit.</summary>
    public bool Notifications;
    /// <summary>
    /// Nullable because every int, 0 and negatives included, is a seed a user may ask for.
    /// </summary>
    public int? Seed;
    /// <summary>
    /// Also set by --monkey and --explore, so either of those is enough by itself.
    /// </summary>
    public bool Autoplay;
    public int? Monkey;
    public int? Explore;
    public string? ResourcesDir;
    public bool Help;
    public bool Floor;
    public bool BesideFloor;
    /// <summary>Draw every renderer on its own, as before still ones were merged (to compare pictures and frames).</summary>
    public bool Unbatched;
    public bool AllRooms;
    /// <summary>(window) Game time each frame advances, whatever it took: pictures at the same moments then match.</summary>
    public float? FrameStep;

    /// <summary>
    /// Parse does not read this text, so a new option needs both a case in the switch and an entry
    /// here. The indentation of the closing quotes is stripped from every line, and a line indented
    /// less than they are does not compile.
    /// </summary>
    public const string Usage = """
        Nightgift — a short first-person horror story.

        Usage: Nightgift [options]
          --headless              no window or audio; frames of 1/60 s as fast as possible
          --scene NAME            start in that scene instead of "Splash"
          --seconds S             stop after S seconds of game time (it stands still while paused)
          --until-scene NAME      stop when that scene has loaded
          --frames N              stop after N frames (bounds a run that may pause)
          --input FILE            scripted input: lines "TIME ACTION ARGS" (key, keydown, keyup,
                                  click X Y, tap OBJECT, drag X1 Y1 X2 Y2 SECONDS, joystick H V,
                                  move DX DY)
          --settings-dir DIR      folder of the settings file
          --log FILE              write the trace there instead of standard output
          --stats                 print frame statistics at exit
          --screenshot TIME FILE  (window) save a PNG of the frame at that game time
          --screenshot-line N FILE  (window) save a PNG once line N of the line table has been
                                  on screen whole for half a second
          --countdown-shots DIR   (window) one second into every countdown save DIR/SCENE-countdown.png,
                                  then press Escape and save DIR/SCENE-countdown-paused.png
          --trace-events          also trace every scene-event listener call
          --no-vsync              (window) do not wait for the display's refresh
          --services FILE         services settings file instead of Resources/services.yaml
          --seed N                seed for the simulated services
          --resources DIR         play content from DIR instead of the game's own Resources
          --notifications         print the notification channel and schedule, then exit
          --floor                 (window) draw only the meshes, with raylib's default shader and
                                  no lights, fog, screen effects or interface: the drawing benchmark's floor
          --beside-floor          (window) every other frame drawn as with --floor; --stats then also
                                  gives that floor's median frame, measured under the same load
          --unbatched             draw every renderer on its own instead of merging the still ones
          --all-rooms             draw every room, also those no doorway shows from the eye's room
          --frame-step S          (window) every frame moves the game on by S seconds, however long it
                                  took, so pictures taken at the same times can be compared
          --autoplay              the story plays itself through, by input alone, and reports
          --monkey SEED           with --autoplay: random mis-presses, looks, pauses, language changes
          --explore SEED          with --autoplay: wanders at every free moment and fails on a fall
                                  through the world, a place outside it, or a body stuck for good
        """;

    /// <summary>Parses the arguments; a problem is a message for the user.</summary>
    public static CommandLine Parse(string[] args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        // The index is shared with Next, which steps it over each value, so a value is never
        // looked up as an option.
        for (var i = 0; i < args.Length; i++)
        {
            // Kept apart from args[i] because the index moves: with "--screenshot 5" and nothing
            // after it, the index already stands on "5" when the file is found missing, and the
            // message must still name --screenshot.
            var a = args[i];
            string Next()
            {
                // Checked before the index moves. The next argument is taken as it stands, even
                // with a leading dash, which is what lets "--seed -5" work.
                if (i + 1 >= args.Length) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            double Number(string what)
            {
                var s = Next();
                // The invariant culture makes "1.5" read alike on every machine. TryParse also
                // accepts words such as "NaN" and "Infinity", so finiteness is tested separately;
                // 0 passes.
                if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d) || d < 0)
                    throw new ArgumentException($"{what} must be a number of seconds, not '{s}'");
                return d;
            }
            int Whole(string what)
            {
                var s = Next();
                if (int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
                // Reached once the int parse has failed, so a text of digits alone must be too
                // large or too small: 3000000000 gets the range message, while "12a" falls through
                // to the next one.
                if (System.Text.RegularExpressions.Regex.IsMatch(s, @"^[+-]?[0-9]+$"))
                    throw new ArgumentException($"{what} is out of range: it must be from {int.MinValue} to {int.MaxValue}, not {s}");
                throw new ArgumentException($"{what} must be a whole number, not '{s}'");
            }
            try
            {
                switch (a)
                {
                    case "--headless": c.Headless = true; break;
                    case "--scene": c.Scene = Next(); break;
                    case "--seconds": c.Seconds = Number("--seconds"); break;
                    case "--until-scene": c.UntilScene = Next(); break;
                    case "--frames":
                        var f = Next();
                        // Zero parses but is refused, as is any negative count.
                        c.Frames = long.TryParse(f, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
                            ? n : throw new ArgumentException($"--frames must be a whole number above 0, not '{f}'");
                        break;
                    case "--input": c.InputFile = Next(); break;
                    case "--settings-dir": c.SettingsDir = Next(); break;
                    case "--log": c.LogFile = Next(); break;
                    case "--stats": c.Stats = true; break;
                    case "--screenshot":
                        // The time must be read before the file, as each read consumes one
                        // argument.
                        var t = Number("--screenshot TIME");
                        c.Screenshots.Add((t, Next()));
                        break;
                    case "--screenshot-line":
                        var line = Whole("--screenshot-line");
                        // The file is read only if the number is in range, so a bad number is
                        // reported even when the file is missing too. The pattern needs LineCount
                        // to be a compile-time constant.
                        c.LineScreenshots.Add(line is >= 0 and < Nightgift.Game.Dialogue.Lines.LineCount
                            ? (line, Next()) : throw new ArgumentException($"--screenshot-line names no line of the table: {line}"));
                        break;
                    case "--countdown-shots": c.CountdownShots = Next(); break;
                    case "--trace-events": c.TraceEvents = true; break;
                    case "--no-vsync": c.VSync = false; break;
                    case "--services": c.ServicesFile = Next(); break;
                    case "--seed": c.Seed = Whole("--seed"); break;
                    case "--autoplay": c.Autoplay = true; break;
                    case "--monkey": c.Monkey = Whole("--monkey"); c.Autoplay = true; break;
                    case "--explore": c.Explore = Whole("--explore"); c.Autoplay = true; break;
                    case "--resources": c.ResourcesDir = Next(); break;
                    case "--notifications": c.Notifications = true; break;
                    case "--floor": c.Floor = true; break;
                    case "--beside-floor": c.BesideFloor = true; break;
                    case "--unbatched": c.Unbatched = true; break;
                    case "--all-rooms": c.AllRooms = true; break;
                    case "--frame-step":
                        var step = Number("--frame-step");
                        // Number lets 0 through, so it is refused here; 0.1 itself is allowed. The
                        // range is tested on the double, before narrowing to float.
                        c.FrameStep = step is > 0 and <= 0.1 ? (float)step : throw new ArgumentException($"--frame-step must be above 0 and at most 0.1 s, not {step}");
                        break;
                    // Does not end the parsing, so a bad option after it still yields an error.
                    case "--help" or "-h": c.Help = true; break;
                    // Names match exactly, case included; a stray word that no option consumed
                    // ends up here as well.
                    default: throw new ArgumentException($"unknown option '{a}'");
                }
            }
            catch (ArgumentException e)
            {
                // The exceptions are made without a parameter name, which .NET would otherwise
                // append to the message the user sees. The first problem ends the parsing.
                error = e.Message;
                return c;
            }
        }
        return c;
    }
}
