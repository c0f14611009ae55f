using System.Reflection;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Audio;
using Nightgift.Engine.Content;
using Nightgift.Engine.Resources;
using YamlDotNet.RepresentationModel;

namespace Nightgift.Engine.Hosting;

/// <summary>
/// Every scene, timeline and clip that content names by text — a listener's argument to an operation
/// that loads one, a field marked <see cref="ResourceNameAttribute"/>, a timeline's scene — checked to
/// exist before the game starts, so a broken install is one line at start rather than a stuck game later.
/// </summary>
public static class ContentNames
{
    private static readonly Dictionary<string, string> NamingOperations = new(StringComparer.Ordinal);

    /// <summary>Listeners calling an operation of this name pass it the name of a file in this folder (every component's).</summary>
    public static void Operation(string method, string folder)
    {
        lock (NamingOperations) NamingOperations[method] = folder;
    }

    internal static string? FolderOf(string method)
    {
        lock (NamingOperations) return NamingOperations.TryGetValue(method, out var f) ? f : null;
    }

    /// <summary>
    /// Each name that content gives and the game does not have, with the file and line that give it, and each
    /// scene, template or cutscene that does not read.
    /// </summary>
    public static List<ContentException> Missing(ResourceStore res)
    {
        var problems = new List<ContentException>();
        foreach (var folder in new[] { "Scenes", "Prefabs", "Timeline" })
            foreach (var path in res.List(folder, ".yaml"))
            {
                var display = "Resources/" + path + ".yaml";
                YamlNode root;
                try { root = Yaml.Parse(res.Find(path, ".yaml")!, display); }
                catch (ContentException e) { problems.Add(e); continue; } // unreadable now is a locked chapter later
                if (folder == "Timeline" && root is YamlMappingNode tm && Yaml.Get(tm, "scene") is YamlScalarNode { Value: { Length: > 0 } scene } sn)
                    Need(res, "Scenes", scene, display, Yaml.Line(sn), problems);
                Walk(root, res, display, problems);
                // A cutscene is read whole: a wrong value in one would stop its chapter when it plays.
                if (folder == "Timeline")
                    try { res.Load<TimelineAsset>(path); }
                    catch (ContentException e) { problems.Add(e); }
            }
        return problems;
    }

    private static void Walk(YamlNode node, ResourceStore res, string file, List<ContentException> problems)
    {
        switch (node)
        {
            case YamlSequenceNode seq:
                foreach (var c in seq.Children) Walk(c, res, file, problems);
                break;
            case YamlMappingNode map:
                if (Yaml.Get(map, "method") is YamlScalarNode { Value: { } method } && Yaml.Get(map, "arg") is YamlScalarNode { Value: { } arg } argNode
                    && FolderOf(method) is { } folder)
                    Need(res, folder, arg, file, Yaml.Line(argNode), problems);
                foreach (var (k, v) in map.Children)
                {
                    if (k is YamlScalarNode { Value: { } key } && v is YamlMappingNode fields && TypeRegistry.Find(key) is { } type && !TypeRegistry.IsAmbiguous(key))
                        foreach (var (fk, fv) in fields.Children)
                            if (fk is YamlScalarNode { Value: { } field } && fv is YamlScalarNode { Value: { Length: > 0 } name }
                                && FieldBinder.FindMember(type, field)?.GetCustomAttribute<ResourceNameAttribute>() is { } named)
                                Need(res, named.Folder, name, file, Yaml.Line(fv), problems);
                    Walk(v, res, file, problems);
                }
                break;
        }
    }

    private static void Need(ResourceStore res, string folder, string name, string file, int line, List<ContentException> problems)
    {
        var ext = Extension(folder);
        if (res.Find(folder + "/" + name, ext) == null)
            problems.Add(new ContentException(file, line, $"names '{name}', but there is no Resources/{folder}/{name}{ext} (the install is not whole)"));
    }

    private static string Extension(string path) => path.StartsWith("Sounds/", StringComparison.Ordinal) ? ".wav" : ".yaml";

    /// <summary>
    /// Each scene, timeline and sound that code names (found in <paramref name="code"/>, and the composed names in
    /// <paramref name="more"/>) and the game does not have or cannot read. Scenes are parsed and timelines read
    /// whole; a sound is read, and a damaged one warns as it loads and stays silent.
    /// </summary>
    public static List<ContentException> MissingFromCode(ResourceStore res, System.Reflection.Assembly code, IEnumerable<CodeNames.Named> more)
    {
        var problems = new List<ContentException>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (path, where) in CodeNames.In(code).Concat(more))
        {
            if (!seen.Add(path)) continue;
            var ext = Extension(path);
            var display = "Resources/" + path + ext;
            var file = res.Find(path, ext);
            if (file == null)
            {
                problems.Add(new ContentException(display, 0, $"{where} names it, but it is not installed (the install is not whole)"));
                continue;
            }
            try
            {
                if (path.StartsWith(TimelineAsset.Folder + "/", StringComparison.Ordinal)) res.Load<TimelineAsset>(path);
                else if (ext == ".wav") res.Load<AudioClip>(path);
                else Yaml.Parse(file, display);
            }
            catch (ContentException e) { problems.Add(e); }
        }
        return problems;
    }
}
