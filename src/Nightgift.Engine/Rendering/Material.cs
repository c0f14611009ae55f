using Nightgift.Engine.Core;

namespace Nightgift.Engine.Rendering;

/// <summary>A main colour and named float properties. Shared: changing it changes every renderer using it.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new();

    public Material(string name = "Material") => this.name = name;

    public string name { get; set; }
    public Color color { get; set; } = Color.White;

    /// <summary>"Lit" (lights and fog), "Unlit" (flat colour, fog), "Emissive" (ignores lights and fog), "Transparent".</summary>
    public string shader { get; set; } = "Lit";

    /// <summary>Optional texture resource path (an image under Resources).</summary>
    public string? texture { get; set; }

    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetFloat(string property, float value) => _floats[property] = value;
    public bool HasProperty(string property) => _floats.ContainsKey(property);
    public IReadOnlyDictionary<string, float> Floats => _floats;
    internal Dictionary<string, float> FloatTable => _floats;

    public Material Clone() { var m = new Material(name) { color = color, shader = shader, texture = texture }; foreach (var (k, v) in _floats) m._floats[k] = v; return m; }
}
