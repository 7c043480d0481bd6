/*
 * Copies components one by one between the two math libraries, so physics code can pass values
 * either way; nothing is normalised or rescaled.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace NineCalls.Engine;

/// <summary>Conversions between System.Numerics and Jitter2's math types (same layout, single precision).</summary>
internal static class PhysicsMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToNumerics(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToNumerics(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Expects a unit quaternion: another length is passed on as it is, and the matrix would then
    /// no longer be a pure rotation.
    /// </summary>
    public static JMatrix ToMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(ToJitter(q));
}
