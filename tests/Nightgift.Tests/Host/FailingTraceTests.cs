/*
 * Makes the trace or standard output refuse writes, and checks that the program reports it in one
 * line on standard error and still exits with 0. The refusal comes from the Linux device /dev/full
 * or from a stream with limited room, which both classes use. The launcher tests swap the
 * process-wide console streams and restore them in a finally block. A separate theory checks that
 * an entry with line breaks in its text is formatted as a single line.
 */
using Nightgift.Desktop;
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform;
using Xunit;

namespace Nightgift.Tests.Host;

/// <summary>A trace that stops taking lines is one line on standard error; the game goes on.</summary>
[Xunit.Collection(ProcessWide.Name)]
public class FailingTraceTests
{
    /// <summary>A stream that takes so many bytes, then is full.</summary>
    internal sealed class FillingStream(int room) : Stream
    {
        /// <summary>
        /// Bytes that may still be written; it goes down with each accepted write and never below
        /// zero.
        /// </summary>
        private int _room = room;
        /// <summary>
        /// Takes a write whole or not at all: a refused one leaves the room as it was, so a shorter
        /// one could still fit. StreamWriter hands over spans, which the base Stream passes on to
        /// this overload.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (count > _room) throw new IOException("No space left on device");
            _room -= count;
        }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        /// <summary>
        /// StreamWriter refuses a stream that says it cannot be written to.
        /// </summary>
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get => 0; set { } }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) { }
    }

    [Fact]
    public void A_log_on_a_device_that_refuses_writes_is_one_line_and_the_run_ends_well()
    {
        // Where the device does not exist, as outside Linux, the test ends here and counts as
        // passed.
        if (!File.Exists("/dev/full")) return;
        var cl = CommandLine.Parse(["--headless", "--frames", "400", "--log", "/dev/full", "--services", WriteServices(),
            "--settings-dir", Directory.CreateTempSubdirectory("nightgift-").FullName], out var error);
        Assert.Null(error);
        var oldErr = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        int code;
        try { code = Launcher.Run(cl); }
        finally { Console.SetError(oldErr); }
        // A lost trace is no reason for a failing exit code.
        Assert.Equal(0, code);
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Nightgift: the trace cannot be written to /dev/full (", line);
    }

    [Fact]
    public void A_trace_whose_disk_fills_says_so_once_and_takes_no_more()
    {
        var errors = new StringWriter();
        var disk = new FillingStream(60);
        // AutoFlush sends each entry to the stream at once. Without it the entries would wait in
        // the buffer, and the refusal would come later than the write that caused it.
        var trace = new TraceWriter(new StreamWriter(disk) { AutoFlush = true }, "trace.txt", errors);
        for (var i = 0; i < 50; i++) trace.Write(new LogEntry(i, "info", "line " + i));
        trace.Dispose();
        // Disposing again must neither throw nor print a second message; the count of lines below
        // covers both calls.
        trace.Dispose();
        Assert.False(trace.Working);
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("Nightgift: the trace cannot be written to trace.txt (No space left on device); the game goes on without it.", line.TrimEnd());
    }

    /// <summary>
    /// A run of line breaks, with any indent after it, becomes one space: "key.", CR LF, LF and
    /// "(Line: 3)" join as "key. (Line: 3)". A break at the very end is dropped without leaving a
    /// space.
    /// </summary>
    [Theory]
    [InlineData("one line", "1.500 error one line")]
    [InlineData("While parsing a mapping,\n  did not find the expected key.\r\n\n(Line: 3)", "1.500 error While parsing a mapping, did not find the expected key. (Line: 3)")]
    [InlineData("ends with a break\n", "1.500 error ends with a break")]
    public void An_entry_whose_text_spans_lines_is_one_trace_line(string text, string line)
    {
        Assert.Equal(line, new LogEntry(1.5, "error", text).Format());
    }

    private static string WriteServices()
    {
        var f = Path.Combine(Directory.CreateTempSubdirectory("nightgift-").FullName, "services.yaml");
        File.WriteAllText(f, "ads: { fill: 0 }\n");
        return f;
    }
}

/// <summary>What the program prints (the schedule, the figures) to an output that refuses it: one line on standard error, exit as ever.</summary>
[Xunit.Collection(ProcessWide.Name)]
public class FailingOutputTests
{
    /// <summary>
    /// The three cases print different things: the schedule, the figures while the trace goes to a
    /// file, and the trace itself, which goes to standard output when no --log is given.
    /// </summary>
    [Theory]
    [InlineData("--notifications")]
    [InlineData("--headless --frames 30 --stats --log LOG")]
    [InlineData("--headless --frames 30")]
    public void Standard_output_that_refuses_writes_is_one_line_and_the_run_ends_well(string options)
    {
        var dir = Directory.CreateTempSubdirectory("nightgift-out-").FullName;
        File.WriteAllText(Path.Combine(dir, "services.yaml"), "ads: { fill: 0 }\n");
        // LOG is replaced before the split, so the path takes its place as the value of --log.
        var args = options.Replace("LOG", Path.Combine(dir, "trace.txt")).Split(' ')
            .Concat(["--settings-dir", Path.Combine(dir, "settings"), "--services", Path.Combine(dir, "services.yaml")]).ToArray();
        var cl = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var err = new StringWriter();
        // With no room at all, the very first byte is refused.
        Console.SetOut(new StreamWriter(new FailingTraceTests.FillingStream(0)) { AutoFlush = true });
        Console.SetError(err);
        int code;
        try { code = Launcher.Run(cl); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
        Assert.Equal(0, code);
        // One line, however many writes were attempted during the run.
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Nightgift: standard output cannot be written (No space left on device)", line);
    }
}
