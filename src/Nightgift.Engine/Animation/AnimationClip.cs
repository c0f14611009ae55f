using System.Numerics;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Resources;

namespace Nightgift.Engine.Animation;

public enum CurveProperty { Field, Position, Rotation, Scale, Active, MaterialColor, MaterialFloat }

/// <summary>Keyframes on one property of one object below the animator.</summary>
[ContentConverter(typeof(CurveConverter))]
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

    internal static void Register(ResourceStore res) => res.RegisterLoader(p => ClipReader.TryLoad(res, p));
}
