/*
 * Checks how blend trees share weight between clips, for one parameter and for two, and how a tree
 * behaves as an animator state. The tests build a controller, hand it to Play for a fresh object
 * with a probe and an animator, set parameters, step the shared 0.125 s host and read the result.
 * Marker clips make a weight readable: the number given to a marker is the index under which the
 * probe reports it.
 */
using Avez.Engine.Animation;

namespace Avez.Engine.Tests.Animation;

public sealed class BlendTreeTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.125f);

    public void Dispose() => _host.Dispose();

    private (Animator Animator, BlendProbe Probe) Play(AnimatorController controller)
    {
        var go = new GameObject("Robot");
        var probe = go.AddComponent<BlendProbe>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, probe);
    }

    /// <summary>
    /// Sorted by threshold the clips run 1 at -1, 0 at 0 and 2 at 2, so the marker numbers follow
    /// neither the order of the thresholds nor their values.
    /// </summary>
    private static AnimatorController Linear()
    {
        var c = new AnimatorController("Speed");
        c.AddParameter("move", AnimatorControllerParameterType.Float);
        // Added out of threshold order on purpose: the tree sorts them.
        c.AddState("Move", BlendTree.Simple1D("move").Add(Clips.Marker(0), 0f).Add(Clips.Marker(1), -1f).Add(Clips.Marker(2), 2f));
        return c;
    }

    [Theory]
    [InlineData(-5f, 0f, 1f, 0f)]     // below the lowest threshold: held at that end
    [InlineData(-1f, 0f, 1f, 0f)]
    [InlineData(-0.5f, 0.5f, 0.5f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(1.5f, 0.25f, 0f, 0.75f)]
    [InlineData(2f, 0f, 0f, 1f)]
    [InlineData(9f, 0f, 0f, 1f)]      // above the highest
    public void A_1D_tree_shares_the_weight_between_the_two_thresholds_around_the_value(float move, float w0, float w1, float w2)
    {
        var (animator, probe) = Play(Linear());
        // A value of 1.5 lies between the thresholds 0 and 2, three quarters of the way up, so
        // clip 2 gets 0.75, clip 0 gets 0.25 and clip 1 nothing.
        animator.SetFloat("move", move);

        _host.Step(2);

        Assert.Equal(w0, probe.W0, 4);
        Assert.Equal(w1, probe.W1, 4);
        Assert.Equal(w2, probe.W2, 4);
    }

    // Idle at the centre, walks forward, right, back and left: a ground robot's locomotion.
    private static AnimatorController Directional(bool withCentre = true)
    {
        var c = new AnimatorController("Walker");
        c.AddParameter("velx", AnimatorControllerParameterType.Float);
        c.AddParameter("vely", AnimatorControllerParameterType.Float);
        var tree = BlendTree.FreeformDirectional2D("velx", "vely");
        // Leaving out the centre does not renumber the others: clips 1 to 4 keep their probe
        // indices and index 0 simply stays at zero.
        if (withCentre)
            tree.Add(Clips.Marker(0), 0f, 0f);
        tree.Add(Clips.Marker(1), 0f, 1f).Add(Clips.Marker(2), 1f, 0f).Add(Clips.Marker(3), 0f, -1f).Add(Clips.Marker(4), -1f, 0f);
        c.AddState("Locomotion", tree);
        return c;
    }

    /// <summary>
    /// Each row holds velx, vely and the expected weights by marker number: centre, forward, right,
    /// back, left.
    /// </summary>
    public static TheoryData<float, float, float[]> DirectionalCases => new()
    {
        { 0f, 0f, [1f, 0f, 0f, 0f, 0f] },
        { 0f, 1f, [0f, 1f, 0f, 0f, 0f] },
        { 1f, 0f, [0f, 0f, 1f, 0f, 0f] },
        { 0f, -1f, [0f, 0f, 0f, 1f, 0f] },
        { -1f, 0f, [0f, 0f, 0f, 0f, 1f] },
        { 0.5f, 0f, [0.5f, 0f, 0.5f, 0f, 0f] },                    // half way out to the right
        { 0.70710678f, 0.70710678f, [0f, 0.5f, 0.5f, 0f, 0f] },    // between forward and right, at walking speed
        { 0f, 3f, [0f, 1f, 0f, 0f, 0f] },                          // faster than any clip: still all forward
    };

    [Theory]
    [MemberData(nameof(DirectionalCases))]
    public void A_2D_directional_tree_gives_each_clip_its_own_point_and_blends_the_neighbours_between(float x, float y, float[] expected)
    {
        var (animator, probe) = Play(Directional());
        animator.SetFloat("velx", x);
        animator.SetFloat("vely", y);

        _host.Step(2);

        var weights = probe.Weights;
        // Compared one by one with a small tolerance, so that a failure names the clip and prints
        // the whole set of weights.
        for (var i = 0; i < expected.Length; i++)
            Assert.True(MathF.Abs(expected[i] - weights[i]) < 1e-4f, $"clip {i}: expected {expected[i]}, got {weights[i]} ({string.Join(", ", weights)})");
    }

    [Fact]
    public void Without_a_centre_clip_the_centre_is_shared_evenly()
    {
        // No parameter is set, so both keep their default of zero and the tree is sampled at the
        // exact centre, equally far from its four clips.
        var (_, probe) = Play(Directional(withCentre: false));

        _host.Step(2);

        Assert.Equal([0f, 0.25f, 0.25f, 0.25f, 0.25f], probe.Weights.Select(w => MathF.Round(w, 4)));
    }

    [Fact]
    public void A_2D_tree_weights_stay_between_0_and_1_and_sum_to_1_everywhere()
    {
        var (animator, probe) = Play(Directional());
        // The animator gets one frame to start; after that a single step per point is enough for
        // new parameters to show in the weights.
        _host.Step();
        // Steps of 0.25 are exact in binary, so the loop really reaches 2 and covers 17 by 17
        // points, many of them outside the ring of clips.
        for (var x = -2f; x <= 2f; x += 0.25f)
        {
            for (var y = -2f; y <= 2f; y += 0.25f)
            {
                animator.SetFloat("velx", x);
                animator.SetFloat("vely", y);
                _host.Step();
                var weights = probe.Weights;
                // The margin of 1e-5 on both sides lets float rounding through, not a real
                // negative or oversized weight.
                Assert.True(weights.All(w => w >= -1e-5f && w <= 1f + 1e-5f), $"({x}, {y}): {string.Join(", ", weights)}");
                Assert.Equal(1f, weights.Sum(), 4);
            }
        }
    }

    [Fact]
    public void Clips_of_different_lengths_in_a_tree_play_in_step_on_one_normalised_time()
    {
        var c = new AnimatorController("Gait");
        c.AddParameter("move", AnimatorControllerParameterType.Float);
        var walk = Clips.Slide("Walk", WrapMode.Loop, 0f, 10f, length: 1f);
        var run = Clips.Slide("Run", WrapMode.Loop, 0f, 10f, length: 2f);
        c.AddState("Gait", BlendTree.Simple1D("move").Add(walk, 0f).Add(run, 1f));
        var (animator, _) = Play(c);
        // Equal weights give the state a length of 0.5 * 1 + 0.5 * 2 = 1.5 s.
        animator.SetFloat("move", 0.5f);

        _host.Step(6); // 0.75 s of a state 1.5 s long: both clips half way

        Assert.Equal(0.5f, animator.CurrentNormalizedTime, 4);
        Assert.Equal(1.5f, animator.GetCurrentStateInfo().Length, 4);
        // Both clips stand at 5 when they share one normalised time. Running on their own seconds
        // they would be at 7.5 and 3.75 and blend to 5.625.
        Assert.Equal(5f, animator.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_tree_follows_its_parameter_from_frame_to_frame_and_crossfades_like_any_state()
    {
        var c = Linear();
        c.AddParameter("stop", AnimatorControllerParameterType.Trigger);
        c.AddState("Still", Clips.Marker(4));
        c.FindState("Move")!.AddTransition("Still").When("stop", AnimatorConditionMode.If).Fading(0.5f);
        var (animator, probe) = Play(c);
        animator.SetFloat("move", 2f);
        _host.Step(2);
        Assert.Equal(1f, probe.W2, 4);

        // The jump from 2 to 0 moves the whole weight in one frame; the tree does not smooth its
        // parameter.
        animator.SetFloat("move", 0f);
        _host.Step();
        Assert.Equal(1f, probe.W0, 4);

        animator.SetTrigger("stop");
        _host.Step(3); // the transition fires, then 0.25 of 0.5 s fade
        // The target state already counts as the current one during the fade, while the outgoing
        // tree still supplies half of the weight through clip 0.
        Assert.Equal("Still", animator.CurrentStateName);
        Assert.Equal(0.5f, probe.W4, 3);
        Assert.Equal(0.5f, probe.W0, 3);
    }
}
