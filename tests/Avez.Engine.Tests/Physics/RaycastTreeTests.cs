/*
 * Compares world raycasts, which go through a tree of boxes, with answers worked out independently
 * of it. The first test fills a scene from a fixed seed, changes it after the tree has been built,
 * then casts about 1500 rays and checks each against a plain loop over the colliders. The second
 * moves one box and reads its shape before querying, to show that the read does not hide the move
 * from the world. In both, the queries follow the changes with no host step between, so the query
 * itself has to take them in.
 */
using System.Numerics;
using Avez.Engine.Physics;

namespace Avez.Engine.Tests.Physics;

/// <summary>The box tree must find exactly what testing every collider one by one finds.</summary>
public sealed class RaycastTreeTests
{
    [Fact]
    public void Raycasts_through_the_tree_find_the_same_nearest_hit_as_testing_every_collider()
    {
        using var host = new HeadlessHost();
        // The fixed seed makes the scene and the rays the same on each run. Draws are consumed in
        // order, so adding or removing a Range call shifts every value after it.
        var random = new Random(77);
        float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
        var colliders = new List<Collider>();
        for (var i = 0; i < 600; i++)
        {
            var go = new GameObject("c" + i);
            go.Transform.Position = new Vector3(Range(-40f, 40f), Range(0f, 10f), Range(-40f, 40f));
            go.Transform.Rotation = Rotations.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
            // Shapes alternate by index, 200 of each. Box indices are the multiples of three, so
            // the later loop in steps of three moves the boxes. Capsules keep their default size.
            Collider collider = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            if (collider is BoxCollider box)
                box.Size = new Vector3(Range(0.2f, 4f), Range(0.2f, 4f), Range(0.2f, 4f));
            else if (collider is SphereCollider sphere)
                sphere.Radius = Range(0.2f, 2f);
            colliders.Add(collider);
        }
        host.Step();
        Avez.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 1f); // the first query rebuilds the freshly filled tree
        // Then the tree changes under it: a third move, some go, a few come, so rebuilt, refitted and fresh leaves all meet.
        for (var i = 0; i < colliders.Count; i += 3)
            colliders[i].Transform.Position += new Vector3(Range(-5f, 5f), 0f, Range(-5f, 5f));
        // Runs from the end so that RemoveAt shifts only entries already passed. Starting at 599
        // in steps of 7 it takes out 86, and disabled colliders must leave the list too, or the
        // plain loop would still test them.
        for (var i = colliders.Count - 1; i >= 0; i -= 7)
        {
            colliders[i].Enabled = false;
            colliders.RemoveAt(i);
        }
        // With 20 newcomers the list ends at 600 - 86 + 20 = 534 colliders, matching what the
        // world should hold.
        for (var i = 0; i < 20; i++)
        {
            var go = new GameObject("late" + i);
            go.Transform.Position = new Vector3(Range(-40f, 40f), Range(0f, 10f), Range(-40f, 40f));
            colliders.Add(go.AddComponent<SphereCollider>());
        }

        // Directions are not normalised; the tree and the plain loop receive the same vector and
        // the same 60 limit, so their distances can be compared.
        var rays = new List<(Vector3 Origin, Vector3 Direction)>();
        for (var i = 0; i < 1500; i++)
            rays.Add((new Vector3(Range(-45f, 45f), Range(-1f, 11f), Range(-45f, 45f)), new Vector3(Range(-1f, 1f), Range(-0.5f, 0.5f), Range(-1f, 1f))));
        // Rays along the axes, the case where a slab test divides by zero.
        rays.Add((new Vector3(-50f, 2f, 0f), Vector3.UnitX));
        rays.Add((new Vector3(0f, 50f, 0f), -Vector3.UnitY));
        rays.Add((new Vector3(3f, 4f, -50f), Vector3.UnitZ));

        var hits = 0;
        foreach (var (origin, direction) in rays)
        {
            var found = Avez.Engine.Physics.Physics.Raycast(origin, direction, out var hit, 60f);
            // The reference answer: the closest hit over the whole list, starting from infinity so
            // that the first hit is taken.
            Collider? nearest = null;
            var best = float.PositiveInfinity;
            foreach (var c in colliders)
            {
                if (c.Raycast(new Ray(origin, direction), out var h, 60f) && h.Distance < best)
                {
                    best = h.Distance;
                    nearest = c;
                }
            }
            // Agreement on hit or miss comes first; past the continue below, nearest is therefore
            // not null and the failure message can use it.
            Assert.Equal(nearest is not null, found);
            if (!found)
                continue;
            hits++;
            // Two colliders may lie at practically the same distance, so a different collider
            // passes if its distance is within 0.0001 of the best.
            Assert.True(ReferenceEquals(nearest, hit.Collider) || MathF.Abs(best - hit.Distance) < 1e-4f,
                $"ray from {origin} along {direction}: the tree found {hit.Collider!.Name} at {hit.Distance}, the nearest is {nearest!.Name} at {best}");
        }
        // Keeps the comparison from passing on an empty result: of 1503 rays at least 300 must hit
        // and at least one must miss.
        Assert.InRange(hits, rays.Count / 5, rays.Count - 1);
    }

    /// <summary>
    /// The last name has no arm of its own in the switch below and falls to the default, as would
    /// any new name added here.
    /// </summary>
    public static TheoryData<string> ShapeReads => new() { "bounds", "closest point", "own raycast" };

    // Anything that asks a moved collider about its shape brings the shape up to date; the world's queries must
    // then still look for it where it is now, not where it was.
    [Theory]
    [MemberData(nameof(ShapeReads))]
    public void A_moved_collider_whose_shape_was_read_before_the_query_is_found_where_it_now_is(string read)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("box");
        go.Transform.Position = new Vector3(0f, 0f, 10f);
        var box = go.AddComponent<BoxCollider>();
        host.Step();
        // This query makes the world take in the box at its first place, so there is an old
        // position to go stale.
        Assert.True(Avez.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f));

        go.Transform.Position = new Vector3(20f, 0f, 10f);
        // Only the side effect of the read matters. The arms must share a type, so the raycast's
        // bool is turned into a vector and the result is dropped.
        _ = read switch
        {
            "bounds" => box.Bounds.Center,
            "closest point" => box.ClosestPoint(Vector3.Zero),
            _ => box.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, 50f) ? Vector3.One : Vector3.Zero,
        };

        // Both halves are needed: a stale entry would be found at x = 0, and a lost one would be
        // missed at x = 20.
        Assert.False(Avez.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f), "found where it was");
        Assert.True(Avez.Engine.Physics.Physics.Raycast(new Vector3(20f, 0f, 0f), Vector3.UnitZ, out var hit, 50f), "missed where it is");
        Assert.Same(box, hit.Collider);
    }
}
