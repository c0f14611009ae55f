/*
 * Pins down the rotation conventions of the engine's transforms and math helpers: +Z is forward,
 * angles are in degrees, and pitch is applied before yaw. Directions are compared by distance
 * within a small tolerance, angles to two decimals. The last test covers parenting, where world
 * placement must survive the change of parent.
 */
using System.Numerics;
using Nightgift.Engine.Core;
using Xunit;

namespace Nightgift.Tests.Engine;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    // pitch, yaw, expected forward
    [InlineData(0, 0, 0, 0, 1)]
    [InlineData(0, 90, 1, 0, 0)]     // positive yaw turns right (+X)
    [InlineData(90, 0, 0, -1, 0)]    // positive pitch looks down
    [InlineData(-10, 0, 0, 0.173648f, 0.984808f)]
    public void Euler_angles_follow_the_left_handed_convention(float pitch, float yaw, float fx, float fy, float fz)
    {
        // For pitch -10 the expected forward is (0, sin 10°, cos 10°), about (0, 0.1736, 0.9848),
        // so negative pitch looks up.
        var t = new GameObject().transform;
        t.eulerAngles = new Vector3(pitch, yaw, 0);
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    [Fact]
    public void Looking_ten_degrees_up_reports_pitch_350()
    {
        var t = new GameObject().transform;
        // This direction corresponds to a pitch of -10, which eulerAngles reports wrapped into
        // positive degrees as 350.
        t.rotation = MathX.LookRotation(new Vector3(0, MathF.Sin(10 * MathX.Deg2Rad), MathF.Cos(10 * MathX.Deg2Rad)), Vector3.UnitY);
        var e = t.eulerAngles;
        Assert.Equal(350f, e.X, 2);
        Assert.Equal(0f, e.Y, 2);
        Assert.Equal(0f, e.Z, 2);
    }

    [Fact]
    public void Yaw_then_pitch_matches_turning_then_tilting()
    {
        var q = MathX.Euler(30, 45, 0);
        // In a System.Numerics product the right-hand rotation acts first, so this tilts about X
        // and then turns about Y. Forward becomes (0, -0.5, 0.866) and then about (0.612, -0.5,
        // 0.612); swapping the factors would give another direction.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 45 * MathX.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathX.Deg2Rad);
        Near(Vector3.Transform(Vector3.UnitZ, expected), Vector3.Transform(Vector3.UnitZ, q));
        var back = MathX.ToEuler(q);
        Assert.Equal(30f, back.X, 2);
        Assert.Equal(45f, back.Y, 2);
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_world_placement_when_reparented()
    {
        var parent = new GameObject("P");
        parent.transform.position = new Vector3(1, 2, 3);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("C");
        child.transform.position = new Vector3(0, 0, 5);
        // Keeping the world position means working out a new local one: under a parent at (1, 2,
        // 3) with yaw 90, world (0, 0, 5) becomes local (-2, -2, -1).
        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(0, 0, 5), child.transform.position);
        parent.transform.position += new Vector3(1, 0, 0);
        Near(new Vector3(1, 0, 5), child.transform.position);
        Near(new Vector3(1, 0, 0), parent.transform.forward);
    }
}
