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
        var file = res.Find(path, ".yaml");
        if (file == null) return null;
        var display = "Resources/" + path + ".yaml";
        if (Yaml.Parse(file, display) is not YamlMappingNode map)
            throw new ContentException(display, 1, "a material is a mapping (color, shader, floats)");
        var m = new Material(System.IO.Path.GetFileName(path));
        BindMaterial(m, map, new BuildContext(res, display) { ObjectPath = path });
        return m;
    }

    public static void BindMaterial(Material m, YamlMappingNode map, BuildContext ctx)
    {
        foreach (var (k, v) in map.Children)
        {
            var key = Yaml.Scalar(k, ctx.File);
            switch (key)
            {
                case "color": m.color = Yaml.Color(v, ctx.File, "color"); break;
                case "shader": m.shader = Yaml.Scalar(v, ctx.File); break;
                case "texture": m.texture = Yaml.Scalar(v, ctx.File); break;
                case "name": m.name = Yaml.Scalar(v, ctx.File); break;
                case "floats":
                    if (v is not YamlMappingNode fm) throw new ContentException(ctx.File, Yaml.Line(v), "floats is a mapping of property names to numbers");
                    foreach (var (fk, fv) in fm.Children) m.SetFloat(Yaml.Scalar(fk, ctx.File), Yaml.Float(fv, ctx.File, Yaml.Scalar(fk, ctx.File)));
                    break;
                default: throw new ContentException(ctx.File, Yaml.Line(k), $"a material has no '{key}' (color, shader, texture, floats)");
            }
        }
    }

    /// <summary>A data asset: a content file whose keys are the public fields of a plain class.</summary>
    public static object? LoadDataAsset(ResourceStore res, Type type, string path)
    {
        if (!type.IsClass || type.GetConstructor(Type.EmptyTypes) == null || typeof(Behaviour).IsAssignableFrom(type)) return null;
        var file = res.Find(path, ".yaml");
        if (file == null) return null;
        var display = "Resources/" + path + ".yaml";
        if (Yaml.Parse(file, display) is not YamlMappingNode map)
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
            foreach (var (pk, pv) in values.Children) profile.Set(Yaml.Scalar(pk, display), Yaml.Float(pv, display, Yaml.Scalar(pk, display)));
        }
        return profile;
    }
}
