using Nightgift.Engine.Core;
using Nightgift.Engine.Platform;

namespace Nightgift.Desktop;

/// <summary>
/// Writes the trace, one line per entry: "SECONDS KIND TEXT". A trace that stops taking lines (a full disk,
/// a device that refuses writes) is said once on standard error and dropped; the game goes on without it.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    private readonly TextWriter? _out;
    private readonly bool _own;
    private readonly string _name;
    private readonly TextWriter _errors;
    private bool _failed, _disposed;

    public TraceWriter(string? file) : this(file, Console.Error) { }

    /// <param name="errors">Where the one line about a trace that cannot be written goes.</param>
    public TraceWriter(string? file, TextWriter errors)
    {
        _errors = errors;
        _name = file ?? "standard output";
        if (file == null) { _out = Console.Out; return; }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (dir != null) Directory.CreateDirectory(dir);
            // Line by line: a run that is killed keeps everything it traced.
            _out = new StreamWriter(file, append: false) { AutoFlush = true };
            _own = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    /// <summary>A trace to a writer of the caller's, which stays the caller's.</summary>
    internal TraceWriter(TextWriter output, string name, TextWriter errors)
    {
        _out = output;
        _name = name;
        _errors = errors;
    }

    /// <summary>False once the trace could not be written.</summary>
    public bool Working => _out != null && !_failed && !_disposed;

    public void Write(LogEntry e) => Line(e.Format());

    /// <summary>One line as it is (a figure of --stats, a line of --notifications).</summary>
    public void Line(string text)
    {
        if (!Working) return;
        lock (_out!)
        {
            if (!Working) return;
            try { _out.WriteLine(text); }
            catch (Exception x) when (x is IOException or ObjectDisposedException) { Fail(x); }
        }
    }

    private void Fail(Exception e)
    {
        if (_failed) return;
        _failed = true;
        var what = _own || _name != "standard output" ? "the trace cannot be written to " + _name : "standard output cannot be written";
        try { _errors.WriteLine($"Nightgift: {what} ({EngineLog.OneLine(e.Message).TrimEnd('.')}); the game goes on without it."); }
        catch (IOException) { }
        if (_own) try { _out?.Dispose(); } catch (IOException) { }
    }

    public void Dispose()
    {
        if (_disposed) return;
        try
        {
            if (!_failed) _out?.Flush();
        }
        catch (IOException e) { Fail(e); }
        _disposed = true;
        if (_own && !_failed) try { _out?.Dispose(); } catch (IOException) { }
    }
}
