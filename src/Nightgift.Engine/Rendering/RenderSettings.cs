using Nightgift.Engine.Core;

namespace Nightgift.Engine.Rendering;

/// <summary>The scene's light and air: ambient light, fog and the vignette.</summary>
public sealed class RenderSettings
{
    public Color ambient = new(0.08f, 0.09f, 0.14f);
    public Color fogColor = new(0.02f, 0.03f, 0.06f);
    public float fogStart = 6f;
    public float fogEnd = 22f;
    public float vignette = 0.35f;
}
