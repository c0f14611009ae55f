using Nightgift.Engine.Core;
using Nightgift.Engine.Rendering;

namespace Nightgift.Game.Shell;

/// <summary>Sends every finished camera image through the four passes of its material.</summary>
public class GraBlit : ImageEffect
{
    public Material? mat;

    private PostProcessProfile? _applied;

    /// <summary>The material property that carries the scene's own vignette into the last pass.</summary>
    public const string SceneVignette = "_SceneVignette";

    // The last pass darkens the edge anyway; the scene's vignette joins it there instead of costing
    // a full-screen draw of its own.
    public override bool drawsSceneVignette => true;

    public override void OnRenderImage(IImageEffectContext context, RenderImage source, RenderImage destination)
    {
        ApplyProfile();
        mat?.SetFloat(SceneVignette, engine.Render.Settings.vignette);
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

    // A post-processing volume on the same camera sets the material's values; a swapped profile shows
    // in the frame after the swap, and an unchanged one costs nothing.
    private void ApplyProfile()
    {
        var profile = gameObject == null ? null : PostProcessVolume.On(gameObject)?.profile;
        if (profile == _applied || mat == null) return;
        _applied = profile;
        profile?.ApplyTo(mat);
    }
}
