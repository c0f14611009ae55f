namespace Nightgift.Desktop;

/// <summary>Checks, before a run starts, that the files it will write can be written.</summary>
public static class OutputPaths
{
    /// <summary>The first path that cannot be written, as one line for the user; null when all can.</summary>
    public static string? Problem(CommandLine cl)
    {
        if (cl.LogFile != null && Check(cl.LogFile) is { } log) return $"cannot write the log file {cl.LogFile}: {log}";
        foreach (var (_, file) in cl.Screenshots)
            if (Check(file) is { } shot) return $"cannot write the screenshot {file}: {shot}";
        foreach (var (_, file) in cl.LineScreenshots)
            if (Check(file) is { } shot) return $"cannot write the screenshot {file}: {shot}";
        return null;
    }

    private static string? Check(string file)
    {
        try
        {
            if (file.Length == 0) return "the path is empty";
            var full = Path.GetFullPath(file);
            if (Directory.Exists(full)) return "it is a folder";
            var dir = Path.GetDirectoryName(full);
            if (dir != null) Directory.CreateDirectory(dir);
            // Opened for writing and left as it was: an existing file keeps its content until the run writes it.
            var existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e is UnauthorizedAccessException ? "permission denied" : e.Message.TrimEnd('.');
        }
    }
}
