/*
 * Runs command lines through the parser and the launcher within the test process, and checks exit
 * codes, standard error and the frame at which a run stops. The bad cases come from a table whose
 * placeholders are filled with the paths of a fresh folder before parsing. Console output belongs
 * to the whole process, so the tests that redirect it put it back in a finally block, and both
 * classes join the ProcessWide collection so that they do not run beside each other. One further
 * test reads a trace file while its writer is still open.
 */
using Nightgift.Desktop;
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform;
using Xunit;

namespace Nightgift.Tests.Host;

/// <summary>Bad options, paths and script numbers: one line naming what is wrong, exit code 2, nothing run.</summary>
[Xunit.Collection(ProcessWide.Name)]
public class BadCommandLineTests
{
    /// <summary>As the program does it: a parse error is one line, otherwise the launcher runs.</summary>
    private static (int Code, string Err) Run(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        // A parse error never reaches the launcher: the line and the code 2 are made up here, so
        // the table tests the parser's wording inside this frame.
        if (error != null) return (2, $"Nightgift: {error}. Try --help.");
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        var e = new StringWriter();
        Console.SetOut(TextWriter.Null);
        Console.SetError(e);
        // The tuple is evaluated from left to right, so the error text is read after the run has
        // finished and before the console is put back.
        try { return (Launcher.Run(cl), e.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }

    public static TheoryData<string, string, string> Cases() => new()
    {
        // the options ($DIR: a fresh folder; $SCRIPT: an input script of the given lines), the script, the line expected
        { "--seconds NaN", "", "Nightgift: --seconds must be a number of seconds, not 'NaN'. Try --help." },
        { "--seconds Infinity", "", "Nightgift: --seconds must be a number of seconds, not 'Infinity'. Try --help." },
        { "--screenshot -Infinity $DIR/a.png", "", "Nightgift: --screenshot TIME must be a number of seconds, not '-Infinity'. Try --help." },
        { "--frame-step 0", "", "Nightgift: --frame-step must be above 0 and at most 0.1 s, not 0. Try --help." },
        { "--frame-step 0.5", "", "Nightgift: --frame-step must be above 0 and at most 0.1 s, not 0.5. Try --help." },
        { "--frame-step NaN", "", "Nightgift: --frame-step must be a number of seconds, not 'NaN'. Try --help." },
        { "--seed 99999999999", "", "Nightgift: --seed is out of range: it must be from -2147483648 to 2147483647, not 99999999999. Try --help." },
        { "--seed NaN", "", "Nightgift: --seed must be a whole number, not 'NaN'. Try --help." },
        { "--monkey 1.5", "", "Nightgift: --monkey must be a whole number, not '1.5'. Try --help." },
        { "--until-scene Nowhere", "", "Nightgift: --until-scene names a scene that does not exist: 'Nowhere'." },
        { "--log /proc/nightgift/trace.txt", "", "Nightgift: cannot write the log file /proc/nightgift/trace.txt: " },
        { "--log $DIR", "", "Nightgift: cannot write the log file $DIR: it is a folder." },
        { "--screenshot 1 /proc/nightgift/shot.png", "", "Nightgift: cannot write the screenshot /proc/nightgift/shot.png: " },
        { "--input $SCRIPT", "NaN key E", "Nightgift: $SCRIPT:1: the time 'NaN' is not a finite number" },
        { "--input $SCRIPT", "# a comment\n0 key 12", "Nightgift: $SCRIPT:2: unknown key '12'" },
        { "--input $SCRIPT", "0 click 10 Infinity", "Nightgift: $SCRIPT:1: 'Infinity' is not a finite number" },
        { "--input $SCRIPT", "0 move NaN 1", "Nightgift: $SCRIPT:1: 'NaN' is not a finite number" },
        { "--input $SCRIPT", "0 pad Z", "Nightgift: $SCRIPT:1: unknown gamepad button 'Z'" },
        { "--input $SCRIPT", "0 pad 3", "Nightgift: $SCRIPT:1: unknown gamepad button '3'" },
        { "--input $SCRIPT", "0 rstick 1 NaN", "Nightgift: $SCRIPT:1: 'NaN' is not a finite number" },
        { "--input $SCRIPT", "0 shot", "Nightgift: $SCRIPT:1: shot takes 1 argument(s)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_option_path_or_number_is_one_line_and_exit_2(string options, string script, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("nightgift-bad-").FullName;
        var scriptFile = Path.Combine(dir, "play.txt");
        File.WriteAllText(scriptFile, script);
        // Used on the options and on the expected line alike, so a message that quotes a path
        // matches the folder made for this case.
        string Fill(string s) => s.Replace("$DIR", dir).Replace("$SCRIPT", scriptFile);
        // The split comes after filling in and cuts at each space, so no single value in the table
        // may contain one. Five headless frames keep the run short should a bad option be accepted
        // by mistake.
        var args = Fill(options).Split(' ').Concat(new[] { "--headless", "--frames", "5", "--settings-dir", Path.Combine(dir, "s") }).ToArray();
        var (code, err) = Run(args);
        Assert.Equal(2, code);
        // Trimming also removes the carriage return that Windows leaves before each line feed.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Single(lines);
        Assert.StartsWith(Fill(expected), lines[0]);
        // This is how the lines of a .NET stack trace begin.
        Assert.DoesNotContain("   at ", err);
        // Nothing ran: no settings were written.
        Assert.False(File.Exists(Path.Combine(dir, "s", "settings.json")));
    }

    [Fact]
    public void The_trace_reaches_its_file_line_by_line()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("nightgift-trace-").FullName, "trace.txt");
        // Stays open until the method ends, so the line read below cannot owe its presence to a
        // flush on disposal. The reader has to share write access, because the writer still has
        // the file open for writing.
        using var trace = new TraceWriter(file);
        trace.Write(new LogEntry(1.5, "info", "first"));
        // Read while the run still holds the file, as after a kill: the line is there already.
        using var read = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.Equal("1.500 info first", read.ReadLine());
    }
}

/// <summary>Both hosts share one loop: its stop conditions, counted in frames.</summary>
[Xunit.Collection(ProcessWide.Name)]
public class HostLoopTests
{
    /// <summary>
    /// Zero frames means that the condition was already met before the first step: without --scene
    /// the run begins in Splash. Half a second makes 30 frames, so a frame is 1/60 s when
    /// --frame-step is not given.
    /// </summary>
    public static TheoryData<string, long> Stops() => new()
    {
        // options, frames run
        { "--until-scene Splash", 0 },
        { "--frames 7", 7 },
        { "--seconds 0.5", 30 },
        { "--scene Main --until-scene Main", 0 },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_run_stops_where_its_options_say(string options, long frames)
    {
        var dir = Directory.CreateTempSubdirectory("nightgift-loop-").FullName;
        // The trace goes to a file in the case's own folder, and the settings are kept there too,
        // so one case leaves nothing behind for the next.
        var cl = CommandLine.Parse(options.Split(' ').Concat(new[] { "--headless", "--settings-dir", dir, "--log", Path.Combine(dir, "t.txt") }).ToArray(), out var error);
        Assert.Null(error);
        var oldOut = Console.Out;
        Console.SetOut(TextWriter.Null);
        try { Assert.Equal(0, Launcher.Run(cl)); }
        finally { Console.SetOut(oldOut); }
        // Read from the static engine after the launcher has returned. The test depends on the run
        // leaving its engine there, and on no other run replacing it meanwhile.
        Assert.Equal(frames, GameEngine.Current.Time.frameCount);
    }
}
