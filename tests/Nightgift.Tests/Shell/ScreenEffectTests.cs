/*
 * Checks the effects drawn over the whole screen: how a fade writes its material, how the image
 * effect copies a frame, and how a post-process profile reaches the effect's material. The fade
 * test steps a running game, while the image effect tests call OnRenderImage directly with a
 * context that counts blits and temporary images. Profiles are written as YAML by the engine
 * fixture and loaded through its resources, so parsing is covered too.
 */
using Nightgift.Engine.Core;
using Nightgift.Engine.Rendering;
using Nightgift.Engine.Resources;
using Nightgift.Game.Shell;
using Xunit;

namespace Nightgift.Tests.Shell;

public class ScreenEffectTests
{
    [Fact]
    public void Fade_writes_the_shared_material_only_when_the_opacity_changes()
    {
        var g = new TestGame();
        // Neither the colour nor the opacity is the white and zero a fade would write, so an
        // unwanted first write would show.
        var shared = new Material("Surface") { color = new Color(0.2f, 0.3f, 0.4f, 0.5f) };
        var a = new GameObject("A");
        var renderer = (MeshRenderer)a.AddComponent(new MeshRenderer { material = shared });
        var fade = (Fade)a.AddComponent(new Fade { render = renderer });
        var other = new GameObject("B");
        other.AddComponent(new MeshRenderer { material = shared });
        g.World.AddRoot(a);
        g.World.AddRoot(other);
        g.Step(3);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0.5f), shared.color); // 0 equals the starting oldFade: nothing written
        fade.fade = 0.75f;
        g.Step();
        Assert.Equal(new Color(1, 1, 1, 0.75f), shared.color);
        // B holds the same Material object, not a copy, so fading A changes it as well. The write
        // also replaces the colour with white and keeps only the fade's opacity.
        Assert.Equal(new Color(1, 1, 1, 0.75f), other.GetComponent<MeshRenderer>()!.material!.color);
        shared.color = Color.Black; // someone else writes it: an unchanged fade leaves it be
        g.Step(2);
        Assert.Equal(Color.Black, shared.color);
    }

    [Fact]
    public void GraBlit_draws_the_image_once_straight_into_the_destination_with_no_temporary_image()
    {
        var mat = new Material("Effect") { shader = "GraBlit" };
        var effect = new GraBlit { mat = mat };
        var ctx = new CountingImageEffectContext();
        var source = new RenderImage(960, 540);
        var destination = new RenderImage(1280, 720);
        effect.OnRenderImage(ctx, source, destination);
        // One entry means one blit, and its value 0 is the shader pass used.
        Assert.Equal(new[] { 0 }, ctx.Blits.Select(b => b.Pass));
        Assert.All(ctx.Blits, b => Assert.Same(mat, b.Material));
        // The peak is checked as well as the final count, since a temporary image released before
        // the call returned would leave Live at 0.
        Assert.Equal(0, ctx.MaxLive);
        Assert.Equal(0, ctx.Live);
    }

    [Fact]
    public void A_volume_on_the_camera_sets_the_effect_material_and_a_swapped_profile_shows_in_the_next_frame()
    {
        using var f = new Nightgift.Tests.Engine.EngineFixture();
        f.Write("PostProcess/Calm.yaml", "values: { _Blur: 0.5, _Grain: 0.02 }\n");
        f.Write("PostProcess/Dread.yaml", "values: { _Blur: 1.5, _Vignette: 0.9 }\n");
        var res = f.Engine.Resources;
        var mat = new Material("Effect") { shader = "GraBlit" };
        var effect = new GraBlit { mat = mat };
        var volume = new PostProcessVolume { profile = res.Load<PostProcessProfile>("PostProcess/Calm") };
        f.Add("Camera", volume, effect);
        var ctx = new CountingImageEffectContext();
        effect.OnRenderImage(ctx, new RenderImage(64, 36), new RenderImage(64, 36));
        Assert.Equal(0.5f, mat.GetFloat("_Blur"));
        Assert.Equal(0.02f, mat.GetFloat("_Grain"));
        volume.profile = res.Load<PostProcessProfile>("PostProcess/Dread");
        // No frame is stepped between the swap and this call, so the new values must already be on
        // the material when this call returns.
        effect.OnRenderImage(ctx, new RenderImage(64, 36), new RenderImage(64, 36));
        Assert.Equal(1.5f, mat.GetFloat("_Blur"));
        Assert.Equal(0.9f, mat.GetFloat("_Vignette"));
        Assert.Equal(0.02f, mat.GetFloat("_Grain")); // what the new profile does not name stays
    }

    [Fact]
    public void A_profile_with_a_value_that_is_not_a_number_is_an_error_naming_the_file_and_line()
    {
        using var f = new Nightgift.Tests.Engine.EngineFixture();
        // The bad value stands on the second line of the text, which is why the message must end
        // its path with ":2".
        f.Write("PostProcess/Bad.yaml", "values:\n  _Blur: soft\n");
        var e = Assert.Throws<Nightgift.Engine.Content.ContentException>(() => f.Engine.Resources.Load<PostProcessProfile>("PostProcess/Bad"));
        Assert.Contains("Resources/PostProcess/Bad.yaml:2", e.Message);
    }
}
