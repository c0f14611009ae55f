using Nightgift.Engine.Core;

namespace Nightgift.Engine.Rendering;

public enum LightType { Point, Directional, Spot }

/// <summary>A light: warm lamps are points, moonlight is directional.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Point;
    public Color color = Color.White;
    public float intensity = 1f;
    public float range = 6f;
    public float spotAngle = 45f;

    /// <summary>Its bit in still batches' light sets; −1 for a light that may move or switch.</summary>
    internal int StillSlot = -1;

    protected override void OnEnable() => engine.Render.Lights.Add(this);
    protected override void OnDisable() => engine.Render.Lights.Remove(this);
}
