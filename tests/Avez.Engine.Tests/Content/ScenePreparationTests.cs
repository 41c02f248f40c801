/*
 * Compares building a scene directly with building it after PrepareScene, which does the work
 * ahead in steps that the caller drives by enumerating. Files sets up a chain in which the scene
 * names Magazine and Magazine names Bullet, so the order of template builds matters. The results
 * must match in objects and errors, and the build that follows must find its templates already
 * made.
 */
using Avez.Engine.Content;

namespace Avez.Engine.Tests.Content;

/// <summary>A scene prepared ahead (its file read, its templates built a step at a time) builds as it would have directly.</summary>
public sealed class ScenePreparationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // A template naming another, so the inner one must be built first.
    private const string Magazine = """{ "name": "Magazine", "components": [ { "$type": "Turret", "BulletTemplate": { "$template": "Bullet" } } ] }""";

    private static Dictionary<string, string> Files(string? bullet = null)
    {
        var files = ContentFixture.Files();
        files["templates/Magazine.json"] = Magazine;
        files["templates/Unused.json"] = """{ "name": "Unused" }""";
        // The replaced text must match the fixture's scene exactly. If it no longer does, Replace
        // changes nothing, Magazine is not named and the step count below falls short of 3.
        files["scenes/Range.json"] = ContentFixture.Scene.Replace("{ \"name\": \"Other\", \"components\": [ { \"$type\": \"Turret\" } ] }",
                "{ \"name\": \"Other\", \"components\": [ { \"$type\": \"Turret\", \"BulletTemplate\": { \"$template\": \"Magazine\" } } ] }", StringComparison.Ordinal);
        if (bullet is not null)
            files["templates/Bullet.json"] = bullet;
        return files;
    }

    /// <summary>
    /// The two bad rows break Bullet, the innermost template, so its errors must come through
    /// Magazine to the scene in the same way on both routes. The first value only labels the row.
    /// </summary>
    public static TheoryData<string, string?> Contents => new()
    {
        { "clean", null },
        { "a broken template two deep", """{ "name": "Bullet", "components": [ { "$type": "Turret", "Ammo": 1, "Ammo": 5 } ] }""" },
        { "a template that is not JSON", """{ "name": "Bullet", """ },
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void A_prepared_scene_builds_with_the_same_objects_and_errors_as_a_direct_build(string content, string? bullet)
    {
        _ = content;
        var direct = ContentFixture.Library(Files(bullet));
        var directErrors = Describe(direct.BuildScene("Range", Scenes.ActiveScene));
        var directRoots = Roots();

        var prepared = ContentFixture.Library(Files(bullet));
        // Count is what runs the steps, since the work is done as the sequence is enumerated.
        var steps = prepared.PrepareScene("Range").Count();
        var preparedErrors = Describe(prepared.BuildScene("Range", Scenes.ActiveScene));

        // The file, then Bullet before Magazine, one a step; Unused is not named by the scene.
        Assert.Equal(3, steps);
        Assert.Equal(directErrors, preparedErrors);
        Assert.Equal(bullet is null, directErrors.Length == 0);
        // Both builds add to the same active scene, so the prepared build's roots are those after
        // the first directRoots.Length.
        Assert.Equal(directRoots, Roots()[directRoots.Length..]);
    }

    [Fact]
    public void Preparing_builds_the_innermost_template_first_so_no_step_builds_two()
    {
        var library = ContentFixture.Library(Files());
        var builtPerStep = new List<int>();
        var before = TemplateRoots();
        foreach (var _ in library.PrepareScene("Range"))
        {
            var now = TemplateRoots();
            builtPerStep.Add(now - before);
            before = now;
        }
        // Reading the scene file builds no template, then Bullet and Magazine take a step each.
        // Had Magazine come first, it would have built Bullet within its own step, giving a 2.
        Assert.Equal([0, 1, 1], builtPerStep);
        Assert.Empty(library.BuildScene("Range", Scenes.ActiveScene));
        // The build itself adds no template root, so it used the prepared ones.
        Assert.Equal(before, TemplateRoots());
    }

    private int TemplateRoots() => _host.Loop.World.TemplateScene.RootCount;

    private static string[] Describe(IReadOnlyList<ContentError> errors) =>
        errors.Select(e => $"{e.File} {e.JsonPath}: {e.Message}").ToArray();

    /// <summary>
    /// Two builds never share objects, so roots are compared as text: name, component types in
    /// order and number of children. Field values are not covered.
    /// </summary>
    private static string[] Roots() =>
        Scenes.ActiveScene.GetRootGameObjects().Select(go => $"{go.Name} [{string.Join(", ", go.Components.Select(c => c.GetType().Name))}] children {go.Transform.ChildCount}").ToArray();
}
