/*
 * Checks where VRReticle puts itself, how large it is and which way it faces as it follows the
 * gaze. Follow casts a ray before every step, since the rig does not cast by itself and the
 * reticle covers just part of the way each frame. Vectors are compared through AssertClose,
 * because a smoothed value nears its target without having to reach it exactly.
 */
using System.Numerics;
using Avez.Engine;
using VRInteraction;

namespace Avez.Game.Tests.Input;

public sealed class ReticleTests : HeadlessTest
{
    private readonly GazeRig _rig;
    private readonly VRReticle _reticle;

    public ReticleTests()
    {
        _rig = new GazeRig();
        _reticle = _rig.Reticle!;
        Host.Step();
    }

    /// <summary>Casts along <paramref name="direction"/> and lets the reticle smooth for a number of frames.</summary>
    private void Follow(Vector3 direction, int frames = 240)
    {
        for (var i = 0; i < frames; i++)
        {
            _rig.Raycaster.Raycast(Vector3.Zero, direction);
            Host.Step();
        }
    }

    /// <summary>
    /// The scale is 0.1 times distance over 5: a wall at 10 gives 0.2, one at 2.5 gives 0.05.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.1f)]
    [InlineData(10f, 0.2f)]
    [InlineData(2.5f, 0.05f)]
    [InlineData(-1f, 0.1f)] // nothing hit: floats at the default distance
    public void The_reticle_is_sized_by_hit_distance_over_the_default_distance(float wallDistance, float scale)
    {
        // Half the wall's depth of 1 is added so that its near face stands at the given distance.
        if (wallDistance > 0f)
            GazeRig.Box("Wall", new Vector3(0, 0, wallDistance + 0.5f), new Vector3(20, 20, 1));
        Host.Step();

        Follow(Vector3.UnitZ);

        var distance = wallDistance > 0f ? wallDistance : _reticle.DefaultDistance;
        AssertClose(new Vector3(0, 0, distance), _reticle.Transform.Position);
        AssertClose(new Vector3(scale), _reticle.Transform.LocalScale);
    }

    [Fact]
    public void The_reticle_closes_a_twelfth_of_the_way_per_frame_at_60_fps_and_faces_the_camera()
    {
        GazeRig.Box("Wall", new Vector3(0, 0, 10.5f), new Vector3(20, 20, 1));
        Host.Step();
        Follow(Vector3.UnitZ, frames: 1);
        // From the origin towards 10, a share of 5/60 covers 0.833; the scale goes from 0.1
        // towards 0.2 by the same share, to about 0.108.
        AssertClose(new Vector3(0, 0, 10f * 5f / 60f), _reticle.Transform.Position);
        AssertClose(new Vector3(0.1f + 0.1f * 5f / 60f), _reticle.Transform.LocalScale);

        Follow(Vector3.Normalize(new Vector3(1, 1, 3)), frames: 30);
        var fromCamera = Vector3.Normalize(_reticle.Transform.Position);
        // The head is at the origin, so the reticle's position is also its direction from the
        // camera; its forward points back along it.
        AssertClose(fromCamera, -_reticle.Transform.Forward);
    }

    [Fact]
    public void A_hidden_reticle_keeps_following_the_ray()
    {
        var wall = GazeRig.Box("Wall", new Vector3(0, 0, 3.5f), new Vector3(20, 20, 1));
        Host.Step();
        Follow(Vector3.UnitZ);
        _reticle.Hide();
        Assert.False(_rig.Sprite!.Enabled);
        EngineObject.Destroy(wall);
        Host.Step();
        // Runs while the sprite is off. A reticle frozen by Hide would still be at z 3, the face
        // of the destroyed wall.
        Follow(Vector3.UnitX);

        _reticle.Show();
        Assert.True(_rig.Sprite.Enabled);
        AssertClose(new Vector3(5, 0, 0), _reticle.Transform.Position);
        AssertClose(new Vector3(0.1f), _reticle.Transform.LocalScale);
    }

    [Fact]
    public void The_screen_point_is_worked_out_once_per_frame()
    {
        Follow(Vector3.UnitZ, frames: 3);
        var first = _reticle.GetScreenPosition();
        Assert.Equal(_rig.Camera.WorldToScreenPoint(_reticle.Transform.Position), first);

        // Moved within the same frame, so the stored point is returned again until the next step.
        _reticle.Transform.Position = new Vector3(1, 1, 5);
        Assert.Equal(first, _reticle.GetScreenPosition());

        Host.Step();
        var next = _reticle.GetScreenPosition();
        Assert.NotEqual(first, next);
        Assert.Equal(_rig.Camera.WorldToScreenPoint(_reticle.Transform.Position), next);
    }

    [Fact]
    public void Scaling_up_doubles_once_and_scaling_down_undoes_only_a_scale_up()
    {
        Follow(Vector3.UnitZ);
        _reticle.ScaleDown();
        AssertClose(new Vector3(0.1f), _reticle.Transform.LocalScale);

        _reticle.ScaleUp();
        _reticle.ScaleUp();
        AssertClose(new Vector3(0.2f), _reticle.Transform.LocalScale);
        _reticle.ScaleDown();
        AssertClose(new Vector3(0.1f), _reticle.Transform.LocalScale);

        // The smoothing pulls a scale-up back towards the target scale.
        _reticle.ScaleUp();
        Follow(Vector3.UnitZ, frames: 1);
        // One frame takes a twelfth of 0.1 off the doubled scale, leaving about 0.192, below the
        // bound of 0.195.
        Assert.InRange(_reticle.Transform.LocalScale.X, 0.1f, 0.2f - 0.005f);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
