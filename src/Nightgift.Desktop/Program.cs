/*
 * Parses the command line, then checks paths, content and scene names before opening the game in a
 * window or running it headless. The top-level statements handle bad arguments and help, and pass
 * everything else to Launcher.Run, whose return value becomes the process exit code. Run builds
 * the engine, connects its log to a trace, configures the game and hands a HostLoop to one of the
 * two hosts. Refusals and caught content or format errors give exit code 2 with a line on standard
 * error.
 */
using Nightgift.Desktop;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Hosting;
using Nightgift.Engine.Platform;
using Nightgift.Engine.Rendering;
using Nightgift.Engine.Resources;
using Nightgift.Engine.Settings;
using Nightgift.Game;

// A parse error is tested before Help, so the options are used only once parsing has succeeded.
var cl = CommandLine.Parse(args, out var error);
if (error != null)
{
    Console.Error.WriteLine($"Nightgift: {error}. Try --help.");
    return 2;
}
if (cl.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
return Launcher.Run(cl);

namespace Nightgift.Desktop
{
    public static class Launcher
    {
        /// <summary>Runs the game as the command line says; content problems end it with one line and exit code 2.</summary>
        public static int Run(CommandLine cl)
        {
            // Paths the run will write are tried before anything starts, so a typo costs nothing.
            var unwritable = OutputPaths.Problem(cl);
            if (unwritable != null)
            {
                Console.Error.WriteLine($"Nightgift: {unwritable}.");
                return 2;
            }
            // Declared outside the try, so it outlives the engine, which is disposed on leaving
            // the try; the trace is still open while the engine shuts down.
            using var trace = new TraceWriter(cl.LogFile);
            // What is printed (figures, the schedule) goes to standard output even when the trace goes to a file.
            using var printed = cl.LogFile != null ? new TraceWriter(null) : null;
            // Without a log file printed is null and both names share one writer; with one, the
            // trace goes to the file and the figures to the second writer.
            var output = printed ?? trace;
            try
            {
                var resources = cl.ResourcesDir ?? GameSetup.DefaultResourceRoot;
                if (!Directory.Exists(resources))
                {
                    Console.Error.WriteLine($"Nightgift: the game's content is missing (no folder {resources}).");
                    return 2;
                }
                ScriptedInput? script = null;
                if (cl.InputFile != null)
                {
                    if (!File.Exists(cl.InputFile)) { Console.Error.WriteLine($"Nightgift: no input file {cl.InputFile}."); return 2; }
                    script = ScriptedInput.Load(cl.InputFile);
                }
                using var engine = GameEngine.Create(new EngineOptions
                {
                    ResourceRoot = resources,
                    SettingsDirectory = cl.SettingsDir ?? SettingsStore.DefaultDirectory(),
                    TraceEvents = cl.TraceEvents,
                    ServicesFile = cl.ServicesFile,
                    Seed = cl.Seed,
                });
                // Whatever the engine said while starting (a damaged settings file) goes out first.
                foreach (var early in engine.Log.Entries) trace.Write(early);
                // Subscribed only after the stored entries are replayed, so those are not written
                // twice.
                engine.Log.Written += trace.Write;
                GameSetup.Configure(engine);
                // Set after Configure, so the command line has the last word on batching and
                // culling.
                engine.Render.Batching = !cl.Unbatched;
                engine.Render.Rooms.Culling = !cl.AllRooms;
                if (cl.Notifications)
                {
                    // Lists the notifications and leaves before any scene is checked or host
                    // started.
                    foreach (var line in Nightgift.Engine.Platform.Services.PlatformServices.For(engine).Notifications.Describe()) output.Line(line);
                    return 0;
                }
                var first = cl.Scene ?? GameSetup.FirstScene;
                if (!SceneBuilder.SceneExists(engine.Resources, first))
                {
                    Console.Error.WriteLine($"Nightgift: there is no scene named '{first}'.");
                    return 2;
                }
                // Checked up front, since a run told to end at a scene that does not exist could
                // not reach it.
                if (cl.UntilScene != null && !SceneBuilder.SceneExists(engine.Resources, cl.UntilScene))
                {
                    Console.Error.WriteLine($"Nightgift: --until-scene names a scene that does not exist: '{cl.UntilScene}'.");
                    return 2;
                }
                GameSetup.CheckInstall(engine, first);
                // Stats and player stay null unless asked for, and the hosts and loop receive them
                // that way.
                var stats = cl.Stats ? new FrameStats() : null;
                var player = cl.Autoplay ? new Nightgift.Autoplay.StoryPlayer(engine, cl.Monkey, cl.Explore) : null;
                var loop = new HostLoop(engine, cl, script, player);
                int code;
                if (cl.Headless) code = HeadlessHost.Run(engine, loop, stats);
                else code = WindowHost.Run(engine, cl, loop, stats);
                // Settings are written out while the engine still exists, before the figures are
                // printed.
                engine.Settings.Flush();
                if (stats != null)
                {
                    output.Line(stats.Line());
                    // The engine and draw figures are printed only for windowed runs.
                    if (!cl.Headless)
                    {
                        output.Line(stats.EngineLine());
                        output.Line(stats.DrawLine());
                    }
                }
                return code;
            }
            catch (ContentException e)
            {
                // Closes the trace before the error line is written. The using declaration
                // disposes it again on return, so Dispose must accept a second call.
                trace.Dispose();
                Console.Error.WriteLine($"Nightgift: broken content: {EngineLog.OneLine(e.Message)}");
                return 2;
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine($"Nightgift: {EngineLog.OneLine(e.Message)}");
                return 2;
            }
        }
    }
}
