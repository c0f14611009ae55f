namespace Nightgift.Fuzz;

/// <summary>The game's install seen through links, with some files replaced or left out: cheap to make for every run.</summary>
public static class InstallLinks
{
    /// <summary>Makes <paramref name="to"/> an install like <paramref name="from"/> with the files of <paramref name="replaced"/> (by path under it; null: left out).</summary>
    public static void Make(string from, string to, IReadOnlyDictionary<string, byte[]?> replaced) => Link(from, to, "", replaced);

    /// <summary>A folder holding a replaced file is made of links to the others; any other entry is one link.</summary>
    private static void Link(string from, string to, string rel, IReadOnlyDictionary<string, byte[]?> replaced)
    {
        Directory.CreateDirectory(to);
        foreach (var entry in Directory.EnumerateFileSystemEntries(from))
        {
            var name = Path.GetFileName(entry);
            var path = rel.Length == 0 ? name : rel + "/" + name;
            var target = Path.Combine(to, name);
            if (replaced.TryGetValue(path, out var bytes)) { if (bytes != null) File.WriteAllBytes(target, bytes); }
            else if (Directory.Exists(entry) && replaced.Keys.Any(k => k.StartsWith(path + "/", StringComparison.Ordinal))) Link(entry, target, path, replaced);
            else if (Directory.Exists(entry)) Directory.CreateSymbolicLink(target, entry);
            else File.CreateSymbolicLink(target, entry);
        }
    }
}
