using Nightgift.Engine.Core;

namespace Nightgift.Engine.Rendering;

/// <summary>A temporary image the window host provides; headless hosts hand out stand-ins of the right size.</summary>
public sealed class RenderImage
{
    public RenderImage(int width, int height) { Width = width; Height = height; }
    public int Width { get; }
    public int Height { get; }
    public object? HostHandle { get; set; }
}

/// <summary>What an image effect may ask of the host: pooled temporary images and full-screen material passes.</summary>
public interface IImageEffectContext
{
    RenderImage GetTemporary(int width, int height);
    void ReleaseTemporary(RenderImage image);
    void Blit(RenderImage source, RenderImage destination, Material material, int pass);
}

/// <summary>A behaviour on a camera that receives the camera's finished image.</summary>
public abstract class ImageEffect : Behaviour
{
    public abstract void OnRenderImage(IImageEffectContext context, RenderImage source, RenderImage destination);
}
