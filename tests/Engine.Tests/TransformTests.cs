/*
 * Pins down the rotation conventions of VectorMath and the way Transform combines local values
 * through its parents. The rotation tests are pure maths and need no engine, while the transform
 * tests open a context before creating objects. Several of those share a three-level chain whose
 * rotations and scales differ at each level, so a wrong order of composition shows up in the
 * numbers. Comparisons go through two tolerance helpers, because float results seldom match
 * exactly.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests;

public class TransformTests
{
    const float Eps = 1e-4f;

    /// <summary>
    /// Compares by distance with a strict limit, so a NaN in either vector also fails the test.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Measures the angle between the rotations instead of comparing components, because q and -q
    /// stand for the same rotation. The limit is in degrees.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f) =>
        Assert.True(VectorMath.Angle(expected, actual) < degrees, $"expected {expected}, got {actual} ({VectorMath.Angle(expected, actual)} degrees apart)");

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(-45, 190, 5)]
    [InlineData(89, 0, 0)]
    [InlineData(0, 359, 0)]
    [InlineData(30, -120, 270)]
    [InlineData(-89.5f, 45, 180)]
    [InlineData(90, 30, 0)]
    [InlineData(-90, 0, 45)]
    [InlineData(720, -720, 360)]
    public void Euler_angles_round_trip_to_the_same_rotation(float x, float y, float z)
    {
        var q = VectorMath.Euler(x, y, z);
        var e = VectorMath.ToEuler(q);
        // Only the rotation is compared for every row. At a pitch of 90 or -90, yaw and roll turn
        // about the same line, so many angle triples give one rotation and the input angles need
        // not come back.
        SameRotation(q, VectorMath.Euler(e));
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 360f));
        // away from the poles the angles themselves come back, wrapped into [0, 360)
        if (MathF.Abs(x % 360) < 89f)
        {
            Assert.Equal(Wrap(x), e.X, 2);
            Assert.Equal(Wrap(y), e.Y, 2);
            Assert.Equal(Wrap(z), e.Z, 2);
        }
    }

    /// <summary>
    /// The % operator keeps the sign of its left side, so -120 stays -120 and needs 360 added to
    /// become 240. Values from 359.995 up fold to 0, since they would round to 360 at the two
    /// decimals compared.
    /// </summary>
    static float Wrap(float a) { a %= 360f; if (a < 0) a += 360f; return a >= 359.995f ? 0f : a; }

    /// <summary>
    /// The rows with two angles fix the order. For (0, 90, 90), roll first lifts +X to up and yaw
    /// then leaves it there; yaw first would send +X to -Z instead. For (45, 90, 0), pitch gives
    /// (0, -0.71, 0.71) and yaw carries the Z part over to +X.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerAxes => new()
    {
        // angles, local axis, where it ends up
        { new(0, 90, 0), VectorMath.Forward, VectorMath.Right },   // positive yaw turns +Z toward +X
        { new(0, -90, 0), VectorMath.Forward, -VectorMath.Right },
        { new(90, 0, 0), VectorMath.Forward, -VectorMath.Up },     // positive pitch looks down
        { new(0, 0, 90), VectorMath.Right, VectorMath.Up },        // positive roll lifts +X
        { new(90, 90, 0), VectorMath.Forward, -VectorMath.Up },    // Z, then X, then Y
        { new(0, 90, 90), VectorMath.Right, VectorMath.Up },
        { new(45, 90, 0), VectorMath.Forward, Vector3.Normalize(new Vector3(1, -1, 0)) },
    };

    [Theory]
    [MemberData(nameof(EulerAxes))]
    public void Euler_angles_turn_axes_as_the_designers_expect(Vector3 angles, Vector3 axis, Vector3 expected) =>
        Near(expected, Vector3.Transform(axis, VectorMath.Euler(angles)));

    /// <summary>
    /// Several directions are not unit length on purpose, so LookRotation has to normalise them
    /// itself.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { new(0, 0, 1), VectorMath.Up },
        { new(1, 0, 0), VectorMath.Up },
        { new(-3, 0, -3), VectorMath.Up },
        { new(1, 2, 3), VectorMath.Up },
        { new(0, 1, 0), VectorMath.Up },    // straight up: any sensible up
        { new(0, -5, 0), VectorMath.Up },
        { new(0, 0, 1), VectorMath.Right }, // a rolled camera
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_points_forward_along_the_direction_with_up_as_close_as_it_can(Vector3 dir, Vector3 up)
    {
        var q = VectorMath.LookRotation(dir, up);
        var f = Vector3.Transform(VectorMath.Forward, q);
        var u = Vector3.Transform(VectorMath.Up, q);
        var r = Vector3.Transform(VectorMath.Right, q);
        Near(Vector3.Normalize(dir), f);
        Assert.Equal(0f, Vector3.Dot(f, u), 3);
        // Forward and up alone would not reveal a mirrored basis. With up (0,1,0) and forward
        // (0,0,1) the cross product is (1,0,0), which is +X.
        Near(Vector3.Cross(u, f), r); // left-handed: right = up x forward in these numbers
        // Within about 8 degrees of the wanted up, the direction leaves too little of it to decide
        // a side, so the sign is checked only outside that cone.
        if (MathF.Abs(Vector3.Dot(Vector3.Normalize(dir), up)) < 0.99f)
            Assert.True(Vector3.Dot(u, up) > 0f, "up stays on the side of the wanted up");
    }

    [Fact]
    public void LookRotation_along_the_forward_axis_is_identity_and_a_zero_direction_gives_identity()
    {
        SameRotation(Quaternion.Identity, VectorMath.LookRotation(VectorMath.Forward));
        // A zero vector has no direction and normalising it would give NaN, so identity is the
        // agreed answer.
        SameRotation(Quaternion.Identity, VectorMath.LookRotation(Vector3.Zero));
    }

    /// <summary>
    /// Builds root, mid and leaf with the links made first and the local values set afterwards, so
    /// those values are read relative to the parent. The stretched scale sits on the leaf, which
    /// has no children, so it never skews another object. Callers open a context before calling it.
    /// </summary>
    static (Transform root, Transform mid, Transform leaf) Chain()
    {
        var root = new GameObject("root").transform;
        var mid = new GameObject("mid").transform;
        var leaf = new GameObject("leaf").transform;
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        root.localPosition = new Vector3(10, 0, 5);
        root.localRotation = VectorMath.Euler(0, 90, 0);
        root.localScale = new Vector3(2, 2, 2);
        mid.localPosition = new Vector3(0, 1, 1);
        mid.localRotation = VectorMath.Euler(30, 0, 0);
        leaf.localPosition = new Vector3(1, 0, 0);
        leaf.localRotation = VectorMath.Euler(0, 0, 45);
        leaf.localScale = new Vector3(1, 3, 1);
        return (root, mid, leaf);
    }

    [Fact]
    public void World_pose_composes_through_parents()
    {
        using var ctx = new EngineContext();
        var (root, mid, _) = Chain();
        // mid sits at root + R(0,90,0) * (0,1,1) * 2 = (10,0,5) + (2,2,0)
        Near(new Vector3(12, 2, 5), mid.position);
        // The parent's rotation goes on the left: in this product the right-hand rotation, the
        // child's, acts first.
        SameRotation(VectorMath.Euler(0, 90, 0) * VectorMath.Euler(30, 0, 0), mid.rotation);
        Near(new Vector3(12, 2, 5), root.TransformPoint(new Vector3(0, 1, 1)));
        // Yaw 90 takes +X to -Z, so the inverse takes -Z back to +X. The root's scale of 2 must
        // not show, because directions keep their length.
        Near(VectorMath.Right, root.InverseTransformDirection(-Vector3.UnitZ));
        Near(new Vector3(0, 0, -1), root.TransformDirection(VectorMath.Right));
    }

    public static TheoryData<Vector3> Points => new()
    {
        Vector3.Zero, new(1, 2, 3), new(-5, 0.5f, 100), new(0.001f, -0.001f, 0), new(7, 7, -7),
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void TransformPoint_and_InverseTransformPoint_undo_each_other_through_parents(Vector3 p)
    {
        using var ctx = new EngineContext();
        var (_, _, leaf) = Chain();
        // The tolerance is ten times wider here, as coordinates near 100 pass through two chains
        // of float maths and lose some digits.
        Near(p, leaf.InverseTransformPoint(leaf.TransformPoint(p)), 1e-3f);
        Near(p, leaf.TransformPoint(leaf.InverseTransformPoint(p)), 1e-3f);
        // Ties the method to the matrix: both must map a point alike, with the point as a row
        // vector on the left.
        Near(Vector3.Transform(p, leaf.localToWorldMatrix), leaf.TransformPoint(p), 1e-3f);
        Near(leaf.position, leaf.TransformPoint(Vector3.Zero));
    }

    public static TheoryData<Vector3, Vector3, float> Parents => new()
    {
        { new(0, 0, 0), new(0, 0, 0), 1f },
        { new(5, 1, -2), new(0, 90, 0), 1f },
        { new(-3, 0, 8), new(20, 45, 10), 2f },
        { new(0, 10, 0), new(0, 180, 0), 0.5f },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void SetParent_and_detaching_keep_the_world_pose(Vector3 parentPos, Vector3 parentEuler, float parentScale)
    {
        using var ctx = new EngineContext();
        var parent = new GameObject("parent").transform;
        parent.position = parentPos;
        parent.eulerAngles = parentEuler;
        // The scale is equal on the three axes, which lets the child's own scale cancel it under
        // any rotation: with a parent of 2 the child gets 0.5, and lossyScale stays 1.
        parent.localScale = new Vector3(parentScale, parentScale, parentScale);
        var child = new GameObject("child").transform;
        child.position = new Vector3(1, 2, 3);
        child.rotation = VectorMath.Euler(10, 20, 30);
        child.SetParent(parent);
        Near(new Vector3(1, 2, 3), child.position, 1e-3f);
        SameRotation(VectorMath.Euler(10, 20, 30), child.rotation);
        Near(Vector3.One, child.lossyScale, 1e-3f);
        // Moving the parent proves that the link is real. A child that merely kept its pose would
        // stay at height 2 instead of rising to 7.
        parent.position += new Vector3(0, 5, 0);
        Near(new Vector3(1, 7, 3), child.position, 1e-3f);
        child.DetachFromParent();
        Assert.Null(child.parent);
        Near(new Vector3(1, 7, 3), child.position, 1e-3f);
        SameRotation(VectorMath.Euler(10, 20, 30), child.rotation);
        Assert.Equal(0, parent.childCount);
    }

    [Fact]
    public void SetParent_without_keeping_the_world_pose_keeps_the_local_values()
    {
        using var ctx = new EngineContext();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        var child = new GameObject("child").transform;
        child.localPosition = new Vector3(1, 0, 0);
        // With false the local (1,0,0) is kept and gets a new meaning under the parent at 10, so
        // the child jumps to 11 in the world.
        child.SetParent(parent, false);
        Near(new Vector3(1, 0, 0), child.localPosition);
        Near(new Vector3(11, 0, 0), child.position);
    }

    [Fact]
    public void An_object_cannot_be_parented_under_its_own_child()
    {
        using var ctx = new EngineContext();
        var (root, _, leaf) = Chain();
        // The leaf is a grandchild of the root, so looking at the direct parent is not enough; the
        // check has to cover the whole line of ancestors.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(leaf));
    }

    [Fact]
    public void Moving_in_world_space_and_along_the_objects_own_axes()
    {
        using var ctx = new EngineContext();
        var t = new GameObject("car").transform;
        t.eulerAngles = new Vector3(0, 90, 0);
        // With a yaw of 90 the object's own +Z points along world +X, so the same offset moves it
        // along X here and along Z in the world-space call below.
        t.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), t.position);
        t.Translate(new Vector3(0, 0, 2), worldSpace: true);
        Near(new Vector3(2, 0, 2), t.position);
        Near(VectorMath.Right, t.forward);
        t.forward = new Vector3(0, 0, -1);
        Near(new Vector3(0, 0, -1), t.forward);
        // The target shares X and Y with the object at (2,0,2), so the view direction is exactly
        // +Z.
        t.LookAt(new Vector3(2, 0, 10));
        Near(VectorMath.Forward, t.forward);
        // A yaw of 90 about the origin maps (x, z) to (z, -x), which takes (2, 2) to (2, -2).
        t.RotateAround(Vector3.Zero, VectorMath.Up, 90f);
        Near(new Vector3(2, 0, -2), t.position);
    }

    [Fact]
    public void Every_write_bumps_the_version_of_the_object_and_its_children()
    {
        using var ctx = new EngineContext();
        var (root, _, leaf) = Chain();
        int before = leaf.version;
        // The write is two levels above the leaf, so the bump has to reach deeper descendants than
        // direct children.
        root.position += Vector3.UnitX;
        Assert.True(leaf.version > before);
    }
}
