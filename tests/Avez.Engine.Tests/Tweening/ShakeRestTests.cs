/*
 * Runs a half-second position shake for eight seeds and checks that the local position returns to
 * its exact starting value, with no tolerance.
 */
using System.Numerics;
using Avez.Engine.Tweening;

namespace Avez.Engine.Tests.Tweening;

public sealed class ShakeRestTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_shake_comes_to_rest_exactly_where_it_started_whatever_it_drew(int seed)
    {
        using var host = new HeadlessHost(seed: seed);
        var rig = new GameObject("Rig").Transform;
        var rest = new Vector3(0.3f, 1.7f, -2.1f);
        rig.LocalPosition = rest;

        var shake = rig.TweenShakePosition(0.5f, 0.5f, 20);
        host.StepUntil(() => !shake.IsActive, maxFrames: 60, "the shake to end");

        // A shake that drew no offset would pass the rest check trivially, so one drawn point must
        // be non-zero.
        Assert.NotEqual(Vector3.Zero, shake.Points[1]);
        Assert.Equal(rest, rig.LocalPosition);
    }
}
