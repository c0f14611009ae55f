using Nightgift.Engine.Content;
using Nightgift.Engine.Resources;
using YamlDotNet.RepresentationModel;

namespace Nightgift.Engine.Rendering;

/// <summary>
/// A set of screen-effect settings: the camera effect material's float values, by property name
/// ("_Blur", "_Grain", "_Vignette" ...). Content under Resources/PostProcess/, shared once loaded.
/// </summary>
public sealed class PostProcessProfile
{
    public const string Folder = "PostProcess";

    private readonly Dictionary<string, float> _values = new();

    public PostProcessProfile(string name = "Profile") => this.name = name;

    public string name { get; }
    public IReadOnlyDictionary<string, float> Values => _values;

    public void Set(string property, float value) => _values[property] = value;

    /// <summary>Writes every value of the profile into the material (properties the profile lacks stay).</summary>
    public void ApplyTo(Material material)
    {
        foreach (var (k, v) in _values) material.SetFloat(k, v);
    }

    internal static void Register(ResourceStore res) => res.RegisterLoader(path => Load(res, path));

    // A profile file is `values: { _Blur: 0.6, _Grain: 0.03 }`.
    private static PostProcessProfile? Load(ResourceStore res, string path)
    {
        var file = res.Find(path, ".yaml");
        if (file == null) return null;
        var display = "Resources/" + path + ".yaml";
        if (Yaml.Parse(file, display) is not YamlMappingNode map)
            throw new ContentException(display, 1, "a post-processing profile is a mapping (values)");
        var profile = new PostProcessProfile(System.IO.Path.GetFileName(path));
        foreach (var (k, v) in map.Children)
        {
            var key = Yaml.Scalar(k, display);
            if (key != "values") throw new ContentException(display, Yaml.Line(k), $"a post-processing profile has no '{key}' (values)");
            if (v is not YamlMappingNode values)
                throw new ContentException(display, Yaml.Line(v), "values: expected a mapping of material property to number");
            foreach (var (pk, pv) in values.Children) profile.Set(Yaml.Scalar(pk, display), Yaml.Float(pv, display));
        }
        return profile;
    }
}
