using Nightgift.Engine.Core;
using Nightgift.Engine.Rendering;

namespace Nightgift.Game.Shell;

/// <summary>
/// Sends every finished camera image through its material's one pass: softening, colour, grain and
/// the dark edge read and written once, as a software renderer pays for every full-screen pass and
/// for every change of image between them.
/// </summary>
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
        // Built in code in no scene (the effect's own tests), it draws no scene vignette.
        mat?.SetFloat(SceneVignette, PlacedIn?.Render.Settings.vignette ?? 0f);
        context.Blit(source, destination, mat, 0);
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
