using Nightgift.Engine.Core;
using Nightgift.Engine.Resources;
using YamlDotNet.RepresentationModel;

namespace Nightgift.Engine.Content;

/// <summary>A template (prefab): an object tree in a content file, copied whole by each instance.</summary>
public sealed class Template
{
    // The store that read it, and so the game its copies go into.
    private readonly ResourceStore _store;

    internal Template(ResourceStore store, string path, string file, YamlMappingNode root)
    {
        _store = store;
        Path = path;
        File = file;
        Root = root;
    }

    public string Path { get; }
    internal string File { get; }
    internal YamlMappingNode Root { get; }

    internal static Template? TryLoad(ResourceStore res, string path)
    {
        var file = res.Find(path, ".yaml");
        if (file == null) return null;
        var display = "Resources/" + path + ".yaml";
        if (Yaml.Parse(file, display) is not YamlMappingNode root)
            throw new ContentException(display, 1, "a template is one object (a mapping with name, components, children)");
        return new Template(res, path, display, root);
    }

    /// <summary>Creates an instance in the scene of the game that loaded the template, under <paramref name="parent"/> or as a root.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var engine = _store.Engine;
        var obj = SceneBuilder.Instantiate(this, engine.Resources, engine.World.RootObjects);
        if (parent != null) engine.World.AddChild(parent.gameObject, obj);
        else engine.World.AddRoot(obj);
        return obj;
    }
}
