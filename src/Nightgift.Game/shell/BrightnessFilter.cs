using Nightgift.Engine.Rendering;

namespace Nightgift.Game.Shell;

/// <summary>The full-screen pass that carries the options' brightness setting (its material's "_Brightness").</summary>
public class BrightnessFilter : ImageEffect
{
    public Material? material;

    public override void OnRenderImage(IImageEffectContext context, RenderImage source, RenderImage destination)
    {
        if (material == null) { context.Blit(source, destination, null, 0); return; }
        context.Blit(source, destination, material, 0);
    }
}
