using System.Numerics;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Rendering;

/// <summary>Meshes built in code; each fits a unit box centred on the origin (a plane lies flat, a quad faces −Z).</summary>
public enum PrimitiveMesh { Cube, Sphere, Cylinder, Capsule, Plane, Quad, Cone }

/// <summary>Draws a primitive mesh with a material; reports becoming visible or invisible to a camera.</summary>
public sealed class MeshRenderer : Behaviour
{
    private PrimitiveMesh _mesh = PrimitiveMesh.Cube;
    private Material? _material;

    public PrimitiveMesh mesh
    {
        get => _mesh;
        set
        {
            if (value != _mesh && Batch != null) engine.Render.BreakBatch(Batch, gameObject.Path + " took another mesh");
            _mesh = value;
        }
    }

    public Material? material
    {
        get => _material;
        set
        {
            if (!ReferenceEquals(value, _material) && Batch != null) engine.Render.BreakBatch(Batch, gameObject.Path + " took another material");
            _material = value;
        }
    }

    /// <summary>The still batch that draws it, if any.</summary>
    public StaticBatch? Batch { get; internal set; }

    /// <summary>Whether any camera saw it in the last frame.</summary>
    public bool isVisible { get; internal set; }

    internal bool WantsVisibility;

    /// <summary>The room it stands in, found when it is switched on; null for what belongs to no room.</summary>
    internal Room? InRoom;

    public Material sharedMaterial => material ??= new Material("Default");

    protected override void OnEnable()
    {
        WantsVisibility = false;
        foreach (var b in gameObject.Components)
            if (b != this && VisibilityHooks.Overrides(b.GetType())) WantsVisibility = true;
        engine.Render.Add(this);
    }

    protected override void OnDisable()
    {
        engine.Render.Remove(this);
        if (isVisible)
        {
            isVisible = false;
        }
    }

    public Bounds bounds
    {
        get
        {
            var m = transform.WorldMatrix;
            var c = Vector3.Transform(Vector3.Zero, m);
            // Extents of the unit box under the world matrix.
            var ex = new Vector3(
                0.5f * (MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31)),
                0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32)),
                0.5f * (MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33)));
            return new Bounds(c, ex);
        }
    }
}

internal static class VisibilityHooks
{
    private static readonly Dictionary<Type, bool> Cache = new();

    public static bool Overrides(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var v)) return v;
            var flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
            v = t.GetMethod("OnBecameVisible", flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour)
                || t.GetMethod("OnBecameInvisible", flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
            Cache[t] = v;
            return v;
        }
    }
}
