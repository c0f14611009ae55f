namespace Nightgift.Engine.Resources;

/// <summary>
/// Reads a file from outside the game's control without waiting forever or reading forever: a pipe is
/// refused before it is opened for reading (that would wait for a writer), and nothing past a limit is
/// read (a device such as /dev/zero never ends).
/// </summary>
public static class FileBytes
{
    /// <summary>
    /// What the path is when it is not an ordinary file ("a pipe or a device"), or null. Only an empty
    /// entry can be one: opened for reading and writing a pipe does not wait, and it is what cannot seek.
    /// </summary>
    public static string? Special(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > 0) return null;
            using var fs = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            return fs.CanSeek ? null : "a pipe or a device";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { return null; }
    }

    /// <summary>The file's bytes, or null when it holds more than <paramref name="limit"/> bytes (or never ends).</summary>
    /// <exception cref="IOException">It cannot be read (missing, busy ...).</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static byte[]? Read(string path, int limit, FileShare share = FileShare.Read)
    {
        if (Special(path) is { } special) throw new IOException($"it is {special}, not a file");
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, share);
        var buffer = new byte[(int)Math.Clamp(fs.CanSeek ? fs.Length + 1 : 4096, 1, (long)limit + 1)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > limit) return null;
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, (long)limit + 1));
            }
            var n = fs.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > limit) return null;
        Array.Resize(ref buffer, total);
        return buffer;
    }
}
