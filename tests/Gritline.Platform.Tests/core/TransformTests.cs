/*
 * Checks the rotation conventions of EulerMath and how a Transform carries position, rotation,
 * scale and active state through a hierarchy. Forward is +Z, right is +X and up is +Y, and the
 * expected values follow from that. Tests that create scene objects call World.Fresh first, while
 * the pure EulerMath tests need no engine. Positions and directions are compared through
 * AssertNear, since float rotations do not come out exact.
 */
using System.Numerics;

namespace Gritline.Platform.Tests;

public class TransformTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 90f, 180f)]
    [InlineData(45f, 270f, 5f)]
    [InlineData(80f, 300f, 200f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var back = EulerMath.ToEuler(q);
        // The upper bound lies just under 360, so a full turn has to read back as 0.
        foreach (var v in new[] { back.X, back.Y, back.Z }) Assert.InRange(v, 0f, 359.9999f);
        // Same rotation, whatever the angles read back as.
        Assert.True(EulerMath.AngleBetween(q, EulerMath.FromEuler(back)) < 0.01f);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var q = EulerMath.FromEuler(90f, 90f, 0f);
        // In a System.Numerics quaternion product the right factor is applied first, so this turns
        // about X and then about Y.
        var expected = EulerMath.AngleAxis(90f, Vector3.UnitY) * EulerMath.AngleAxis(90f, Vector3.UnitX);
        Assert.True(EulerMath.AngleBetween(q, expected) < 0.01f);
        var p = Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(0f, 0f, 90f) );
        Assert.True(Vector3.Distance(Vector3.UnitZ, p) < 1e-5f);   // roll leaves forward alone
    }

    [Fact]
    public void Positive_yaw_turns_right_and_positive_pitch_tips_forward_down()
    {
        World.Fresh();
        var o = new SceneObject("o");
        o.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        // A quarter turn of yaw carries forward from +Z to +X, which is to the right.
        AssertNear(Vector3.UnitX, o.Transform.Forward);
        o.Transform.EulerAngles = new Vector3(30f, 0f, 0f);
        // A pitch of 30 degrees gives forward a Y of -sin 30, which is -0.5; the bound leaves room
        // for rounding.
        Assert.True(o.Transform.Forward.Y < -0.49f);
        Assert.Equal(90f, EulerMath.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
    }

    [Fact]
    public void Points_and_directions_convert_both_ways_through_a_hierarchy()
    {
        World.Fresh();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 5f);
        parent.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new SceneObject("child");
        // With keepWorld false the child's local values are taken as they stand, relative to the
        // new parent.
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);

        // Local (0, 0, 1) doubles to (0, 0, 2), the yaw turns it to (2, 0, 0), and the parent's
        // position makes it (12, 0, 5).
        AssertNear(new Vector3(12f, 0f, 5f), child.Transform.Position);
        var p = new Vector3(3f, -1f, 7f);
        AssertNear(p, parent.Transform.InverseTransformPoint(parent.Transform.TransformPoint(p)));
        // Directions turn with the parent but ignore its scale of 2, so the length stays 1.
        AssertNear(Vector3.UnitX, parent.Transform.TransformDirection(Vector3.UnitZ));
        AssertNear(Vector3.UnitZ, parent.Transform.InverseTransformDirection(Vector3.UnitX));

        child.Transform.Position = new Vector3(0f, 4f, 0f);   // world write through a scaled, turned parent
        AssertNear(new Vector3(0f, 4f, 0f), child.Transform.Position);
        // Moving the parent leaves the child's local position alone, so the child's world Y has to
        // rise from 4 to 5 with it.
        parent.Transform.Position += Vector3.UnitY;
        AssertNear(new Vector3(0f, 5f, 0f), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        World.Fresh();
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(5f, 0f, 0f);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(1f, 2f, 3f);
        b.Transform.SetParent(a.Transform);
        AssertNear(new Vector3(1f, 2f, 3f), b.Transform.Position);
        // The parent is neither turned nor scaled, so the local value is a plain difference: 1 - 5
        // = -4 on X.
        AssertNear(new Vector3(-4f, 2f, 3f), b.Transform.LocalPosition);
        // b already hangs under a, so this would close a loop in the hierarchy and must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        World.Fresh();
        var cam = new SceneObject("cam");
        cam.Transform.Position = new Vector3(0f, 10f, -10f);
        cam.Transform.LookAt(Vector3.Zero);
        // From (0, 10, -10) to the origin the direction is (0, -10, 10), which normalises to the
        // same vector as (0, -1, 1).
        AssertNear(Vector3.Normalize(new Vector3(0f, -1f, 1f)), cam.Transform.Forward);
        Assert.True(cam.Transform.Right.X > 0.99f);   // no roll
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_the_hierarchy()
    {
        World.Fresh();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        var rec = child.AddComponent<Recorder>();
        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays set while the parent is off, which is why it comes back
        // without being switched on itself.
        Assert.True(child.ActiveSelf);
        Assert.False(rec.IsActiveAndEnabled);
        root.SetActive(true);
        Assert.True(rec.IsActiveAndEnabled);
        // Create comes once, and later switches give only Disable and Enable. No frame is run, so
        // Start does not appear and the hooks listed must fire directly from the calls above.
        Assert.Equal(new[] { "child:Create", "child:Enable", "child:Disable", "child:Enable" }, Recorder.Journal);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
