using System.Numerics;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Resources;
using YamlDotNet.RepresentationModel;

namespace Nightgift.Engine.Animation;

public enum CurveProperty { Field, Position, Rotation, Scale, Active, MaterialColor, MaterialFloat }

/// <summary>Keyframes on one property of one object below the animator.</summary>
public sealed class AnimationCurve
{
    public string Path = ".";
    public CurveProperty Property;
    public string? Component;
    public string? Name;
    public bool Smooth;
    public float[] Times = Array.Empty<float>();
    public Vector4[] Values = Array.Empty<Vector4>();
    public int Line;

    /// <summary>The value at time t: linear (or smoothed) between keys, held before the first and after the last.</summary>
    public Vector4 Evaluate(float t)
    {
        var n = Times.Length;
        if (n == 0) return default;
        if (t <= Times[0]) return Values[0];
        if (t >= Times[n - 1]) return Values[n - 1];
        var i = 1;
        while (i < n && Times[i] < t) i++;
        var t0 = Times[i - 1];
        var t1 = Times[i];
        var u = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
        if (Property == CurveProperty.Active) return Values[i - 1];
        if (Smooth) u = u * u * (3f - 2f * u);
        return Vector4.Lerp(Values[i - 1], Values[i], u);
    }
}

/// <summary>A clip of keyframes on transforms, active flags, component fields and material values.</summary>
public sealed class AnimationClip
{
    public string name = "";
    public float length;
    public bool loop;
    public List<AnimationCurve> curves = new();
    public string File = "";

    internal static AnimationClip? TryLoad(ResourceStore res, string path)
    {
        var file = res.Find(path, ".yaml");
        if (file == null) return null;
        var display = "Resources/" + path + ".yaml";
        if (Yaml.Parse(file, display) is not YamlMappingNode map)
            throw new ContentException(display, 1, "an animation is a mapping (length, loop, curves)");
        var clip = new AnimationClip { name = System.IO.Path.GetFileName(path), File = display };
        foreach (var (k, v) in map.Children)
        {
            switch (Yaml.Scalar(k, display))
            {
                case "length": clip.length = Yaml.Float(v, display); break;
                case "loop": clip.loop = Yaml.Scalar(v, display) is "true" or "yes"; break;
                case "curves":
                    if (v is not YamlSequenceNode seq) throw new ContentException(display, Yaml.Line(v), "curves is a list");
                    foreach (var c in seq.Children) clip.curves.Add(ReadCurve(c, display));
                    break;
                default: throw new ContentException(display, Yaml.Line(k), $"an animation has no '{Yaml.Scalar(k, display)}' (length, loop, curves)");
            }
        }
        if (clip.length <= 0)
            foreach (var c in clip.curves) if (c.Times.Length > 0) clip.length = Math.Max(clip.length, c.Times[^1]);
        return clip;
    }

    private static AnimationCurve ReadCurve(YamlNode node, string file)
    {
        if (node is not YamlMappingNode m) throw new ContentException(file, Yaml.Line(node), "a curve is a mapping (path, property or component+field, keys)");
        var c = new AnimationCurve { Line = Yaml.Line(node) };
        YamlSequenceNode? keys = null;
        foreach (var (k, v) in m.Children)
        {
            var key = Yaml.Scalar(k, file);
            switch (key)
            {
                case "path": c.Path = Yaml.Scalar(v, file); break;
                case "component": c.Component = Yaml.Scalar(v, file); c.Property = CurveProperty.Field; break;
                case "field": c.Name = Yaml.Scalar(v, file); break;
                case "smooth": c.Smooth = Yaml.Scalar(v, file) is "true" or "yes"; break;
                case "property":
                    var p = Yaml.Scalar(v, file);
                    (c.Property, c.Name) = p switch
                    {
                        "position" => (CurveProperty.Position, null),
                        "rotation" => (CurveProperty.Rotation, null),
                        "scale" => (CurveProperty.Scale, null),
                        "active" => (CurveProperty.Active, null),
                        "material.color" => (CurveProperty.MaterialColor, null),
                        _ when p.StartsWith("material.", StringComparison.Ordinal) => (CurveProperty.MaterialFloat, p["material.".Length..]),
                        _ => throw new ContentException(file, Yaml.Line(v), $"'{p}' is not an animated property (position, rotation, scale, active, material.color, material.<name>)"),
                    };
                    break;
                case "keys": keys = v as YamlSequenceNode ?? throw new ContentException(file, Yaml.Line(v), "keys is a list of [time, value]"); break;
                default: throw new ContentException(file, Yaml.Line(k), $"a curve has no '{key}'");
            }
        }
        if (c.Property == CurveProperty.Field && (c.Component == null || c.Name == null))
            throw new ContentException(file, c.Line, "a curve needs a property, or a component and a field");
        if (keys == null || keys.Children.Count == 0) throw new ContentException(file, c.Line, "a curve needs keys");
        c.Times = new float[keys.Children.Count];
        c.Values = new Vector4[keys.Children.Count];
        for (var i = 0; i < keys.Children.Count; i++)
        {
            if (keys.Children[i] is not YamlSequenceNode kv || kv.Children.Count != 2)
                throw new ContentException(file, Yaml.Line(keys.Children[i]), "a key is [time, value]");
            c.Times[i] = Yaml.Float(kv.Children[0], file);
            c.Values[i] = ReadValue(kv.Children[1], file);
            if (i > 0 && c.Times[i] < c.Times[i - 1]) throw new ContentException(file, Yaml.Line(kv), "keys must be in time order");
        }
        return c;
    }

    private static Vector4 ReadValue(YamlNode v, string file)
    {
        if (v is YamlScalarNode s)
        {
            if (s.Value is "true" or "false") return new Vector4(s.Value == "true" ? 1 : 0, 0, 0, 0);
            if (s.Value != null && s.Value.StartsWith('#')) { var col = Color.ParseHex(s.Value); return new Vector4(col.r, col.g, col.b, col.a); }
            return new Vector4(Yaml.Float(v, file), 0, 0, 0);
        }
        if (v is YamlSequenceNode seq && seq.Children.Count is >= 2 and <= 4)
        {
            var f = Yaml.Floats(v, file, seq.Children.Count);
            return new Vector4(f[0], f[1], f.Length > 2 ? f[2] : 0, f.Length > 3 ? f[3] : 1);
        }
        throw new ContentException(file, Yaml.Line(v), "a key value is a number, true/false, a colour or a list of numbers");
    }

    internal static void Register(ResourceStore res) => res.RegisterLoader(p => TryLoad(res, p));
}
