using System.Numerics;
using System.Runtime.InteropServices;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Rendering;

/// <summary>One draw: a renderer on its own, or a batch of still ones, with the material and box it is drawn by.</summary>
public readonly record struct DrawItem(MeshRenderer? Renderer, StaticBatch? Batch, Material Material, Bounds Bounds, float Dist);

/// <summary>
/// What a camera sees this frame, opaque near first and see-through far first: the loose renderers and the
/// batches whose boxes meet the view, in the rooms the eye can see into. Filled again every frame into the
/// same lists, so it allocates nothing.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();

    // Sorted in place through a span with one comparison each, so a frame's sort allocates nothing.
    private static readonly Comparison<DrawItem> NearFirst = static (a, b) => a.Dist.CompareTo(b.Dist);
    private static readonly Comparison<DrawItem> FarFirst = static (a, b) => b.Dist.CompareTo(a.Dist);

    public IReadOnlyList<DrawItem> Opaque => _opaque;
    public IReadOnlyList<DrawItem> Transparent => _transparent;

    public void Collect(RenderWorld world, Camera cam, float aspect)
    {
        var eye = cam.transform.position;
        _opaque.Clear();
        _transparent.Clear();
        var rooms = world.Rooms.Mark(cam, aspect);
        var loose = world.Loose;
        for (var i = 0; i < loose.Count; i++)
        {
            var r = loose[i];
            if (r.material is { } m && (!rooms || world.Rooms.Shows(r.InRoom, r.bounds))) Add(r, null, m, r.bounds, cam, aspect, eye);
        }
        var batches = world.Batches;
        for (var i = 0; i < batches.Count; i++)
            if (!rooms || world.Rooms.Shows(batches[i].InRoom, batches[i].bounds)) Add(null, batches[i], batches[i].material, batches[i].bounds, cam, aspect, eye);
        // Near things first: what they hide then fails the depth test before it is shaded, and a
        // software renderer spends most of a frame shading.
        CollectionsMarshal.AsSpan(_opaque).Sort(NearFirst);
        CollectionsMarshal.AsSpan(_transparent).Sort(FarFirst);
    }

    private void Add(MeshRenderer? r, StaticBatch? batch, Material m, in Bounds b, Camera cam, float aspect, Vector3 eye)
    {
        var transparent = m.color.a < 0.999f || m.shader == "Transparent";
        if (transparent && m.color.a <= 0.001f) return;
        if (!cam.Sees(b, aspect)) return;
        if (transparent) _transparent.Add(new DrawItem(r, batch, m, b, Vector3.DistanceSquared(b.Center, eye)));
        else
        {
            // By the box's nearest point, so the wall beside the eye counts as near however long it is.
            var gap = Vector3.Max(Vector3.Abs(b.Center - eye) - b.Extents, Vector3.Zero);
            _opaque.Add(new DrawItem(r, batch, m, b, gap.LengthSquared() + 0.001f * Vector3.DistanceSquared(b.Center, eye)));
        }
    }
}
