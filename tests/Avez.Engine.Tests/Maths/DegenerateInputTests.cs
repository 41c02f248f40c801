/*
 * Feeds the rotation helpers, the vector helpers and a transform with input that has no usable
 * meaning, and pins the fallback: a zero vector, the identity rotation, or an unchanged pose. The
 * helper tests call static functions and compare results. The transform test applies one bad
 * setter to a parented object and reads the outcome from the transform and from the log of the
 * headless host. xUnit builds the class anew for each case, so the log starts fresh every time.
 */
using System.Numerics;

namespace Avez.Engine.Tests.Maths;

/// <summary>Zero, NaN and infinite inputs to the rotation and vector helpers, and to a transform.</summary>
public sealed class DegenerateInputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The tiny vector here must count as zero, while the normalising test accepts a length of
    /// 2e-4, so the helpers' cut-off has to stay between 1e-7 and 2e-4.
    /// </summary>
    public static TheoryData<string, Vector3> NoDirection => new()
    {
        { "zero", Vector3.Zero },
        { "below the threshold", new Vector3(1e-7f, 0f, 0f) },
        { "NaN", new Vector3(float.NaN, 1f, 0f) },
        { "infinite", new Vector3(float.PositiveInfinity, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(NoDirection))]
    public void A_vector_without_a_direction_gives_no_turn_and_no_NaN(string what, Vector3 v)
    {
        Assert.Equal(Vector3.Zero, VectorMath.NormalizedOrZero(v));
        Assert.Equal(Quaternion.Identity, Rotations.AngleAxis(90f, v));
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(v));
        Assert.Equal(Quaternion.Identity, Rotations.FromToRotation(v, Vector3.UnitX));
        // With a good forward and a bad up there is still a direction to look in, so the result
        // only has to be finite, not the identity.
        Assert.True(VectorMath.IsFinite(Rotations.LookRotation(Vector3.UnitZ, v)), $"a {what} up gave NaN");
    }

    [Theory]
    [InlineData(3f, 4f, 0f, 0.6f, 0.8f, 0f)]
    [InlineData(0f, 0f, -2e-4f, 0f, 0f, -1f)]
    [InlineData(3e38f, 3e38f, 0f, 0.70710677f, 0.70710677f, 0f)] // its length overflows a float
    public void A_vector_with_a_direction_normalises_to_length_one(float x, float y, float z, float ex, float ey, float ez)
    {
        var n = VectorMath.NormalizedOrZero(new Vector3(x, y, z));
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), n) < 1e-5f, $"got {n}");
    }

    [Fact]
    public void AngleAxis_with_an_unnormalised_axis_still_turns_by_the_angle()
    {
        // The axis has length 5. Used as it stands it would scale the sine part of the quaternion,
        // so the helper has to normalise it first. A quarter turn about +Y takes +Z to +X, which
        // also pins the sign.
        var q = Rotations.AngleAxis(90f, new Vector3(0f, 5f, 0f));
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        Assert.True(Vector3.Distance(Vector3.UnitX, forward) < 1e-5f, $"got {forward}");
        Assert.Equal(Quaternion.Identity, Rotations.AngleAxis(float.NaN, Vector3.UnitY));
    }

    public static TheoryData<string, Action<Transform>> BadPoses => new()
    {
        { "position", t => t.Position = new Vector3(float.NaN, 0f, 0f) },
        { "local position", t => t.LocalPosition = new Vector3(0f, float.PositiveInfinity, 0f) },
        { "rotation", t => t.Rotation = new Quaternion(float.NaN, 0f, 0f, 1f) },
        { "zero rotation", t => t.LocalRotation = default },
        { "scale", t => t.LocalScale = new Vector3(1f, float.NaN, 1f) },
        { "both at once", t => t.SetLocalPositionAndRotation(Vector3.One, new Quaternion(0f, float.NaN, 0f, 1f)) },
        { "euler angles", t => t.EulerAngles = new Vector3(float.NaN, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(BadPoses))]
    public void A_transform_refuses_a_non_finite_pose_with_one_error_and_keeps_the_old_one(string what, Action<Transform> set)
    {
        var parent = new GameObject("rig").Transform;
        parent.Position = new Vector3(1f, 2f, 3f);
        var t = new GameObject("drone").Transform;
        t.SetParent(parent, false);
        t.LocalPosition = new Vector3(0.5f, 0f, 0f);
        t.LocalRotation = Rotations.Euler(0f, 30f, 0f);
        t.LocalScale = new Vector3(2f, 2f, 2f);
        // The snapshot holds the matrix as well as the local values, and is compared exactly. NaN
        // is unequal to itself, so a NaN that reached the matrix fails the comparison too.
        var before = (t.LocalPosition, t.LocalRotation, t.LocalScale, t.LocalToWorldMatrix);

        set(t);

        Assert.True(before == (t.LocalPosition, t.LocalRotation, t.LocalScale, t.LocalToWorldMatrix), $"a bad {what} got through");
        var error = Assert.Single(_host.LogSink.Problems);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("drone", error.Message);
    }
}
