/*
 * Paints whole scenes into a recorder and compares positions in the record, where a later index
 * means drawn on top. The scene tests first bring up the countdown or the pause panel, then
 * ShowAtItsOpaquest makes the scene's overlays as obstructive as they can be, and only then Paint
 * fills an Order. IsUnder ties each painted graphic back to the object tree it came from. Where a
 * press matters as well, HitTest must agree with the paint order.
 */
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Text;
using Nightgift.Engine.UI;
using Nightgift.Game;
using Nightgift.Game.Services;
using Nightgift.Game.Shell;
using Nightgift.Tests.Services;
using Xunit;

namespace Nightgift.Tests.Shell;

/// <summary>
/// What must be seen is drawn on top: the countdown and the pause menu over anything a scene can show,
/// however opaque and whatever its sort order, and the press meant for the pause menu reaches it.
/// </summary>
public class DrawnOnTopTests
{
    /// <summary>Records what the window would draw, in order.</summary>
    private sealed class Order : IUIPainter
    {
        /// <summary>
        /// The index is the paint order. A graphic that was not painted gives -1 from IndexOf, so
        /// it fails the "greater than" checks instead of slipping through.
        /// </summary>
        public readonly List<Graphic> Painted = new();
        public void Image(Image image, Rect screen) => Painted.Add(image);
        public void Text(Label label, TextLayout layout, Rect screen) => Painted.Add(label);
        public void Joystick(Joystick stick, Rect screen, float scale) { }
        /// <summary>
        /// Clips are ignored, so a graphic counts as painted even where a clip would hide it.
        /// </summary>
        public void BeginClip(Rect screen) { }
        public void EndClip() { }
    }

    /// <summary>
    /// Checked in both directions: a chapter listed here without a countdown fails, and so does an
    /// unlisted one that has it.
    /// </summary>
    private static readonly string[] WithCountdown = { "Scene2", "Scene5", "Scene7", "Scene10" };

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        // Rows come from the directory, so a new scene is covered without being listed. The
        // ordinal sort keeps their order independent of the file system.
        foreach (var f in Directory.GetFiles(Path.Combine(GameSetup.DefaultResourceRoot, "Scenes"), "*.yaml").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_countdown_digit_and_the_pause_panel_are_painted_over_every_overlay_the_scene_can_show(string scene)
    {
        var g = new TestGame(scene);
        g.Step(2);
        // Other scenes, such as Main, need not have either overlay, but are still checked for
        // whichever they do have.
        var story = scene.StartsWith("Scene", StringComparison.Ordinal);
        var countdowns = new List<CountDownAds>();
        g.World.FindAll(countdowns);
        var countdown = countdowns.FirstOrDefault();
        var menus = new List<Options>();
        g.World.FindAll(menus);
        var pause = menus.FirstOrDefault(m => m.active);
        // Every chapter can be paused, the end too; the four hand-overs through an advertisement have a countdown.
        if (story) Assert.NotNull(pause);
        if (story) Assert.Equal(WithCountdown.Contains(scene), countdown != null);
        if (pause == null && countdown == null) return;

        // Started before the pause, so that both are up in the same paint and can be compared with
        // each other below.
        countdown?.StartCountDown("Main");
        if (pause != null)
        {
            g.Press(Key.Escape);
            Assert.True(pause.optionsPanel!.activeInHierarchy);
        }

        // Everything of the scene's own layer shown at once, fully opaque, and taking presses.
        var canvases = new List<Canvas>();
        // One list is passed for each root, so this relies on the call adding to it rather than
        // clearing it first.
        foreach (var root in g.World.RootObjects) root.GetComponentsInChildren(canvases, includeInactive: true);
        var own = canvases.Where(k => k.layer == UILayer.Scene).ToList();
        Assert.NotEmpty(own);
        foreach (var k in own) ShowAtItsOpaquest(k.gameObject);

        var order = new Order();
        g.Engine.UI.Paint(order);
        // The topmost graphic of the scene's own layer. With own, own, digit painted, lastOwn is 1
        // and the digit's 2 passes; being above this one means being above them all.
        var lastOwn = -1;
        for (var i = 0; i < order.Painted.Count; i++)
            if (own.Any(k => IsUnder(order.Painted[i].gameObject, k.gameObject))) lastOwn = i;
        // Without this, a scene that painted nothing of its own would leave -1 and any painted
        // index would pass.
        Assert.True(lastOwn >= 0);

        if (countdown != null)
        {
            var digit = countdown.Child!.GetComponentInChildren<CountDownDigits>()!.label!;
            Assert.True(order.Painted.IndexOf(digit) > lastOwn, $"{scene}: the countdown's digit is painted under the scene's own overlays");
        }
        if (pause != null)
        {
            var panel = pause.optionsPanel!.GetComponent<Image>()!;
            var at = order.Painted.IndexOf(panel);
            Assert.True(at > lastOwn, $"{scene}: the pause panel is painted under the scene's own overlays");
            if (countdown != null) Assert.True(at > order.Painted.IndexOf(countdown.Child!.GetComponentInChildren<CountDownDigits>()!.label!));

            // A press on Resume is Resume's, not the black's beneath it.
            var resume = pause.optionsPanel.FindChild("Plate/Resume")!;
            var rt = resume.GetComponent<RectTransform>()!;
            // The rect is in canvas units and HitTest takes screen pixels: at a scale of 2, a
            // centre of (100, 50) is pressed at (200, 100).
            var hit = g.Engine.UI.HitTest(rt.rect.center * rt.canvas!.scaleFactor);
            // The hit may be a child of the button, so anything under Resume counts.
            Assert.True(hit != null && IsUnder(hit, resume), $"{scene}: a press on Resume lands on {hit?.Path}");
        }
    }

    [Theory]
    [InlineData("Scene2", "PortalBlack")]
    [InlineData("Scene7", "Black")]
    public void At_a_hand_over_the_advertisement_comes_over_the_countdown_which_comes_over_the_chapters_black(string scene, string black)
    {
        var g = AdsHarness.Game(scene);
        g.LetAdsLoad();
        var shade = g.World.RootObjects.First(o => o.name == black);
        ShowAtItsOpaquest(shade);
        var countdown = CountDownAds.instance!;
        countdown.StartCountDown("Main");
        // The countdown runs until the service shows an advertisement, so black, digit and card
        // are all in one paint.
        g.StepUntil(() => g.Service().Showing != null, 7);

        var order = new Order();
        g.Engine.UI.Paint(order);
        // The last graphic of the black is compared with the digit, and the digit with the first
        // AdPanel, so the three may not interleave.
        var blackAt = order.Painted.FindLastIndex(p => IsUnder(p.gameObject, shade));
        var digitAt = order.Painted.IndexOf(countdown.Child!.GetComponentInChildren<CountDownDigits>()!.label!);
        var cardAt = order.Painted.FindIndex(p => p.gameObject.name == "AdPanel");
        Assert.True(blackAt >= 0 && digitAt > blackAt, $"{scene}: the countdown is painted under {black}");
        Assert.True(cardAt > digitAt, $"{scene}: the advertisement is painted under the countdown");
    }

    public static TheoryData<UILayer> LayersAboveTheScene()
    {
        var data = new TheoryData<UILayer>();
        // Read from the enum, so a layer added later is tested too.
        foreach (var l in Enum.GetValues<UILayer>()) if (l != UILayer.Scene) data.Add(l);
        return data;
    }

    [Theory]
    [MemberData(nameof(LayersAboveTheScene))]
    public void A_named_layer_is_painted_and_pressed_over_a_scene_canvas_of_any_sort_order(UILayer layer)
    {
        var g = new TestGame("Splash");
        g.Step();
        // The sort orders are the two extremes, set against the expected result: only the layer
        // can put the second canvas on top.
        var black = Screen(g, "Black", UILayer.Scene, int.MaxValue);
        var above = Screen(g, "Above", layer, int.MinValue);
        g.Step();

        var order = new Order();
        g.Engine.UI.Paint(order);
        Assert.True(order.Painted.IndexOf(above) > order.Painted.IndexOf(black));
        // Both images fill the screen, so its centre lies in both and the hit shows which one
        // takes the press.
        var centre = new System.Numerics.Vector2(g.Engine.ScreenWidth / 2f, g.Engine.ScreenHeight / 2f);
        Assert.Same(above.gameObject, g.Engine.UI.HitTest(centre));
    }

    /// <summary>
    /// Builds a canvas with one opaque black image stretched over it by its anchors. The tree is
    /// complete before it joins the world, and the image is returned because paint order and hits
    /// are reported by graphic, not by canvas.
    /// </summary>
    private static Image Screen(TestGame g, string name, UILayer layer, int sortingOrder)
    {
        var root = new GameObject(name);
        root.AddComponent(new Canvas { layer = layer, sortingOrder = sortingOrder });
        var fill = new GameObject(name + "Fill");
        var rt = new RectTransform { anchorMin = System.Numerics.Vector2.Zero, anchorMax = System.Numerics.Vector2.One };
        fill.AddComponent(rt);
        var image = new Image { color = new Color(0, 0, 0, 1) };
        fill.AddComponent(image);
        fill.SetParent(root, false);
        g.World.AddRoot(root);
        return image;
    }

    /// <summary>
    /// Switches on the ancestors first, since an active object under an inactive parent is still
    /// not shown, then each graphic below, inactive ones included.
    /// </summary>
    private static void ShowAtItsOpaquest(GameObject obj)
    {
        for (var o = obj; o != null; o = o.Parent) if (!o.activeSelf) o.SetActive(true);
        var graphics = new List<Graphic>();
        obj.GetComponentsInChildren(graphics, includeInactive: true);
        foreach (var gr in graphics)
        {
            // Opens the path from the graphic up to obj; the ancestors above obj are already on.
            for (var o = gr.gameObject; o != obj && o != null; o = o.Parent) if (!o.activeSelf) o.SetActive(true);
            gr.enabled = true;
            // Only alpha changes; the graphic keeps its own colour.
            gr.color = gr.color with { a = 1f };
            gr.raycastTarget = true;
        }
    }

    /// <summary>
    /// True for root itself as well as for its descendants, compared by reference up the parent
    /// chain.
    /// </summary>
    private static bool IsUnder(GameObject o, GameObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }
}
