/*
 * Builds the list of things a player could do next to move the chapter on, each with a point to
 * head for. Goals.Find scans the world for usable objects, trigger volumes and look triggers,
 * drops those that are disabled, spent, ruled out by the caller or lacking what they need, and
 * asks the ChapterScript which ones call it directly. Each survivor becomes a Goal, whose Aim
 * supplies both the place to walk or look to and the distance used for sorting. The list is a
 * snapshot built anew on each call.
 */
using System.Numerics;
using Nightgift.Engine.Core;
using Nightgift.Engine.Physics;
using Nightgift.Engine.Rendering;
using Nightgift.Game.Player;

namespace Nightgift.Autoplay;

/// <summary>
/// The declaration order is the sorting order: Find compares these values, so moving a member
/// changes what gets tried first.
/// </summary>
internal enum GoalKind { Use, Enter, Look }

/// <summary>Something to do that may move the chapter on: use an object, walk into a volume, look at a thing.</summary>
internal sealed class Goal
{
    public required GoalKind Kind;
    public required GameObject Target;
    public InteractObject? Usable;
    public Collider? Volume;
    public MeshRenderer? Sight;
    /// <summary>Whether its event calls the chapter script itself (rather than perhaps leading there).</summary>
    public bool Wired;

    public string Describe() => Kind switch
    {
        GoalKind.Use => $"use {Target.name}",
        GoalKind.Enter => $"walk into {Target.name}",
        _ => $"bring {Target.name} into view",
    } + (Wired ? "" : " (not wired to the chapter)");

    /// <summary>Where to head for: the object's collider, or its renderer for something only to be seen.</summary>
    public Vector3 Aim
    {
        get
        {
            // The volume wins when both are set, as for a TriggerColLook, because its goal is to
            // walk in.
            if (Volume != null) return Volume.transform.TransformPoint(Volume.center);
            if (Sight != null) return Sight.bounds.Center;
            var c = Target.GetComponent<Collider>();
            return c != null ? c.transform.TransformPoint(c.center) : Target.transform.position;
        }
    }

    /// <summary>Whether a point on the floor lies in the volume's footprint, grown by the capsule's radius.</summary>
    public bool InFootprint(Vector3 feet, float radius)
    {
        // Without a box the test is a circle round Aim: a radius of 0.3 accepts feet less than 0.6
        // away on the floor.
        if (Volume is not BoxCollider box) return Vector3.Distance(Flat(feet), Flat(Aim)) < radius + 0.3f;
        Matrix4x4.Invert(box.transform.WorldMatrix, out var toLocal);
        var local = Vector3.Transform(feet + new Vector3(0, 0.9f, 0), toLocal) - box.center;
        var scale = box.transform.lossyScale;
        // The radius is in world units and the box in local ones, hence the division by scale.
        // With size 2, scale 2 and radius 0.3, hx is 1.15, and the 0.8 below accepts up to 0.92
        // local, 1.84 in the world. Height is not tested.
        var hx = box.size.X * 0.5f + radius / MathF.Max(1e-3f, MathF.Abs(scale.X));
        var hz = box.size.Z * 0.5f + radius / MathF.Max(1e-3f, MathF.Abs(scale.Z));
        return MathF.Abs(local.X) < hx * 0.8f && MathF.Abs(local.Z) < hz * 0.8f;
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}

/// <summary>The goals of the moment, in the order a player would try them.</summary>
internal static class Goals
{
    public static List<Goal> Find(World world, ChapterScript chapter, Vector3 feet, Func<GameObject, bool> given)
    {
        var wired = new List<Goal>();
        var rest = new List<Goal>();
        var player = PlayerManager.instance;

        var usable = new List<InteractObject>();
        world.FindAll(usable);
        foreach (var u in usable)
        {
            if (!u.enabled || !u.interactable || given(u.gameObject) || !CanUse(u, player)) continue;
            var w = chapter.IsWiredTo(u.action);
            (w ? wired : rest).Add(new Goal { Kind = GoalKind.Use, Target = u.gameObject, Usable = u, Wired = w });
        }
        var volumes = new List<TriggerCol>();
        world.FindAll(volumes);
        foreach (var t in volumes)
        {
            if (!t.enabled || t.triggered || given(t.gameObject)) continue;
            var w = chapter.IsWiredTo(t.action);
            (w ? wired : rest).Add(new Goal { Kind = GoalKind.Enter, Target = t.gameObject, Volume = t.GetComponent<Collider>(), Wired = w });
        }
        var lookVolumes = new List<TriggerColLook>();
        world.FindAll(lookVolumes);
        foreach (var t in lookVolumes)
        {
            if (!t.enabled || t.triggered || given(t.gameObject)) continue;
            var w = chapter.IsWiredTo(t.action);
            (w ? wired : rest).Add(new Goal
            {
                Kind = GoalKind.Enter, Target = t.gameObject, Volume = t.GetComponent<Collider>(),
                Sight = t.GetComponent<MeshRenderer>(), Wired = w,
            });
        }
        var sights = new List<TriggerOnLook>();
        world.FindAll(sights);
        foreach (var t in sights)
        {
            if (!t.enabled || given(t.gameObject)) continue;
            var r = t.GetComponent<MeshRenderer>();
            // Without a renderer there is nothing to bring into view, so no goal is made.
            if (r == null) continue;
            var w = chapter.IsWiredTo(t.action);
            (w ? wired : rest).Add(new Goal { Kind = GoalKind.Look, Target = t.gameObject, Sight = r, Wired = w });
        }
        // Uses before volumes before sights, the nearest first within each.
        Comparison<Goal> order = (a, b) => a.Kind != b.Kind ? a.Kind.CompareTo(b.Kind)
            : Vector3.Distance(feet, a.Aim).CompareTo(Vector3.Distance(feet, b.Aim));
        wired.Sort(order);
        rest.Sort(order);
        // Each list is sorted before joining, so a wired sight far away still precedes an unwired
        // use close by.
        wired.AddRange(rest);
        return wired;
    }

    private static bool CanUse(InteractObject u, PlayerManager? player)
    {
        // Zero length asks for no item, "/" for empty hands, and other text for that item. Without
        // a player, only the first can pass.
        if (u.requiredItem.Length == 0) return true;
        if (player == null) return false;
        return u.requiredItem == "/" ? player.currentItem == null : player.CheckItem(u.requiredItem);
    }
}
