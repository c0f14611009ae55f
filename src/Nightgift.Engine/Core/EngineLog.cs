using System.Globalization;

namespace Nightgift.Engine.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>One entry: game time, kind ("info", "warning", "error", "scene", "event") and the text as given.</summary>
public readonly record struct LogEntry(double Time, string Kind, string Text)
{
    /// <summary>The trace line: an entry whose text spans lines (an exception's message) is one line all the same.</summary>
    public string Format() => Time.ToString("0.000", CultureInfo.InvariantCulture) + " " + Kind + " " + EngineLog.OneLine(Text);
}

/// <summary>The engine log and trace. Text is kept exactly as logged, rich-text tags included.</summary>
public sealed class EngineLog
{
    private const int Keep = 20000;
    private readonly List<LogEntry> _entries = new();
    private readonly Func<double> _clock;
    private readonly object _gate = new();

    public EngineLog(Func<double> clock) => _clock = clock;

    /// <summary>Text with its line breaks (and the blanks around them) made single spaces.</summary>
    public static string OneLine(string text)
    {
        if (text.AsSpan().IndexOfAny('\r', '\n') < 0) return text;
        var lines = text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return string.Join(' ', lines);
    }

    /// <summary>Receives every entry as it is written (the host's trace writer).</summary>
    public event Action<LogEntry>? Written;

    public void Info(string text) => Trace("info", text);
    public void Warning(string text) => Trace("warning", text);
    public void Error(string text) => Trace("error", text);

    public void Write(LogLevel level, string text) => Trace(level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    }, text);

    public void Trace(string kind, string text)
    {
        var e = new LogEntry(_clock(), kind, text);
        lock (_gate)
        {
            if (_entries.Count >= Keep) _entries.RemoveRange(0, Keep / 2);
            _entries.Add(e);
        }
        Written?.Invoke(e);
    }

    public IReadOnlyList<LogEntry> Entries { get { lock (_gate) return _entries.ToArray(); } }

    public bool Contains(string kind, string text)
    {
        lock (_gate)
            foreach (var e in _entries)
                if (e.Kind == kind && e.Text == text) return true;
        return false;
    }

    public int Count(string kind, string text)
    {
        var n = 0;
        lock (_gate)
            foreach (var e in _entries)
                if (e.Kind == kind && e.Text == text) n++;
        return n;
    }

    public void Clear() { lock (_gate) _entries.Clear(); }
}

/// <summary>Static log for behaviour code.</summary>
public static class Log
{
    public static void Info(string text) => GameEngine.Current.Log.Info(text);
    public static void Warning(string text) => GameEngine.Current.Log.Warning(text);
    public static void Error(string text) => GameEngine.Current.Log.Error(text);
}
