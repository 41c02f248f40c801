/*
 * Builds a scene from JSON held in memory and checks what comes out of the content loader. One
 * test loads a valid yard, compares component values with the text, then runs the host to show
 * that the loaded agent and particle system really work. The other puts a single bad component
 * into a scene and expects one error that names its field.
 */
using System.Numerics;
using Avez.Engine.Content;
using Avez.Engine.Navigation;
using Avez.Engine.Rendering;

namespace Avez.Engine.Tests.Navigation;

/// <summary>Walkable areas, agents and particle systems written in scene files.</summary>
public sealed class NavigationContentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The scene is listed in scenes.json and stored under the matching path, so a test only
    /// supplies the text of Yard and then calls BuildScene("Yard"), which returns the errors found.
    /// </summary>
    private static ContentLibrary Library(string scene) => ContentLibrary.FromFiles(new Dictionary<string, string>
    {
        ["scenes.json"] = """{ "scenes": ["Yard"] }""",
        ["scenes/Yard.json"] = scene,
    }, new ContentRegistry());

    [Fact]
    public void A_scene_describes_its_walkable_area_an_agent_and_an_effect()
    {
        var library = Library("""
            { "objects": [
                { "name": "Yard", "components": [ { "$type": "NavGrid", "Origin": [-10, 0, -10], "CellSize": 0.5, "Width": 40, "Depth": 40,
                    "Blocked": [ { "X": 18, "Z": 0, "Width": 4, "Depth": 30 } ], "ObstacleLayers": 256 } ] },
                { "name": "Robot", "position": [-8, 0, -8], "components": [
                    { "$type": "NavMeshAgent", "Speed": 2, "StoppingDistance": 0.25, "Radius": 0.4, "UpdateRotation": false } ] },
                { "name": "Sparks", "components": [ { "$type": "ParticleSystem", "Duration": 2, "Looping": false, "RateOverTime": 0,
                    "Bursts": [ { "Time": 0, "Count": 12 } ], "Shape": "Sphere", "ShapeRadius": 0.5, "StartColor": "#FF8000",
                    "SizeOverLifetime": { "Keys": [ { "Time": 0, "Value": 1 }, { "Time": 1, "Value": 0 } ] },
                    "ColorOverLifetime": { "Start": [1, 1, 1, 1], "End": [1, 1, 1, 0] }, "SimulationSpace": "World" } ] }
            ] }
            """);

        Assert.Empty(library.BuildScene("Yard"));

        var grid = GameObject.Find("Yard")!.GetComponent<NavGrid>()!;
        // The rectangle covers columns 18 to 21 and rows 0 to 29. With the origin at -10 and
        // half-unit cells that is x from -1 to 1 and z from -10 to 5, leaving a gap only at z
        // above 5.
        Assert.Equal(new NavCellRect(18, 0, 4, 30), Assert.Single(grid.Blocked));
        Assert.Equal(1 << 8, grid.ObstacleLayers.Value);
        Assert.False(grid.IsWalkable(new Vector3(0f, 0f, 0f))); // cell (20, 20) is in the wall
        var agent = GameObject.Find("Robot")!.GetComponent<NavMeshAgent>()!;
        Assert.Equal(2f, agent.Speed);
        Assert.False(agent.UpdateRotation);
        var sparks = GameObject.Find("Sparks")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(ParticleEmitterShape.Sphere, sparks.Shape);
        Assert.Equal(2, sparks.SizeOverLifetime!.Keys.Count);

        // The burst is set for time 0, so a single frame must already show all 12 particles. The
        // rate is 0, so nothing else adds to the count.
        _host.Step();
        Assert.Equal(12, sparks.ParticleCount);
        _host.StepSeconds(1f);
        var spark = sparks.Particles[0];
        // Green comes from the 80 in #FF8000, which is 128 of 255. The gradient is white
        // throughout and only fades alpha, so green must come through unchanged.
        Assert.Equal(128f / 255f, spark.Color.G, 1e-4f);
        Assert.InRange(spark.Color.A, 0.7f, 0.85f); // a fifth of the way through a five-second life
        Assert.Equal(sparks.SizeOverLifetime.Evaluate(spark.NormalizedAge), spark.Size, 1e-4f);
        Assert.InRange(spark.Size, 0.5f, 0.99f);
        Assert.True(agent.SetDestination(new Vector3(8f, 0f, -8f)));
        // The way round the wall is about 31 units, or some 16 seconds at speed 2. The sparks need
        // at most 2 + 5 = 7 seconds to finish, which is why they can be checked after the walk.
        _host.StepUntil(() => agent.RemainingDistance <= agent.StoppingDistance, 1800, "the robot to walk round the wall");
        Assert.False(sparks.IsPlaying); // a two-second one-shot of five-second particles, long gone
    }

    public static TheoryData<string, string, string> Malformed => new()
    {
        // component, expected path, a piece of the message
        { """{ "$type": "NavGrid", "Width": 0 }""", "Width", "at least one cell" },
        { """{ "$type": "NavGrid", "CellSize": -1 }""", "CellSize", "above 0" },
        { """{ "$type": "NavGrid", "Blocked": [ { "X": 1, "Z": 1 } ] }""", "Blocked[0]", "width and a depth" },
        { """{ "$type": "ParticleSystem", "Duration": 1, "Bursts": [ { "Time": 1.5, "Count": 3 } ] }""", "Bursts[0].Time", "within the cycle" },
        { """{ "$type": "ParticleSystem", "MaxParticles": -4 }""", "MaxParticles", "-4" },
        { """{ "$type": "ParticleSystem", "ConeAngle": 120 }""", "ConeAngle", "0 to 90" },
        { """{ "$type": "ParticleSystem", "Shape": "Torus" }""", "Shape", "Torus" },
        { """{ "$type": "TrailRenderer", "Time": 0 }""", "Time", "longer than 0" },
        { """{ "$type": "TrailRenderer", "MinVertexDistance": -0.5 }""", "MinVertexDistance", "-0.5" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_bad_value_is_a_content_error_at_its_field(string component, string field, string message)
    {
        // In a raw string with two dollar signs only double braces interpolate, so the single
        // braces stay as JSON.
        var library = Library($$"""{ "objects": [ { "name": "A", "components": [ {{component}} ] } ] }""");

        var errors = library.BuildScene("Yard");

        // Exactly one error is allowed, so a bad value must not set off follow-up errors. Path and
        // message are matched by fragment, which leaves the surrounding wording free to change.
        var error = Assert.Single(errors);
        Assert.Contains(field, error.JsonPath);
        Assert.Contains(message, error.Message);
    }
}
