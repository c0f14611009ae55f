using System.Numerics;
using Jitter2.LinearMath;

namespace Nightgift.Engine.Physics;

/// <summary>Between the engine's vectors and the physics library's; both use the same axes and quaternion convention.</summary>
internal static class JitterMath
{
    public static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToVector(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQuaternion(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool Near(in JVector a, in JVector b) => (a - b).LengthSquared() < 1e-12f;

    /// <summary>Same orientation, either sign of the quaternion.</summary>
    public static bool Near(in JQuaternion a, in JQuaternion b) =>
        MathF.Abs(a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W) > 1f - 1e-7f;
}
