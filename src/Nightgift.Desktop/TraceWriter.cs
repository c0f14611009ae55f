using Nightgift.Engine.Platform;

namespace Nightgift.Desktop;

/// <summary>Writes the trace, one line per entry: "SECONDS KIND TEXT".</summary>
public sealed class TraceWriter : IDisposable
{
    private readonly TextWriter _out;
    private readonly bool _own;

    public TraceWriter(string? file)
    {
        if (file == null) { _out = Console.Out; return; }
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (dir != null) Directory.CreateDirectory(dir);
        // Line by line: a run that is killed keeps everything it traced.
        _out = new StreamWriter(file, append: false) { AutoFlush = true };
        _own = true;
    }

    public void Write(LogEntry e)
    {
        lock (_out) _out.WriteLine(e.Format());
    }

    public void Dispose()
    {
        _out.Flush();
        if (_own) _out.Dispose();
    }
}
