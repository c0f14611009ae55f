using Nightgift.Engine.Core;
using Nightgift.Engine.Rendering;
using Nightgift.Engine.Resources;
using YamlDotNet.RepresentationModel;

namespace Nightgift.Engine.Content;

/// <summary>Materials and data assets stored as content files.</summary>
internal static class ContentFiles
{
    /// <summary>A material file: { color, shader, texture, floats: { _Name: value } }.</summary>
    public static Material? LoadMaterial(ResourceStore res, string path)
    {
        if (ContentFile.Parse(res, path, out var display) is not { } node) return null;
        var m = new Material(System.IO.Path.GetFileName(path));
        Read<MaterialFile>(node, new BuildContext(res, display) { ObjectPath = path }).ApplyTo(m);
        return m;
    }

    /// <summary>A material written in place, in a scene or a template.</summary>
    public static void BindMaterial(Material m, YamlMappingNode map, BuildContext ctx) => Read<MaterialFile>(map, ctx).ApplyTo(m);

    private static T Read<T>(YamlNode node, BuildContext ctx) => (T)FieldBinder.Convert(node, typeof(T), ctx, static _ => { }, "the file")!;

    /// <summary>A data asset: a content file whose keys are the public fields of a plain class.</summary>
    public static object? LoadDataAsset(ResourceStore res, Type type, string path)
    {
        if (!type.IsClass || type.GetConstructor(Type.EmptyTypes) == null || typeof(Behaviour).IsAssignableFrom(type)) return null;
        if (ContentFile.Parse(res, path, out var display) is not { } node) return null;
        if (node is not YamlMappingNode map)
            throw new ContentException(display, 1, $"a {type.Name} asset is a mapping of its fields");
        var ctx = new BuildContext(res, display) { ObjectPath = path };
        var obj = Activator.CreateInstance(type)!;
        FieldBinder.Bind(obj, map, ctx);
        if (ctx.Refs.Count > 0) throw new ContentException(display, ctx.Refs[0].Line, "a data asset cannot refer to scene objects");
        return obj;
    }

    // A profile file is `values: { _Blur: 0.6, _Grain: 0.03 }`.
    public static PostProcessProfile? LoadProfile(ResourceStore res, string path)
    {
        if (ContentFile.Parse(res, path, out var display) is not { } node) return null;
        var read = Read<ProfileFile>(node, new BuildContext(res, display) { ObjectPath = path });
        var profile = new PostProcessProfile(System.IO.Path.GetFileName(path));
        foreach (var (name, value) in read.values) profile.Set(name, value);
        return profile;
    }
}

/// <summary>A material as written; what it leaves out keeps the material's own.</summary>
[ContentRecord("a material")]
internal sealed class MaterialFile
{
    public Color? color;
    public string? shader;
    public string? texture;
    public string? name;
    public Dictionary<string, float>? floats;

    public void ApplyTo(Material m)
    {
        if (color is { } c) m.color = c;
        if (shader != null) m.shader = shader;
        if (texture != null) m.texture = texture;
        if (name != null) m.name = name;
        if (floats != null) foreach (var (key, value) in floats) m.SetFloat(key, value);
    }
}

/// <summary>A post-processing profile as written: the material values it sets.</summary>
[ContentRecord("a post-processing profile")]
internal sealed class ProfileFile
{
    public Dictionary<string, float> values = new();
}
