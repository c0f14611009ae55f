using System.Numerics;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Rendering;

/// <summary>A perspective camera looking along its object's forward axis.</summary>
public sealed class Camera : Behaviour
{
    public float fieldOfView = 60f;
    public float nearClip = 0.05f;
    public float farClip = 60f;
    public Color background = Color.Black;
    public int depth;

    protected override void OnEnable() => engine.Render.Cameras.Add(this);
    protected override void OnDisable() => engine.Render.Cameras.Remove(this);

    /// <summary>The image effects on this camera that have work this frame, in component order.</summary>
    public void GetImageEffects(List<ImageEffect> into)
    {
        var comps = gameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ImageEffect e && e.enabled && !e.leavesImageAsIs) into.Add(e);
    }

    /// <summary>Whether a world-space box meets the view (a frustum test, no occlusion).</summary>
    public bool Sees(in Bounds b, float aspect)
    {
        var t = transform;
        var pos = t.position;
        var f = t.forward; var r = t.right; var u = t.up;
        var tanV = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
        var tanH = tanV * aspect;
        var c = b.Center - pos;
        var e = b.Extents;
        // Projected radius of the box on an axis.
        float Radius(Vector3 axis) => MathF.Abs(axis.X) * e.X + MathF.Abs(axis.Y) * e.Y + MathF.Abs(axis.Z) * e.Z;
        var z = Vector3.Dot(c, f);
        if (z + Radius(f) < nearClip || z - Radius(f) > farClip) return false;
        // Side planes: normals pointing inward.
        var nL = Vector3.Normalize(r + f * tanH); // left plane inward normal
        var nR = Vector3.Normalize(-r + f * tanH);
        var nB = Vector3.Normalize(u + f * tanV);
        var nT = Vector3.Normalize(-u + f * tanV);
        if (Vector3.Dot(c, nL) < -Radius(nL)) return false;
        if (Vector3.Dot(c, nR) < -Radius(nR)) return false;
        if (Vector3.Dot(c, nB) < -Radius(nB)) return false;
        if (Vector3.Dot(c, nT) < -Radius(nT)) return false;
        return true;
    }
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents);
