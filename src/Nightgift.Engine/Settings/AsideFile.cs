using System.Globalization;

namespace Nightgift.Engine.Settings;

/// <summary>
/// Moves a damaged file of the player's out of the way for whoever wants to look, under a name that no
/// other copy has taken: two damaged starts in the same millisecond keep both files.
/// </summary>
public static class AsideFile
{
    /// <summary>The name it now has; "(already moved by another copy of the game)"; or null when it stays where it is.</summary>
    public static string? Move(string path)
    {
        var stamp = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        for (var n = 1; n <= 100; n++)
        {
            var candidate = n == 1 ? stamp : stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(candidate)) continue;
            try
            {
                File.Move(path, candidate, overwrite: false);
                return candidate;
            }
            catch (FileNotFoundException) { return "(already moved by another copy of the game)"; }
            catch (IOException) when (File.Exists(candidate)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }
}
