/*
 * Uses weak references and forced garbage collection to check that scenes which have been left
 * keep no dead label, layout or game object reachable. One test plays from Splash through Main and
 * Scene1 with a painter that records what it is given; another loads a scene, notes its object
 * tree and goes back to Main. Both do the playing in helper methods that are not inlined, then
 * collect and look at which weak references still have a target. The last test is about a living
 * label: it must hand out the same layout until its text or a setting changes.
 */
using System.Runtime.CompilerServices;
using Nightgift.Engine.Text;
using Nightgift.Engine.UI;
using Xunit;

namespace Nightgift.Tests.Engine;

/// <summary>What a scene leaves behind when it goes: nothing, not even a label's layout.</summary>
public class UnloadedSceneTests
{
    /// <summary>Paints as the window does, keeping only weak hold of what it saw.</summary>
    private sealed class Probe : IUIPainter
    {
        /// <summary>
        /// Holds its labels weakly as keys. An ordinary set would keep every painted label alive,
        /// and the test would then fail because of its own probe.
        /// </summary>
        private readonly ConditionalWeakTable<Label, object> _seen = new();
        /// <summary>
        /// Runs in step with Layouts: entry i of both lists comes from the same call of Text, and
        /// the test relies on that when it pairs them.
        /// </summary>
        public readonly List<WeakReference<Label>> Labels = new();
        public readonly List<WeakReference<TextLayout>> Layouts = new();

        public void Text(Label label, TextLayout layout, Rect screen)
        {
            // The same label is painted frame after frame, so later calls are dropped. The layout
            // recorded is the one from the label's first painting.
            if (_seen.TryGetValue(label, out _)) return;
            _seen.Add(label, new object());
            Labels.Add(new WeakReference<Label>(label));
            Layouts.Add(new WeakReference<TextLayout>(layout));
        }

        public void Image(Image image, Rect screen) { }
        public void Joystick(Joystick stick, Rect screen, float scale) { }
        public void BeginClip(Rect screen) { }
        public void EndClip() { }
    }

    /// <summary>
    /// Not inlined, so that references used while stepping and painting live in this method's own
    /// frame and are gone when it returns. Inlined, they could linger in the test's frame and keep
    /// a label alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Play(TestGame g, Probe probe, string until, Action? act = null)
    {
        act?.Invoke();
        // Gives up after 720 steps, so a scene that never comes fails at the assertion below
        // instead of hanging. If the scene is already active, the loop body does not run at all.
        for (var i = 0; i < 60 * 12 && g.Engine.Scenes.ActiveSceneName != until; i++)
        {
            g.Step();
            g.Engine.UI.Paint(probe);
        }
        Assert.Equal(until, g.Engine.Scenes.ActiveSceneName);
        // Thirty more painted steps let the new scene draw its labels, so that the probe has them
        // on record before the next scene change.
        for (var i = 0; i < 30; i++) { g.Step(); g.Engine.UI.Paint(probe); }
    }

    [Fact]
    public void After_splash_menu_chapter_and_menu_again_no_layout_of_a_destroyed_label_is_held()
    {
        // No advertisement covers the menu, so Play can be pressed.
        var services = Path.Combine(Directory.CreateTempSubdirectory("nightgift-").FullName, "services.yaml");
        File.WriteAllText(services, "ads: { fill: 0 }\n");
        var g = new TestGame("Splash", servicesFile: services);
        var probe = new Probe();
        Play(g, probe, "Main");
        Play(g, probe, "Scene1", () => g.Tap("Play"));
        Play(g, probe, "Main", () => g.Engine.Scenes.LoadScene("Main"));
        // The second collection takes what was released only when the finalizers ran.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var held = new List<string>();
        var destroyedSeen = 0;
        for (var i = 0; i < probe.Labels.Count; i++)
        {
            var labelHeld = probe.Labels[i].TryGetTarget(out var label);
            // A label whose object is alive belongs to the present scene and may be held. What
            // remains is either a destroyed label or one already collected.
            if (labelHeld && label!.gameObject.IsAlive) continue;
            destroyedSeen++;
            if (labelHeld) held.Add("label " + label!.gameObject.Path);
            else if (probe.Layouts[i].TryGetTarget(out _)) held.Add("the layout of a collected label");
        }
        // Without this the test would pass on a run that had recorded nothing to check.
        Assert.True(destroyedSeen > 0, "the run destroyed no label it had drawn");
        Assert.True(held.Count == 0, "still held after their scenes went: " + string.Join(", ", held));
    }

    /// <summary>
    /// Walks the tree parent first and keeps weak references alone. Not inlined, so that no strong
    /// reference to an object is left in the caller's frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Note(Nightgift.Engine.Core.GameObject o, List<WeakReference<Nightgift.Engine.Core.GameObject>> into)
    {
        into.Add(new WeakReference<Nightgift.Engine.Core.GameObject>(o));
        foreach (var c in o.ChildObjects) Note(c, into);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference<Nightgift.Engine.Core.GameObject>> Visit(TestGame g, string scene)
    {
        var probe = new Probe();
        Play(g, probe, scene, () => g.Engine.Scenes.LoadScene(scene));
        // Lets the scene run before the walk, since objects it creates in that time count as well.
        // Anything created after the walk is not noted.
        g.StepSeconds(3);
        var objects = new List<WeakReference<Nightgift.Engine.Core.GameObject>>();
        foreach (var r in g.World.RootObjects) Note(r, objects);
        Play(g, probe, "Main", () => g.Engine.Scenes.LoadScene("Main"));
        return objects;
    }

    /// <summary>Every scene the game installs, so a new one is held to this as well.</summary>
    public static TheoryData<string> Scenes()
    {
        var all = new TheoryData<string>();
        // The file system promises no order, so sorting by ordinal keeps the cases in the same
        // order on every machine.
        foreach (var f in Directory.EnumerateFiles(Path.Combine(Nightgift.Game.GameSetup.DefaultResourceRoot, "Scenes"), "*.yaml").Order(StringComparer.Ordinal))
            all.Add(Path.GetFileNameWithoutExtension(f));
        return all;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Nothing_of_an_unloaded_scene_stays_reachable(string scene)
    {
        var services = Path.Combine(Directory.CreateTempSubdirectory("nightgift-").FullName, "services.yaml");
        File.WriteAllText(services, "ads: { fill: 0 }\n");
        var g = new TestGame("Main", servicesFile: services);
        g.Step();
        var objects = Visit(g, scene);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Collected objects turn into null and living ones fail the pattern, which leaves those
        // destroyed but still reachable. An object that outlives the scene change is therefore not
        // counted.
        var held = objects.Select(w => w.TryGetTarget(out var o) ? o : null).Where(o => o is { IsAlive: false }).Select(o => o!.Path).ToList();
        Assert.True(held.Count == 0, $"{held.Count} objects of {scene} still reachable, among them {string.Join(", ", held.Take(5))}");
    }

    [Fact]
    public void A_label_lays_out_again_only_when_its_text_or_a_setting_changes()
    {
        var g = new TestGame();
        var label = new Label { text = "MOM AND SON" };
        var holder = new Nightgift.Engine.Core.GameObject("Caption");
        holder.AddComponent(label);
        g.Engine.World.AddRoot(holder);
        var first = label.LaidOut(400, 100, 1)!;
        // Copied, so that a layout rewritten in place would still show up as a difference from
        // these glyphs.
        var glyphs = first.Glyphs.ToArray();
        Assert.Same(first, label.LaidOut(400, 100, 1));
        Assert.Equal(glyphs, label.LaidOut(400, 100, 1)!.Glyphs.ToArray());

        var cases = new (string What, Action Change)[]
        {
            ("text", () => label.text = "SON"),
            ("size", () => label.fontSize *= 2),
            ("colour", () => label.color = new Nightgift.Engine.Core.Color(1, 0, 0, 1)),
            ("alignment", () => label.alignment = TextAlign.Right),
        };
        // The changes add up: the size case doubles the font of a label that already reads SON.
        // That is why the glyphs to compare with are taken afresh in each round.
        foreach (var (what, change) in cases)
        {
            var before = label.LaidOut(400, 100, 1)!.Glyphs.ToArray();
            change();
            var after = label.LaidOut(400, 100, 1)!.Glyphs.ToArray();
            Assert.False(before.SequenceEqual(after), what + " changed but the glyphs did not");
        }
    }
}
