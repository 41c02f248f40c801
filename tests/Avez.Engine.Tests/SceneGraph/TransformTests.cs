/*
 * Fixes the conventions of Transform and Rotations: +z is forward, +x right and +y up in a
 * left-handed frame, with roll applied first, then pitch, then yaw. The tests set angles,
 * positions and scales, then compare directions, points and matrices with values worked out by
 * hand or through System.Numerics. Most comparisons go through AssertNear, since rotations are not
 * exact in floating point. The later tests build on the same rules for parenting, LookAt and the
 * world matrix.
 */
using System.Numerics;
using Avez.Engine;

namespace Avez.Engine.Tests.SceneGraph;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Positive pitch lowers forward, so -45 raises it to (0, sin 45, cos 45), which is (0, 0.7071,
    /// 0.7071).
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // yaw right: forward turns to +x
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]  // pitch down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(-45f, 0f, 0f, 0f, 0.7071f, 0.7071f)]
    public void Euler_angles_turn_forward_in_a_left_handed_frame(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject("probe").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        AssertNear(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 200f, 5f)]
    [InlineData(0f, 0f, 90f)]
    [InlineData(80f, 45f, 10f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.ToEuler(q);
        // Compares the rotations and not the three numbers, because different angles can describe
        // the same turn: 350 may well come back as -10.
        Assert.True(Rotations.Angle(q, Rotations.Euler(back)) < 0.01f, $"{back}");
    }

    [Fact]
    public void Roll_is_applied_before_pitch_and_yaw()
    {
        // With z applied first, a rolled-then-yawed object keeps its forward on the horizon.
        var q = Rotations.Euler(0f, 90f, 45f);
        // Roll turns about z and leaves forward at (0, 0, 1); the yaw of 90 then takes it to +x.
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
        var right = Vector3.Transform(Vector3.UnitX, q);
        // Roll lifts right to (0.7071, 0.7071, 0) and yaw keeps the height. With yaw first, right
        // would point along -z, roll would not move it, and Y would be 0.
        Assert.InRange(right.Y, 0.70f, 0.71f);
    }

    [Fact]
    public void Child_follows_parent_and_keeps_world_pose_when_reparented()
    {
        var parent = new GameObject("parent").Transform;
        var child = new GameObject("child").Transform;
        parent.Position = new Vector3(1f, 2f, 3f);
        parent.EulerAngles = new Vector3(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f);
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0f, 0f, 1f);
        AssertNear(new Vector3(3f, 2f, 3f), child.Position);   // 1 forward at scale 2 after a right turn is +2 x

        var other = new GameObject("other").Transform;
        other.Position = new Vector3(-5f, 0f, 0f);
        var before = child.Position;
        // The old parent's turn and scale no longer apply, so the child's local values must be
        // recomputed to keep its world position and its world scale of 2 under an unscaled parent.
        child.SetParent(other, worldPositionStays: true);
        AssertNear(before, child.Position);
        AssertNear(new Vector3(2f), child.LossyScale);
        Assert.Same(other, child.Parent);
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var t = new GameObject("eye").Transform;
        t.Position = new Vector3(0f, 1f, 0f);
        // The target lies 5 to the right and 5 ahead at the same height, which means a yaw of 45
        // and no pitch.
        t.LookAt(new Vector3(5f, 1f, 5f));
        AssertNear(Vector3.Normalize(new Vector3(1f, 0f, 1f)), t.Forward);
        AssertNear(new Vector3(0.7071f, 0f, -0.7071f), t.Right);
        Assert.InRange(t.EulerAngles.Y, 44.99f, 45.01f);
    }

    [Fact]
    public void TransformPoint_and_inverse_agree()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(4f, -1f, 2f);
        t.Rotation = Rotations.Euler(30f, 60f, 10f);
        // Uneven scale together with a rotation makes the order matter: an inverse that undid the
        // steps in the wrong order would not return p.
        t.LocalScale = new Vector3(1f, 2f, 3f);
        var p = new Vector3(0.5f, -2f, 7f);
        AssertNear(p, t.InverseTransformPoint(t.TransformPoint(p)));
        AssertNear(t.TransformDirection(Vector3.UnitZ), t.Forward);
    }

    /// <summary>
    /// The default tolerance of 0.001 is wide enough for expected values written with four digits,
    /// such as 0.7071.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Beyond ordinary poses, the rows cover uneven scale, a pitch close to vertical and a mirrored
    /// x axis with scale -1.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f, 10f, 20f, 30f, 1f, 1f, 1f)]
    [InlineData(-4f, 0.5f, 9f, 0f, 135f, 0f, 1f, 0.4f, 1f)]
    [InlineData(0f, 0f, 0f, 80f, -45f, 170f, 2f, 3f, 0.25f)]
    [InlineData(7f, -3f, 2f, 0f, 0f, 0f, -1f, 1f, 1f)]
    public void The_world_matrix_is_scale_then_rotation_then_translation_under_the_parent(
        float px, float py, float pz, float ex, float ey, float ez, float sx, float sy, float sz)
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(0.5f, -2f, 4f);
        parent.LocalEulerAngles = new Vector3(0f, 30f, 10f);
        // The parent's scale is kept uniform, while the child's may be uneven or negative.
        parent.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(px, py, pz);
        child.LocalEulerAngles = new Vector3(ex, ey, ez);
        child.LocalScale = new Vector3(sx, sy, sz);

        // System.Numerics treats vectors as rows, so the leftmost matrix acts first: scale,
        // rotation, translation. For the same reason the child's matrix stands before the parent's
        // in the product below.
        static Matrix4x4 Trs(Transform t) => Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
            * Matrix4x4.CreateTranslation(t.LocalPosition);
        var expected = Trs(child) * Trs(parent);
        var actual = child.LocalToWorldMatrix;
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
                Assert.Equal(expected[row, column], actual[row, column], 5);
        }
        // Checks that TransformPoint agrees with the matrix, in case the two are computed in
        // different ways.
        AssertNear(Vector3.Transform(new Vector3(1f, 2f, 3f), expected), child.TransformPoint(new Vector3(1f, 2f, 3f)));
    }
}
