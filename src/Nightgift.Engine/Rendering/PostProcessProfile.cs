using Nightgift.Engine.Content;
using Nightgift.Engine.Resources;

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
}
