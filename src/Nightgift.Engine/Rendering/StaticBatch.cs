namespace Nightgift.Engine.Rendering;

/// <summary>
/// Still renderers of one material in one cell of the scene, lit by the same still lights: drawn as one
/// mesh, culled by one box. The material is read when drawn, so recolouring it shows as it would.
/// </summary>
public sealed class StaticBatch
{
    private readonly MeshRenderer[] _members;
    private readonly ulong _lights;

    internal StaticBatch(int index, Material material, MeshRenderer[] members, Bounds bounds, ulong lights, Room? room)
    {
        InRoom = room;
        Index = index;
        this.material = material;
        _members = members;
        this.bounds = bounds;
        _lights = lights;
    }

    /// <summary>Its place in the build that made it (0, 1, …), kept when other batches break up.</summary>
    public int Index { get; }

    public Material material { get; }

    /// <summary>The room all its members stand in, or null.</summary>
    internal Room? InRoom { get; }

    /// <summary>Every member's box together.</summary>
    public Bounds bounds { get; }

    public IReadOnlyList<MeshRenderer> Members => _members;

    /// <summary>
    /// Whether a light lights this batch: for a light that stays, whether it reached the members' boxes
    /// when the batch was made; null for a light that may move or switch, whose reach the drawer tests.
    /// </summary>
    public bool? Takes(Light light) => light.StillSlot < 0 ? null : (_lights & (1UL << light.StillSlot)) != 0;
}
