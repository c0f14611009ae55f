using Nightgift.Engine.Core;

namespace Nightgift.Engine.Rendering;

/// <summary>A temporary image the window host provides; headless hosts hand out stand-ins of the right size.</summary>
public sealed class RenderImage
{
    public RenderImage(int width, int height) { Width = width; Height = height; }
    public int Width { get; }
    public int Height { get; }
    public object? HostHandle { get; set; }

    /// <summary>The pool's size generation the image was made in.</summary>
    internal int Generation;
}

/// <summary>What an image effect may ask of the host: pooled temporary images and full-screen material passes.</summary>
public interface IImageEffectContext
{
    RenderImage GetTemporary(int width, int height);
    void ReleaseTemporary(RenderImage image);
    /// <summary>Draws the source into the destination through a pass of the material (none: a plain copy).</summary>
    void Blit(RenderImage source, RenderImage destination, Material? material, int pass);
}

/// <summary>A behaviour on a camera that receives the camera's finished image.</summary>
public abstract class ImageEffect : Behaviour
{
    public abstract void OnRenderImage(IImageEffectContext context, RenderImage source, RenderImage destination);

    /// <summary>True when this frame's image would come out as it went in: the effect is not run and costs no pass.</summary>
    public virtual bool leavesImageAsIs => false;

    /// <summary>True when the effect draws the scene's vignette (<see cref="RenderSettings.vignette"/>) itself, so the host does not lay it over.</summary>
    public virtual bool drawsSceneVignette => false;
}

/// <summary>A context that only counts what it is asked, for headless hosts and tests.</summary>
public sealed class CountingImageEffectContext : IImageEffectContext
{
    public int Live { get; private set; }
    public int MaxLive { get; private set; }
    public List<(Material? Material, int Pass)> Blits { get; } = new();

    public RenderImage GetTemporary(int width, int height)
    {
        Live++;
        MaxLive = Math.Max(MaxLive, Live);
        return new RenderImage(width, height);
    }

    public void ReleaseTemporary(RenderImage image) => Live--;

    public void Blit(RenderImage source, RenderImage destination, Material? material, int pass) => Blits.Add((material, pass));
}
