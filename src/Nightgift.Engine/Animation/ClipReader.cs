/*
 * Turns an animation clip's YAML into an AnimationClip. TryLoad has the content binder fill a
 * ClipFile, and each entry of its curve list goes through CurveConverter, which binds a CurveFile
 * and hands on the AnimationCurve that its Bound step built. Keys stay raw YAML until then,
 * because ReadValue must know the animated property before it can tell what a key's value means.
 * Every value ends up as a Vector4, whatever was written, so playback handles one shape.
 */
using System.Numerics;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Resources;
using YamlDotNet.RepresentationModel;

namespace Nightgift.Engine.Animation;

/// <summary>An animation clip file as written.</summary>
[ContentRecord("an animation")]
internal sealed class ClipFile
{
    /// <summary>
    /// Left out or zero, the length is taken from the keys when the clip is loaded.
    /// </summary>
    [ContentRange(0)] public float length;
    public bool loop;
    public List<AnimationCurve> curves = new();
}

/// <summary>Reads animation clip files through the content binder; a curve, whose keys follow its property, through <see cref="CurveConverter"/>.</summary>
internal static class ClipReader
{
    /// <summary>
    /// Returns null when there is no parsed node for the path; bad content throws instead, naming
    /// the file and line.
    /// </summary>
    public static AnimationClip? TryLoad(ResourceStore res, string path)
    {
        if (ContentFile.Parse(res, path, out var display) is not { } node) return null;
        var ctx = new BuildContext(res, display) { ObjectPath = path };
        var read = (ClipFile)FieldBinder.Convert(node, typeof(ClipFile), ctx, static _ => { }, "the file")!;
        var clip = new AnimationClip { name = System.IO.Path.GetFileName(path), File = display, length = read.length, loop = read.loop };
        clip.curves.AddRange(read.curves);
        // The longest curve sets the length: curves ending at 1.5 and 2 give 2. Keys are held to
        // time order, so the last key of a curve is its latest.
        if (clip.length <= 0)
            foreach (var c in clip.curves) if (c.Times.Length > 0) clip.length = Math.Max(clip.length, c.Times[^1]);
        return clip;
    }
}

/// <summary>A curve as written: the binder fills it, then its keys are read as its property says.</summary>
[ContentRecord("a curve")]
internal sealed class CurveFile : IContentRecord
{
    public string path = ".";
    public string? component;
    public string? field;
    public bool smooth;
    /// <summary>
    /// Nullable because Field is the enum's default value: null tells Bound that no property was
    /// written, so component and field decide.
    /// </summary>
    [ContentConverter(typeof(AnimatedProperty))] public (CurveProperty Kind, string? Name)? property;
    [ContentConverter(typeof(KeyList))] public YamlSequenceNode? keys;

    /// <summary>
    /// Null until Bound has accepted the whole curve; CurveConverter reads it after the binder is
    /// done.
    /// </summary>
    public AnimationCurve Curve { get; private set; } = null!;

    /// <summary>
    /// Problems of the curve as a whole are returned as text; a bad key throws, so that the message
    /// can name the key's own line.
    /// </summary>
    string? IContentRecord.Bound(int line, BuildContext ctx)
    {
        var c = new AnimationCurve { Line = line, Path = path, Component = component, Smooth = smooth };
        // A written property wins over component and field. Property and Name must be settled
        // before the key loop, since ReadValue chooses by them.
        if (property is { } p) (c.Property, c.Name) = p;
        else if (component != null) (c.Property, c.Name) = (CurveProperty.Field, field);
        // Also catches a curve that names nothing at all, because Property is then still Field by
        // default.
        if (c.Property == CurveProperty.Field && (c.Component == null || c.Name == null)) return "a curve needs a property, or a component and a field";
        if (keys == null || keys.Children.Count == 0) return "a curve needs keys";
        c.Times = new float[keys.Children.Count];
        c.Values = new Vector4[keys.Children.Count];
        for (var i = 0; i < keys.Children.Count; i++)
        {
            if (keys.Children[i] is not YamlSequenceNode kv || kv.Children.Count != 2)
                throw new ContentException(ctx.File, Yaml.Line(keys.Children[i]), "a key is [time, value]");
            c.Times[i] = Yaml.Float(kv.Children[0], ctx.File, "key time");
            c.Values[i] = CurveConverter.ReadValue(kv.Children[1], ctx.File, c);
            // Equal times are allowed and make a jump: with keys at 0, 1, 1 and 2, the value
            // reaches the second key at time 1 and goes on from the third just after it.
            if (i > 0 && c.Times[i] < c.Times[i - 1]) throw new ContentException(ctx.File, Yaml.Line(kv), "keys must be in time order");
        }
        Curve = c;
        return null;
    }

    /// <summary>position, rotation, scale, active, material.color or material.NAME.</summary>
    private sealed class AnimatedProperty : IContentConverter
    {
        public object? Read(YamlNode v, BuildContext ctx, string what)
        {
            // The exact name material.color has to be tested before the prefix, or it would be
            // read as a number called "color"; "material.glow" gives MaterialFloat with the name
            // "glow".
            var p = Yaml.Scalar(v, ctx.File);
            (CurveProperty, string?) read = p switch
            {
                "position" => (CurveProperty.Position, null),
                "rotation" => (CurveProperty.Rotation, null),
                "scale" => (CurveProperty.Scale, null),
                "active" => (CurveProperty.Active, null),
                "material.color" => (CurveProperty.MaterialColor, null),
                _ when p.StartsWith("material.", StringComparison.Ordinal) => (CurveProperty.MaterialFloat, p["material.".Length..]),
                _ => throw new ContentException(ctx.File, Yaml.Line(v), $"'{p}' is not an animated property (position, rotation, scale, active, material.color, material.<name>)"),
            };
            return read;
        }
    }

    /// <summary>The key list as it stands: what a key holds is known only once the property is.</summary>
    private sealed class KeyList : IContentConverter
    {
        public object? Read(YamlNode v, BuildContext ctx, string what) =>
            v as YamlSequenceNode ?? throw new ContentException(ctx.File, Yaml.Line(v), "keys is a list of [time, value]");
    }
}

/// <summary>A curve: bound as a <see cref="CurveFile"/>, whose keys follow the property it animates.</summary>
internal sealed class CurveConverter : IContentConverter
{
    public object? Read(YamlNode node, BuildContext ctx, string what) =>
        ((CurveFile)FieldBinder.Convert(node, typeof(CurveFile), ctx, static _ => { }, what)!).Curve;

    /// <summary>
    /// Fills the parts that the property uses and pads the rest; c needs its Property set, but its
    /// Times and Values are not looked at.
    /// </summary>
    internal static Vector4 ReadValue(YamlNode v, string file, AnimationCurve c)
    {
        // What a key holds follows from the property it animates.
        switch (c.Property)
        {
            // Stored as 1 or 0, which Animator compares with 0.5 to switch the object.
            case CurveProperty.Active: return new Vector4(Yaml.Bool(v, file, "active key") ? 1 : 0, 0, 0, 0);
            case CurveProperty.MaterialColor: { var col = Yaml.Color(v, file, "colour key"); return new Vector4(col.r, col.g, col.b, col.a); }
            case CurveProperty.Position or CurveProperty.Rotation or CurveProperty.Scale:
                // A single number scales all axes alike: 2 becomes (2, 2, 2).
                if (v is YamlScalarNode && c.Property == CurveProperty.Scale) return new Vector4(new Vector3(Yaml.Float(v, file, "scale key")), 0);
                return new Vector4(Yaml.Vec3(v, file, c.Property.ToString().ToLowerInvariant() + " key"), 0);
        }
        // Only Field and MaterialFloat curves get this far, and the form of the value decides how
        // it is read. Booleans and colours are tried first because the number reader comes last
        // and takes whatever is left.
        if (v is YamlScalarNode s)
        {
            if (Yaml.TryBool(s.Value ?? "", out var b)) return new Vector4(b ? 1 : 0, 0, 0, 0);
            // The value has to be quoted in the file, since YAML takes a bare # there as the start
            // of a comment.
            if (s.Value != null && s.Value.StartsWith('#')) { var col = Yaml.Color(v, file, "key"); return new Vector4(col.r, col.g, col.b, col.a); }
            return new Vector4(Yaml.Float(v, file, "key"), 0, 0, 0);
        }
        if (v is YamlSequenceNode seq && seq.Children.Count is >= 2 and <= 4)
        {
            var f = Yaml.Floats(v, file, seq.Children.Count, "key");
            // Missing parts become 0 for the third and 1 for the fourth: [3, 4] gives (3, 4, 0,
            // 1).
            return new Vector4(f[0], f[1], f.Length > 2 ? f[2] : 0, f.Length > 3 ? f[3] : 1);
        }
        // Reached by mappings and by lists with fewer than two or more than four entries.
        throw new ContentException(file, Yaml.Line(v), "a key value is a number, true/false, a colour or a list of numbers");
    }
}
