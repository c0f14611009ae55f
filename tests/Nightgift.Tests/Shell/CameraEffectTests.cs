using Nightgift.Engine.Content;
using Nightgift.Engine.Input;
using Nightgift.Engine.Rendering;
using Nightgift.Engine.Settings;
using Nightgift.Game.Shell;
using Xunit;

namespace Nightgift.Tests.Shell;

/// <summary>The brightness pass and the night look on the cameras the player sees through.</summary>
public class CameraEffectTests
{
    /// <summary>Records the material's value of a property at the moment of each draw, as the window would read it.</summary>
    private sealed class ReadingContext(string property) : IImageEffectContext
    {
        public List<(string Shader, int Pass, float Value)> Draws { get; } = new();
        public RenderImage GetTemporary(int width, int height) => new(width, height);
        public void ReleaseTemporary(RenderImage image) { }
        public void Blit(RenderImage source, RenderImage destination, Material? material, int pass) =>
            Draws.Add((material?.shader ?? "", pass, material?.GetFloat(property) ?? float.NaN));
    }

    private static void RenderFrame(Camera cam, IImageEffectContext ctx)
    {
        var effects = new List<ImageEffect>();
        cam.GetImageEffects(effects);
        var source = new RenderImage(1280, 720);
        foreach (var e in effects)
        {
            var dest = new RenderImage(1280, 720);
            e.OnRenderImage(ctx, source, dest);
            source = dest;
        }
    }

    [Theory]
    [InlineData("Scene1")]
    [InlineData("Sandbox")]
    [InlineData("HouseTour")]
    [InlineData("Main")]
    [InlineData("Scene2")]
    [InlineData("Scene3")]
    [InlineData("Scene4")]
    [InlineData("Scene10")]
    public void The_scene_camera_draws_the_stored_brightness_then_the_night_look_from_its_first_frame(string scene)
    {
        var g = new TestGame();
        PlayerPrefs.SetFloat(SettingKeys.Brightness, 0.07f);
        g.Engine.Scenes.LoadNow(scene);
        var cam = g.Engine.Render.MainCamera!;

        var ctx = new ReadingContext(BrightnessFilter.Property);
        RenderFrame(cam, ctx); // before any frame has been stepped
        Assert.Equal(new[] { ("ScreenBrightness", 0), ("GraBlit", 0) },
            ctx.Draws.Select(d => (d.Shader, d.Pass)));
        Assert.Equal(0.07f, ctx.Draws[0].Value);

        // The night look is on for real: softening, grain and a dark edge.
        var look = cam.gameObject.GetComponent<GraBlit>()!.mat!;
        Assert.All(new[] { "_Blur", "_Grain", "_Vignette" }, p => Assert.True(look.GetFloat(p) > 0, p));
    }

    [Theory]
    [InlineData("Scene1", 2, 0.02f)] // no options in a chapter: the filter takes the keys
    [InlineData("Sandbox", 12, 0.1f)] // held at the top
    [InlineData("Main", 2, 0.02f)] // the options take them; one step a press, not two
    public void The_brightness_keys_lift_the_next_frame_one_step_a_press(string scene, int presses, float expected)
    {
        var g = new TestGame(scene);
        g.Step();
        for (var i = 0; i < presses; i++) g.Press(Key.Alpha4);
        Assert.Equal(expected, PlayerPrefs.GetFloat(SettingKeys.Brightness), 3);
        var ctx = new ReadingContext(BrightnessFilter.Property);
        RenderFrame(g.Engine.Render.MainCamera!, ctx);
        Assert.Equal(expected, ctx.Draws[0].Value, 3);
        g.Press(Key.Alpha3);
        Assert.Equal(expected - 0.01f, PlayerPrefs.GetFloat(SettingKeys.Brightness), 3);
    }

    [Fact]
    public void A_resize_frees_the_images_pooled_for_the_old_size_and_those_still_out_when_they_return()
    {
        var live = new HashSet<object>();
        var pool = new RenderImagePool((w, h) => { var o = new object(); live.Add(o); return o; }, o => Assert.True(live.Remove(o!)));
        var effect = new GraBlit { mat = new Material("Look") { shader = "GraBlit" } };
        var ctx = new PoolContext(pool);

        void Frame(int w, int h)
        {
            pool.Resize(w, h);
            var scene = pool.Get(w, h);
            effect.OnRenderImage(ctx, scene, new RenderImage(w, h));
            pool.Release(scene);
        }

        for (var i = 0; i < 3; i++) Frame(1280, 720);
        var steady = live.Count;
        Assert.InRange(steady, 1, 3); // the scene image and at most two of the effect's, reused frame after frame

        var held = pool.Get(1280, 720); // something still holds one when the window changes size
        Frame(1600, 900);
        Assert.Equal(steady + 1, pool.Alive); // the old idle ones are gone; the new size has its own
        pool.Release(held);
        Assert.Equal(steady, live.Count);
        Assert.Equal(pool.Alive, live.Count);

        pool.Dispose();
        Assert.Empty(live);
    }

    [Fact]
    public void An_image_given_back_twice_is_pooled_once_and_what_a_failing_effect_kept_is_taken_back()
    {
        var made = 0;
        var pool = new RenderImagePool((w, h) => ++made, _ => { });
        pool.Resize(64, 36);
        var a = pool.Get(64, 36);
        pool.Release(a);
        pool.Release(a); // twice: it must not be handed to two users
        var b = pool.Get(64, 36);
        var c = pool.Get(64, 36);
        Assert.Same(a, b);
        Assert.NotSame(b, c);

        // An effect took an image and failed before giving it back; the host keeps only what it passes on.
        var lost = pool.Get(64, 36);
        pool.ReleaseAllBut(c);
        Assert.Equal(2, pool.Idle); // b and the lost one
        var again = new[] { pool.Get(64, 36), pool.Get(64, 36) };
        Assert.Equal(3, made); // both came from the pool
        Assert.Contains(lost, again);
    }

    private sealed class PoolContext(RenderImagePool pool) : IImageEffectContext
    {
        public RenderImage GetTemporary(int width, int height) => pool.Get(width, height);
        public void ReleaseTemporary(RenderImage image) => pool.Release(image);
        public void Blit(RenderImage source, RenderImage destination, Material? material, int pass) { }
    }
}
