/*
 * Checks the geometry and hierarchy rules of Transform: rotation about z, conversion between local
 * and world space, parenting, child order and activation. The tests create their objects in one
 * shared scene and read results back through the public properties. Positions and directions are
 * compared through Near, which allows a small distance, while angles are in degrees and mostly
 * compared to three decimals.
 */
using System.Numerics;
using Ravelhold.Platform.Scene;

namespace Ravelhold.Platform.Tests.Scene;

public class TransformTests
{
    /// <summary>
    /// Shared by the tests of this class and never emptied, so names such as "a" occur more than
    /// once. Work with the returned objects, and do not look them up by name or count on the number
    /// of roots.
    /// </summary>
    private static readonly GameScene World = new();

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Right is the x axis after the turn, (cos, sin, 0): 30 degrees gives (0.866, 0.5).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, 0f, 1f)]
    [InlineData(180f, -1f, 0f)]
    [InlineData(-90f, 0f, -1f)]
    [InlineData(30f, 0.8660254f, 0.5f)]
    public void Right_direction_follows_rotation_about_z(float deg, float x, float y)
    {
        var o = World.CreateObject("r");
        o.Transform.Rotate(0, 0, deg);
        Near(new Vector3(x, y, 0), o.Transform.Right);
    }

    /// <summary>
    /// The input need not have length one: (-1, -1) reads back normalized, at 225 degrees. Angles
    /// below zero read back in the upper range, so straight down is 270 and not -90.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, 270f)]
    [InlineData(-1f, -1f, 225f)]
    public void Setting_right_turns_about_z_and_reads_back(float x, float y, float expectedZ)
    {
        var o = World.CreateObject("r");
        o.Transform.Right = new Vector3(x, y, 0);
        Near(Vector3.Normalize(new Vector3(x, y, 0)), o.Transform.Right);
        Assert.Equal(expectedZ, o.Transform.EulerAngles.Z, 3);
        // For (-1, 0) a half turn about y would give the same right direction; zero x and y angles
        // make sure that the turn was made about z.
        Assert.Equal(0f, o.Transform.EulerAngles.X, 3);
        Assert.Equal(0f, o.Transform.EulerAngles.Y, 3);
    }

    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(360f, 0f)]
    [InlineData(725f, 5f)]
    [InlineData(-360f, 0f)]
    [InlineData(180f, 180f)]
    public void Euler_z_lies_in_0_to_360(float applied, float expected)
    {
        var o = World.CreateObject("e");
        o.Transform.Rotate(0, 0, applied);
        float z = o.Transform.LocalEulerAngles.Z;
        Assert.InRange(z, 0f, 359.9999f);
        // Rounding can leave a full turn just below 360, for instance 359.9995 where 0 is
        // expected. That is nearly the same direction, so a difference close to 360 passes too.
        Assert.True(MathF.Abs(z - expected) < 1e-3f || MathF.Abs(z - expected) > 359.99f, $"expected {expected}, got {z}");
    }

    [Theory]
    [InlineData(360f)]
    [InlineData(-360f)]
    [InlineData(720f)]
    public void Whole_turns_leave_the_rotation_exactly_as_it_was_however_often_they_are_made(float turn)
    {
        // An aim held still is turned by a whole turn every frame; no rounding may pile up into a creep.
        var o = World.CreateObject("turns");
        o.Transform.Rotate(0, 0, 12.46f);
        var before = o.Transform.LocalRotation;
        for (int i = 0; i < 3600; i++) o.Transform.Rotate(0, 0, turn);
        // Compared without tolerance. The sine of a half turn in float is about 1e-7 and not zero,
        // so multiplying in a plain full-turn quaternion could leave a small error each time.
        Assert.Equal(before, o.Transform.LocalRotation);
    }

    [Fact]
    public void Rotations_about_own_z_accumulate_and_undo_by_minus_their_angle()
    {
        var o = World.CreateObject("acc");
        o.Transform.Rotate(0, 0, 50);
        o.Transform.Rotate(0, 0, 70);
        Assert.Equal(120f, o.Transform.LocalEulerAngles.Z, 3);
        o.Transform.Rotate(0, 0, -o.Transform.LocalEulerAngles.Z);
        Assert.Equal(0f, o.Transform.LocalEulerAngles.Z % 360f, 3);
    }

    /// <summary>
    /// Scale applies first, then rotation, then position: (1, 0, 0) becomes (2, 0, 0), then (0, 2,
    /// 0), then (3, 4, 0). The inverse undoes the steps in the opposite order.
    /// </summary>
    [Fact]
    public void Transform_point_and_inverse_round_trip_through_a_rotated_scaled_parent()
    {
        var parent = World.CreateObject("p");
        parent.Transform.Position = new Vector3(3, 2, 0);
        parent.Transform.Rotate(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = World.CreateObject("c", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // local x of the parent points along world +y, scaled by 2
        Near(new Vector3(3, 4, 0), child.Transform.Position);
        Near(new Vector3(3, 4, 0), parent.Transform.TransformPoint(new Vector3(1, 0, 0)));
        Near(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(new Vector3(3, 4, 0)));

        var p = new Vector3(-1.5f, 7.25f, 0.5f);
        Near(p, parent.Transform.TransformPoint(parent.Transform.InverseTransformPoint(p)));
    }

    /// <summary>
    /// After a half turn the object's own x axis points to world -x, so moving by -0.8 ends at
    /// +0.8. If the scale of 3 counted, it would end at 2.4.
    /// </summary>
    [Fact]
    public void Translate_moves_along_own_axes_without_scale()
    {
        var o = World.CreateObject("t");
        o.Transform.Rotate(0, 0, 180);
        o.Transform.LocalScale = new Vector3(3, 3, 1);
        o.Transform.Translate(-0.8f, 0, 0);
        Near(new Vector3(0.8f, 0, 0), o.Transform.Position);
        // A move is not a placement.
        Assert.False(o.Transform.Placed);
        o.Transform.Position = new Vector3(1, 1, 0);
        Assert.True(o.Transform.Placed);
    }

    /// <summary>
    /// Parenting must recompute the local pose: under a parent turned by 45 degrees, a world angle
    /// of 10 becomes a local angle of -35. Moving the parent by 1 along x then carries the child
    /// from x = 2 to x = 3, and detaching keeps it there.
    /// </summary>
    [Fact]
    public void Set_parent_keeps_the_world_pose_and_children_follow_their_parent()
    {
        var a = World.CreateObject("a");
        a.Transform.Position = new Vector3(5, 1, 0);
        a.Transform.Rotate(0, 0, 45);
        var b = World.CreateObject("b");
        b.Transform.Position = new Vector3(2, 2, 0);
        b.Transform.Rotate(0, 0, 10);

        b.Transform.SetParent(a.Transform);
        Near(new Vector3(2, 2, 0), b.Transform.Position);
        Assert.Equal(10f, b.Transform.EulerAngles.Z, 3);

        a.Transform.Position += new Vector3(1, 0, 0);
        Near(new Vector3(3, 2, 0), b.Transform.Position);
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.Same(b.Transform, a.Transform.GetChild(0));

        b.Transform.SetParent(null);
        Near(new Vector3(3, 2, 0), b.Transform.Position);
        Assert.Contains(b.Transform, World.Roots);
    }

    [Fact]
    public void Children_keep_their_order_and_are_found_by_index_and_path()
    {
        var root = World.CreateObject("root");
        var names = new[] { "c0", "c1", "c2" };
        foreach (var n in names) World.CreateObject(n, root);
        // Goes under c1 and not under root, so root still has three children and index 3 is the
        // first one out of range.
        World.CreateObject("deep", root.GetChild(1));
        for (int i = 0; i < names.Length; i++) Assert.Equal(names[i], root.GetChild(i).Name);
        Assert.Equal("deep", root.Find("c1/deep")!.Name);
        Assert.Null(root.Find("c1/none"));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(3));
    }

    /// <summary>
    /// Accepting this would close a loop, with a under b and b under a, and a walk up the parents
    /// would never reach a root.
    /// </summary>
    [Fact]
    public void A_parent_cannot_become_its_own_descendant()
    {
        var a = World.CreateObject("a");
        var b = World.CreateObject("b", a);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    /// <summary>
    /// ActiveInHierarchy needs the object and all its ancestors to be on, while ActiveSelf is the
    /// object's own flag. Switching a on again does not revive c as long as b, in between, is off
    /// by its own flag.
    /// </summary>
    [Fact]
    public void Activation_propagates_down_the_hierarchy()
    {
        var a = World.CreateObject("a");
        var b = World.CreateObject("b", a);
        var c = World.CreateObject("c", b);
        a.SetActive(false);
        Assert.False(c.ActiveInHierarchy);
        Assert.True(c.ActiveSelf);
        b.SetActive(false);
        a.SetActive(true);
        Assert.False(c.ActiveInHierarchy);
        b.SetActive(true);
        Assert.True(c.ActiveInHierarchy);
    }
}
