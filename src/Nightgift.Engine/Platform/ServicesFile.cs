using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform.Ads;
using Nightgift.Engine.Resources;
using YamlDotNet.RepresentationModel;

namespace Nightgift.Engine.Platform;

/// <summary>
/// The simulated platform services' settings file (the game's own, or the one the command line names),
/// read once per engine, so a file that can be read only once (a pipe) serves every service. Each
/// service binds its section onto its settings; a wrong value is a warning and the rest still apply.
/// </summary>
public sealed class ServicesFile
{
    /// <summary>The sections the services read, in the order the game's own file has them.</summary>
    public static readonly IReadOnlyList<string> Sections = ["ads", "tracking", "consent", "remote", "network", "review", "platform"];

    private readonly YamlMappingNode? _root;
    private readonly EngineLog _log;
    private readonly BuildContext _ctx;

    internal ServicesFile(GameEngine engine)
    {
        _log = engine.Log;
        var named = engine.Options.ServicesFile;
        var path = named ?? Path.Combine(engine.Resources.Root, AdServiceSettings.DefaultFile);
        Name = Path.GetFileName(path);
        _ctx = new BuildContext(engine.Resources, Name) { Log = _log };
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game's own file may be left out; one the command line names may not.
            if (named != null || e is not (FileNotFoundException or DirectoryNotFoundException))
                _log.Warning($"No services settings file {path} ({e.Message}); the services use their defaults.");
            return;
        }
        YamlNode root;
        try { root = Yaml.ParseText(text, Name); }
        catch (ContentException e)
        {
            _log.Warning($"Services settings {e.Message}; the services use their defaults.");
            return;
        }
        if (root is not YamlMappingNode map)
        {
            _log.Warning($"{Name}:{Yaml.Line(root)}: the services settings are a mapping of sections ({string.Join(", ", Sections)}); the services use their defaults.");
            return;
        }
        _root = map;
        foreach (var (k, _) in map.Children)
        {
            var key = k is YamlScalarNode s ? s.Value ?? "" : "";
            if (!Sections.Contains(key))
                _log.Warning($"{Name}:{Yaml.Line(k)}: the services settings have no section '{key}' ({string.Join(", ", Sections)}); ignored.");
        }
    }

    /// <summary>The file's name, as its warnings give it.</summary>
    public string Name { get; }

    /// <summary>Sets the section's keys on <paramref name="settings"/>, whose members are keyed "section.key".</summary>
    public void Bind(object settings, string section)
    {
        if (_root == null || Yaml.Get(_root, section) is not { } node) return;
        if (node is YamlMappingNode map) FieldBinder.BindSection(settings, section, map, _ctx, _log);
        else if (node is not YamlScalarNode { Value: "" or null })
            _log.Warning($"{Name}:{Yaml.Line(node)}: {section} is a mapping of settings; its defaults stand.");
    }
}

/// <summary>Seconds a service waits: not negative.</summary>
internal sealed class SecondsConverter : IContentConverter
{
    public object? Read(YamlNode node, BuildContext ctx, string what)
    {
        var d = Yaml.Double(node, ctx.File, what);
        return d >= 0 ? d : throw new ContentException(ctx.File, Yaml.Line(node), $"{what}: seconds cannot be negative ({d})");
    }
}

/// <summary>A chance, from 0 to 1.</summary>
internal sealed class ChanceConverter : IContentConverter
{
    public object? Read(YamlNode node, BuildContext ctx, string what)
    {
        var d = Yaml.Double(node, ctx.File, what);
        return d is >= 0 and <= 1 ? d : throw new ContentException(ctx.File, Yaml.Line(node), $"{what}: a chance is between 0 and 1, not {d}");
    }
}

/// <summary>true, false, or "auto": null, which follows the machine.</summary>
internal sealed class AutoBoolConverter : IContentConverter
{
    public object? Read(YamlNode node, BuildContext ctx, string what) =>
        Yaml.Scalar(node, ctx.File) == "auto" ? null : Yaml.Bool(node, ctx.File, what);
}
