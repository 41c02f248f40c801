/*
 * Loads the fixture content through a ContentLibrary and checks both outcomes: good content gives
 * live objects with their fields, references and assets set, and bad content gives errors that
 * carry a file, a JSON path and a message. Tests change the file set first, then open the library,
 * then call BuildScene, GetTemplate, GetAsset or LoadAll. BuildScene and LoadAll return their
 * errors, while the tests of single lookups expect null and read library.Errors. xUnit makes a new
 * instance for each test, so each has its own host, disposed at its end.
 */
using System.Numerics;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

namespace Avez.Engine.Tests.Content;

public sealed class ContentLoadingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_scene_binds_every_kind_of_field_and_resolves_references_templates_and_assets()
    {
        var library = ContentFixture.Library(ContentFixture.Files());
        var errors = library.BuildScene("Range");
        // Checked first, so that a content error is shown by its message and not as a null object
        // further down.
        Assert.Empty(errors);

        var baseObject = GameObject.Find("Base")!;
        var other = GameObject.Find("Other")!;
        var turret = baseObject.GetComponent<Turret>()!;
        Assert.Equal("Player", baseObject.Tag);
        Assert.Equal(new Vector3(1, 2, 3), baseObject.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), baseObject.Transform.LocalScale);
        // Compared to 3 decimals, because an angle that passes through a quaternion need not come
        // back exactly as 90.
        Assert.Equal(90f, baseObject.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(2.5f, turret.m_Damage);
        Assert.Equal(30, turret.Ammo);
        Assert.True(turret.Armed);
        Assert.Equal("north", turret.Label);
        Assert.Equal(DroneKind.Heavy, turret.Kind);
        Assert.Equal(new Vector3(0, 1, 0), turret.Offset);
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), turret.Tint);
        Assert.Equal(new[] { 1f, 2.5f, 10f }, turret.Ranges);
        Assert.Equal(new[] { 3, 4 }, turret.Slots);
        Assert.Same(other, turret.Target);
        // Target and Partner hold the same reference, to "Other"; the type of the field decides
        // whether the object or its Turret is bound.
        Assert.Same(other.GetComponent<Turret>(), turret.Partner);
        var barrel = baseObject.Transform.Find("Barrel")!;
        // The reference is the path from the scene root, "Base/Barrel", while Find above starts at
        // Base. Barrel is inactive, which must not stop the reference from resolving.
        Assert.Same(barrel, turret.Muzzle);
        Assert.False(barrel.GameObject.ActiveSelf);
        Assert.Equal("Bullet", turret.BulletTemplate!.Name);
        Assert.Equal(1, turret.BulletTemplate.GetComponent<Turret>()!.Ammo);
        Assert.Equal(0.9f, turret.Heat);
        // A mesh name can mean a built-in primitive, and the shared instance is bound, not a new
        // mesh.
        Assert.Same(Mesh.GetPrimitive(PrimitiveType.Cylinder), turret.Body);
        Assert.Equal("root", turret.Categories!.Name);
        Assert.Equal("leaf", Assert.Single(turret.Categories.Children).Name);

        var skin = turret.Skin!;
        // The colour is #FF8000, so the parts are 255/255, 128/255 and 0, with alpha 1 when no
        // alpha digits are given.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), skin.Color);
        Assert.Equal(2f, skin.GetFloat("_Glow"));
        var checker = skin.MainTexture!;
        Assert.Equal((8, 8), (checker.Width, checker.Height));
        // Squares are 4 pixels wide: (4, 0) lies in the next square along and differs from (0, 0),
        // while (4, 4) is one square along and one up, which gives the first colour again.
        Assert.NotEqual(checker.GetPixel(0, 0), checker.GetPixel(4, 0));
        Assert.Equal(checker.GetPixel(0, 0), checker.GetPixel(4, 4));

        // The event is on Base but its entry targets Other, so the count there must go from 0 to
        // 1.
        turret.OnFire.Invoke();
        Assert.Equal(1, other.GetComponent<Turret>()!.FireCount);
    }

    /// <summary>
    /// The library builds a template once and hands out the same root each time, so a change made
    /// to that root would show for later users; Instantiate gives a separate object with the same
    /// field values. An unknown name gives null, not an exception.
    /// </summary>
    [Fact]
    public void A_template_reference_shares_one_built_root_and_instantiating_it_copies_its_fields()
    {
        var library = ContentFixture.Library(ContentFixture.Files());
        var template = library.GetTemplate("Bullet")!;
        Assert.Same(template, library.GetTemplate("Bullet"));
        var copy = EngineObject.Instantiate(template);
        Assert.NotSame(template, copy);
        Assert.Equal(1, copy.GetComponent<Turret>()!.Ammo);
        Assert.Null(library.GetTemplate("Missing"));
    }

    /// <summary>
    /// Each row has one mistake, and its path leads to the key or entry at fault, counting from 0.
    /// A bad reference is reported at its $ref key, with the first part that was not found: 'B' for
    /// "B/C". Text that does not parse has no place in the tree, so its path is the root and the
    /// message gives the line.
    /// </summary>
    public static TheoryData<string, string, string, string> Malformed => new()
    {
        // name, scene text, expected path, a piece of the expected message
        { "syntax error", "{ \"objects\": [ { \"name\": } ] }", "$", "not valid JSON at line 1" },
        { "unknown type", """{ "objects": [ { "name": "A", "components": [ { "$type": "Nope" } ] } ] }""", "$.objects[0].components[0].$type", "'Nope'" },
        { "unknown field", """{ "objects": [ { "name": "A", "components": [ { "$type": "Turret", "m_Damgae": 1 } ] } ] }""", "$.objects[0].components[0].m_Damgae", "m_Damgae" },
        { "wrong value kind", """{ "objects": [ { "name": "A", "components": [ { "$type": "Turret", "m_Damage": "lots" } ] } ] }""", "$.objects[0].components[0].m_Damage", "\"lots\"" },
        { "bad enum member", """{ "objects": [ { "name": "A", "components": [ { "$type": "Turret", "Kind": "Giant" } ] } ] }""", "$.objects[0].components[0].Kind", "Giant" },
        { "missing reference", """{ "objects": [ { "name": "A", "components": [ { "$type": "Turret", "Target": { "$ref": "B/C" } } ] } ] }""", "$.objects[0].components[0].Target.$ref", "'B'" },
        { "missing template", """{ "objects": [ { "name": "A", "components": [ { "$type": "Turret", "BulletTemplate": { "$template": "Nope" } } ] } ] }""", "$.objects[0].components[0].BulletTemplate.$template", "Nope" },
        { "missing asset", """{ "objects": [ { "name": "A", "components": [ { "$type": "Turret", "Skin": "Velvet" } ] } ] }""", "$.objects[0].components[0].Skin", "Velvet" },
        { "unregistered type", """{ "objects": [ { "name": "A", "components": [ { "$type": "System.IO.File" } ] } ] }""", "$.objects[0].components[0].$type", "not a registered content type" },
        { "unknown object key", """{ "objects": [ { "name": "A", "colour": 1 } ] }""", "$.objects[0].colour", "colour" },
        { "bad scene event method", """{ "objects": [ { "name": "A", "components": [ { "$type": "Turret", "OnFire": [ { "target": "A", "component": "Turret", "method": "Explode" } ] } ] } ] }""", "$.objects[0].components[0].OnFire[0]", "Explode" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Each_malformed_scene_reports_its_own_error_with_file_and_path(string name, string scene, string path, string message)
    {
        var files = ContentFixture.Files();
        files["scenes/Range.json"] = scene;
        var library = ContentFixture.Library(files);

        var errors = library.BuildScene("Range");

        // Exactly one error may lie at or below the path; errors elsewhere do not count. For the
        // syntax error the path is "$", which begins all paths, so that row allows one error in
        // all.
        var error = Assert.Single(errors, e => e.JsonPath.StartsWith(path, StringComparison.Ordinal));
        Assert.True(error.File == "scenes/Range.json", name);
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// Loop names itself as its child, so building it would never end unless the library noticed
    /// that it was already building that template. The lookup gives null and the error is kept in
    /// Errors under the template's file.
    /// </summary>
    [Fact]
    public void A_template_that_contains_itself_is_an_error_not_a_stack_overflow()
    {
        var files = ContentFixture.Files();
        files["templates/Loop.json"] = """{ "name": "Loop", "children": [ { "template": "Loop" } ] }""";
        var library = ContentFixture.Library(files);

        Assert.Null(library.GetTemplate("Loop"));
        Assert.Contains(library.Errors, e => e.File == "templates/Loop.json" && e.Message.Contains("Loop"));
    }

    /// <summary>
    /// The third path looks harmless at its start: "sub" goes one level down, the first ".."
    /// returns to the content folder and the second leaves it. The second is absolute.
    /// </summary>
    [Theory]
    [InlineData("../secret.png")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/../../x.png")]
    public void An_asset_file_that_leaves_the_content_folder_is_refused(string file)
    {
        var files = ContentFixture.Files();
        // With two dollar signs only double braces are filled in, so the single braces stay as
        // JSON.
        files["assets/bad.json"] = $$"""{ "assets": [ { "$type": "Texture2D", "name": "Leak", "file": "{{file}}" } ] }""";
        var library = ContentFixture.Library(files);

        Assert.Null(library.GetAsset<Texture2D>("Leak"));
        Assert.Contains(library.Errors, e => e.File == "assets/bad.json" && e.Message.Contains("outside the content folder"));
    }

    [Fact]
    public void Loading_everything_reports_every_error_not_only_the_first()
    {
        var files = ContentFixture.Files();
        // Both mistakes are in one object, so loading must go on past the component of unknown
        // type to find the bad Ammo in the next one. Broken is also absent from the scene list,
        // which is an error of its own, hence the Contains checks below.
        files["scenes/Broken.json"] = """{ "objects": [ { "name": "A", "components": [ { "$type": "Nope" }, { "$type": "Turret", "Ammo": "x" } ] } ] }""";
        files["templates/Bad.json"] = """{ "name": "Bad", "layer": "NoSuchLayer" }""";
        var library = ContentFixture.Library(files);

        var errors = library.LoadAll();

        Assert.Contains(errors, e => e.File == "scenes/Broken.json" && e.JsonPath.EndsWith("$type", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.File == "scenes/Broken.json" && e.JsonPath.EndsWith("Ammo", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.File == "templates/Bad.json" && e.JsonPath == "$.layer");
        Assert.DoesNotContain(errors, e => e.File == "scenes/Range.json");
        // A check run leaves nothing behind in the running world.
        Assert.Null(GameObject.Find("Base"));
    }

    /// <summary>
    /// An object made in code must show no differences from the template with the same content.
    /// Ammo and the position are then changed on the built side only, and both must be reported,
    /// which shows that the comparison covers fields and transforms and does not stop at the first
    /// difference.
    /// </summary>
    [Fact]
    public void A_tree_built_in_code_equals_the_one_loaded_from_content()
    {
        var library = ContentFixture.Library(ContentFixture.Files());
        var loaded = library.GetTemplate("Bullet")!;

        var built = new GameObject("Bullet");
        built.AddComponent<Turret>().Ammo = 1;
        Assert.Empty(ObjectTreeComparer.Differences(built, loaded));

        built.GetComponent<Turret>()!.Ammo = 2;
        built.Transform.LocalPosition = new Vector3(0, 1, 0);
        var differences = ObjectTreeComparer.Differences(built, loaded);
        Assert.Contains(differences, d => d.Contains("Turret.Ammo"));
        Assert.Contains(differences, d => d.Contains("position"));
    }
}
