using System.Globalization;
using System.Numerics;
using Nightgift.Engine.Core;
using Nightgift.Engine.Rendering;
using Nightgift.Game;
using Xunit;
using Xunit.Abstractions;

namespace Nightgift.Tests.Engine;

/// <summary>
/// Every installed scene drawn with its still renderers merged against the same scene drawn one renderer at
/// a time: the same meshes in the same places with the same materials, nothing the camera sees left out,
/// and each batch lit by the lights that lit its members.
/// </summary>
public class StillBatchSceneTests(ITestOutputHelper output)
{
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(GameSetup.DefaultResourceRoot, "Scenes"), "*.yaml").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    private static TestGame Loaded(string scene, bool batching)
    {
        var g = new TestGame();
        g.Engine.Render.Batching = batching;
        g.Engine.Scenes.LoadNow(scene);
        g.Step(3);
        return g;
    }

    // A renderer as drawn: where, which mesh, in what.
    private static string Drawn(MeshRenderer r)
    {
        var m = r.transform.WorldMatrix;
        var mat = r.material!;
        return string.Create(CultureInfo.InvariantCulture,
            $"{r.gameObject.Path} {r.mesh} [{m.M11:F4} {m.M12:F4} {m.M13:F4} {m.M21:F4} {m.M22:F4} {m.M23:F4} {m.M31:F4} {m.M32:F4} {m.M33:F4} {m.M41:F4} {m.M42:F4} {m.M43:F4}] {mat.name} {mat.shader} {mat.color}");
    }

    private static List<string> Everything(RenderWorld w) =>
        w.Loose.Where(r => r.material != null).Concat(w.Batches.SelectMany(b => b.Members)).Select(Drawn).Order(StringComparer.Ordinal).ToList();

    private static HashSet<string> Seen(GameEngine e)
    {
        var list = new DrawList();
        var cam = e.Render.MainCamera;
        if (cam == null) return new HashSet<string>();
        list.Collect(e.Render, cam, 16f / 9f);
        return list.Opaque.Concat(list.Transparent)
            .SelectMany(d => d.Batch != null ? d.Batch.Members : new[] { d.Renderer! })
            .Select(Drawn).ToHashSet();
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_merged_scene_draws_the_meshes_materials_and_places_of_the_unmerged_one(string scene)
    {
        var merged = Loaded(scene, batching: true);
        var plain = Loaded(scene, batching: false);
        var w = merged.Engine.Render;
        Assert.Empty(plain.Engine.Render.Batches);
        output.WriteLine($"{scene}: {w.Renderers.Count} renderers, {w.Batches.Count} batches of {w.Batches.Sum(b => b.Members.Count)}, {w.Loose.Count} loose");

        // Nothing lost, nothing twice, nothing moved or recoloured.
        Assert.Equal(Everything(plain.Engine.Render), Everything(w));
        // Whatever the camera saw one by one it still sees, inside a batch or on its own.
        var missing = Seen(plain.Engine).Except(Seen(merged.Engine)).ToList();
        Assert.True(missing.Count == 0, "left out of the view: " + string.Join("\n", missing));

        foreach (var b in w.Batches)
        {
            Assert.True(b.Members.Count >= 2);
            foreach (var r in b.Members)
            {
                Assert.Same(b, r.Batch);
                Assert.Same(b.material, r.material);
                var rb = r.bounds;
                Assert.True(Inside(rb, b.bounds), $"{r.gameObject.Path} sticks out of its batch's box");
                // The lights that stay: the batch takes exactly those that reached this member alone.
                foreach (var l in w.Lights)
                    if (b.Takes(l) is { } takes && b.material.shader == "Lit")
                        Assert.True(takes == Reaches(l, rb), $"{l.gameObject.Path} on {r.gameObject.Path}: batch {takes}, alone {!takes}");
            }
        }
        Assert.DoesNotContain(merged.Engine.Log.Entries, e => e.Text.StartsWith("Drawing:", StringComparison.Ordinal));
    }

    // The scenes where the house is drawn: merging must take most of their draws away.
    [Theory]
    [InlineData("HouseTour")]
    [InlineData("Scene2")]
    [InlineData("Scene5")]
    [InlineData("Scene10")]
    public void The_house_scenes_draw_far_fewer_pieces_merged(string scene)
    {
        var w = Loaded(scene, batching: true).Engine.Render;
        var pieces = w.Loose.Count + w.Batches.Count;
        output.WriteLine($"{scene}: {w.Renderers.Count} renderers drawn as {pieces} pieces");
        Assert.True(pieces < 0.7 * w.Renderers.Count, $"{scene}: {w.Renderers.Count} renderers still take {pieces} draws");
    }

    private static bool Inside(in Bounds a, in Bounds b)
    {
        var e = new Vector3(1e-3f);
        return Vector3.Min(a.Center - a.Extents, b.Center - b.Extents - e) == b.Center - b.Extents - e
            && Vector3.Max(a.Center + a.Extents, b.Center + b.Extents + e) == b.Center + b.Extents + e;
    }

    private static bool Reaches(Light l, in Bounds b)
    {
        if (l.type == LightType.Directional) return true;
        var range = MathF.Max(0.01f, l.range);
        var d = Vector3.Max(Vector3.Abs(l.transform.position - b.Center) - b.Extents, Vector3.Zero);
        return d.LengthSquared() < range * range;
    }
}
