/*
 * Checks the rules that go beyond valid JSON: keys given twice, nulls, the match between the scene
 * list and the scene files, checks added to the registry, and tags defined for each loop. Most
 * tests change one entry of the fixture's files, open a library and compare the path and message
 * of the errors from BuildScene or LoadAll. Counts are checked as well as contents, so one mistake
 * must not bring a trail of further errors where a test forbids it.
 */
using Avez.Engine.Content;

namespace Avez.Engine.Tests.Content;

/// <summary>What loads without a word but then goes wrong in play must be a content error at its path.</summary>
public sealed class ContentValidationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Wraps one component in a scene with a single object, so its path is
    /// $.objects[0].components[0] in all tests that use this.
    /// </summary>
    private static string SceneWith(string component) => $$"""{ "objects": [ { "name": "A", "components": [ {{component}} ] } ] }""";

    /// <summary>
    /// Covers a component field, an object key, the root of a scene, the scene list, a template and
    /// an asset. Some rows repeat the same value, as with "children", because the repeat is the
    /// error even when both values agree.
    /// </summary>
    public static TheoryData<string, string, string, string> GivenTwice => new()
    {
        // file, its text, the expected path, the key
        { "scenes/Range.json", SceneWith("""{ "$type": "Turret", "Ammo": 1, "Ammo": 2 }"""), "$.objects[0].components[0].Ammo", "Ammo" },
        { "scenes/Range.json", """{ "objects": [ { "name": "A", "children": [ { "name": "B" } ], "children": [ { "name": "B" } ] } ] }""", "$.objects[0].children", "children" },
        { "scenes/Range.json", """{ "objects": [], "objects": [] }""", "$.objects", "objects" },
        { "scenes.json", """{ "scenes": ["Range"], "scenes": ["Range"] }""", "$.scenes", "scenes" },
        { "templates/Bullet.json", """{ "name": "Bullet", "name": "Shell" }""", "$.name", "name" },
        { "assets/common.json", """{ "assets": [ { "$type": "Material", "name": "Hull", "color": "#FF0000", "color": "#00FF00" } ] }""", "$.assets[0].color", "color" },
    };

    [Theory]
    [MemberData(nameof(GivenTwice))]
    public void A_key_given_twice_in_one_object_is_an_error_at_its_path(string file, string text, string path, string key)
    {
        var files = ContentFixture.Files();
        files[file] = text;
        var library = ContentFixture.Library(files);

        var errors = library.LoadAll();

        // Filtered by message because other errors may follow: when Bullet is not built, the scene
        // that names it reports that as well.
        var error = Assert.Single(errors, e => e.Message.Contains("given twice"));
        Assert.Equal((file, path), (error.File, error.JsonPath));
        Assert.Contains($"'{key}'", error.Message);
    }

    [Fact]
    public void A_template_with_a_key_given_twice_is_not_built_and_each_scene_using_it_says_so()
    {
        var files = ContentFixture.Files();
        files["templates/Bullet.json"] = """{ "name": "Bullet", "components": [ { "$type": "Turret", "Ammo": 1, "Ammo": 5 } ] }""";
        var library = ContentFixture.Library(files);

        // Asking for the template first means its build has already failed when the scene needs
        // it, and the scene must still report an error at its own reference.
        Assert.Null(library.GetTemplate("Bullet"));
        Assert.Contains(library.BuildScene("Range"), e => e.JsonPath.EndsWith("BulletTemplate.$template", StringComparison.Ordinal));
        // A second build of the same scene reports it again instead of passing.
        Assert.NotEmpty(library.BuildScene("Range"));
    }

    /// <summary>
    /// Covers a null list, array, event and string, and nulls inside a nested record and inside
    /// lists. A null entry is reported with its index, so [ "a", null ] gives Names[1], and the
    /// message names the element type that was expected.
    /// </summary>
    public static TheoryData<string, string, string> Nulls => new()
    {
        // component entry, the expected path, a piece of the message
        { """{ "$type": "Turret", "Ranges": null }""", "$.objects[0].components[0].Ranges", "expected an array (write [] for none), found null" },
        { """{ "$type": "Turret", "Slots": null }""", "$.objects[0].components[0].Slots", "found null" },
        { """{ "$type": "Turret", "OnFire": null }""", "$.objects[0].components[0].OnFire", "found null" },
        { """{ "$type": "Turret", "Label": null }""", "$.objects[0].components[0].Label", "found null" },
        { """{ "$type": "Turret", "Categories": { "Name": "r", "Children": null } }""", "$.objects[0].components[0].Categories.Children", "found null" },
        { """{ "$type": "Turret", "Categories": { "Name": "r", "Children": [ null ] } }""", "$.objects[0].components[0].Categories.Children[0]", "expected a CategoryRecord, found null" },
        { """{ "$type": "Roster", "Names": null }""", "$.objects[0].components[0].Names", "found null" },
        { """{ "$type": "Roster", "Names": [ "a", null ] }""", "$.objects[0].components[0].Names[1]", "expected a string, found null" },
    };

    [Theory]
    [MemberData(nameof(Nulls))]
    public void Null_where_a_list_or_a_value_is_needed_is_an_error_and_no_type_check_throws(string component, string path, string message)
    {
        var files = ContentFixture.Files();
        files["scenes/Range.json"] = SceneWith(component);
        var library = ContentFixture.Library(files);

        var errors = library.BuildScene("Range");

        // One error in all: the Roster rows would fail here if its own check ran over the null and
        // its exception were added as a second error.
        var error = Assert.Single(errors);
        Assert.Equal(path, error.JsonPath);
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// Target and Skin refer to engine objects, and Categories is a plain record allowed to be null
    /// by its question mark. The same record type as an entry of Children refuses null, so the
    /// declaration decides and not the type.
    /// </summary>
    [Fact]
    public void Null_stays_allowed_for_an_object_reference_and_a_field_declared_nullable()
    {
        var files = ContentFixture.Files();
        files["scenes/Range.json"] = SceneWith("""{ "$type": "Turret", "Target": null, "Skin": null, "Categories": null }""");
        var library = ContentFixture.Library(files);

        Assert.Empty(library.BuildScene("Range"));
        Assert.Null(GameObject.Find("A")!.GetComponent<Turret>()!.Categories);
    }

    /// <summary>
    /// The list and the files are checked against each other in both directions. Extra has a file
    /// but no listing and is reported at its file; Gone is listed at index 1 without a file and is
    /// reported at that entry. The count of 2 shows that Range, which has both, adds nothing.
    /// </summary>
    [Fact]
    public void A_scene_file_missing_from_the_scene_list_and_a_listed_scene_without_a_file_are_errors()
    {
        var files = ContentFixture.Files();
        files["scenes/Extra.json"] = """{ "objects": [] }""";
        files["scenes.json"] = """{ "scenes": ["Range", "Gone"] }""";
        var library = ContentFixture.Library(files);

        var errors = library.LoadAll();

        Assert.Contains(errors, e => e.File == "scenes/Extra.json" && e.Message.Contains("not in the scene list"));
        Assert.Contains(errors, e => (e.File, e.JsonPath) == ("scenes.json", "$.scenes[1]") && e.Message.Contains("scenes/Gone.json"));
        Assert.Equal(2, errors.Count);
    }

    [Fact]
    public void A_scene_check_reports_at_the_entry_that_made_the_object_and_a_throwing_check_is_an_error()
    {
        // The registry is made here because the checks must be on it before the library is opened;
        // the fixture's Library would make its own.
        var registry = ContentFixture.Registry();
        registry.RegisterSceneCheck((roots, problems) =>
        {
            foreach (var root in roots)
            {
                foreach (var turret in root.GetComponentsInChildren<Turret>(includeInactive: true))
                {
                    // The check passes only the object. The library finds the entry that made it:
                    // C is the first child of the second root, so the path is
                    // $.objects[1].children[0], without the component.
                    if (turret.Ammo < 0)
                        problems.Report(turret.GameObject, "negative ammo");
                }
            }
        });
        // A check that throws belongs to no object, so its error is at "$". It must not lose what
        // the check before it found, and both errors are expected.
        registry.RegisterSceneCheck((_, _) => throw new InvalidOperationException("boom"));
        var files = ContentFixture.Files();
        files["scenes/Range.json"] = """
            { "objects": [ { "name": "A" }, { "name": "B", "children": [ { "name": "C", "components": [ { "$type": "Turret", "Ammo": -1 } ] } ] } ] }
            """;
        var library = ContentLibrary.FromFiles(files, registry);

        var errors = library.BuildScene("Range");

        Assert.Contains(errors, e => e.JsonPath == "$.objects[1].children[0]" && e.Message == "negative ammo");
        Assert.Contains(errors, e => e.JsonPath == "$" && e.Message.Contains("boom"));
        Assert.Equal(2, errors.Count);
    }

    /// <summary>
    /// The registry outlives the host it was made under. With the setup registered, the tag must
    /// exist when a library is opened under the later host, giving 0 errors; without it the tag is
    /// unknown there, giving 1.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_registry_made_in_an_earlier_loop_defines_its_tags_in_each_loop_that_opens_a_library(bool setUp, int errorCount)
    {
        var registry = ContentFixture.Registry();
        if (setUp)
            registry.RegisterLoopSetup(() => TagRegistry.Define("Bunker"));
        // The first host is closed before the next one opens. Dispose closes it again after the
        // test, so HeadlessHost has to accept a second call.
        _host.Dispose();
        using var later = new HeadlessHost();
        var files = ContentFixture.Files();
        files["scenes/Range.json"] = """{ "objects": [ { "name": "Door", "tag": "Bunker" } ] }""";

        var errors = ContentLibrary.FromFiles(files, registry).BuildScene("Range");

        Assert.Equal(errorCount, errors.Count(e => e.Message.Contains("the tag 'Bunker' is not defined")));
        Assert.Equal(errorCount, errors.Count);
    }
}
