using Nightgift.Engine.Rendering;

namespace Nightgift.Game.Shell;

/// <summary>Sends every finished camera image through the four passes of its material.</summary>
public class GraBlit : ImageEffect
{
    public Material? mat;

    public override void OnRenderImage(IImageEffectContext context, RenderImage source, RenderImage destination)
    {
        var t1 = context.GetTemporary(source.Width, source.Height);
        context.Blit(source, t1, mat, 0);
        var t2 = context.GetTemporary(source.Width, source.Height);
        context.Blit(t1, t2, mat, 1);
        context.ReleaseTemporary(t1);
        var t3 = context.GetTemporary(source.Width, source.Height);
        context.Blit(t2, t3, mat, 2);
        context.ReleaseTemporary(t2);
        context.Blit(t3, destination, mat, 3);
        context.ReleaseTemporary(t3);
    }
}
