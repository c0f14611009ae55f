using Nightgift.Engine.Core;
using Nightgift.Engine.Resources;
using YamlDotNet.RepresentationModel;

namespace Nightgift.Engine.Content;

/// <summary>A template (prefab): an object tree in a content file, copied whole by each instance.</summary>
public sealed class Template
{
    // The game whose store read it: its copies go into that game's world.
    private readonly GameEngine _engine;

    internal Template(ResourceStore store, string path, string file, YamlMappingNode root)
    {
        _engine = store.Engine;
        Path = path;
        File = file;
        Root = root;
    }

    public string Path { get; }
    internal string File { get; }
    internal YamlMappingNode Root { get; }

    internal static Template? TryLoad(ResourceStore res, string path)
    {
        if (ContentFile.Parse(res, path, out var display) is not { } node) return null;
        if (node is not YamlMappingNode root)
            throw new ContentException(display, 1, "a template is one object (a mapping with name, components, children)");
        return new Template(res, path, display, root);
    }

    /// <summary>Creates an instance in the scene of the game that loaded the template, under <paramref name="parent"/> or as a root.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var engine = _engine;
        var obj = SceneBuilder.Instantiate(this, engine.Resources, engine.World.RootObjects);
        if (parent != null) engine.World.AddChild(parent.gameObject, obj);
        else engine.World.AddRoot(obj);
        return obj;
    }
}
