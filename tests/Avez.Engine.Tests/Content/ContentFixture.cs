/*
 * Supplies the content that the tests load: a small in-memory set of JSON files keyed by content
 * path, and the component types those files name. Files gives the set, and Library registers the
 * types and opens the set as a ContentLibrary; a test changes or adds entries in between to bring
 * about its case. The scene names the template and the material, and the material names the
 * texture, so building that one scene goes through all of them.
 */
using System.Numerics;
using Avez.Engine.Content;
using Avez.Engine.Rendering;

namespace Avez.Engine.Tests.Content;

public enum DroneKind
{
    Scout,
    Heavy,
}

[Serializable]
public sealed class CategoryRecord
{
    public string Name = "";
    public List<CategoryRecord> Children = new();
}

public sealed class Turret : Behaviour
{
    public float m_Damage = 1f;
    public int Ammo;
    public bool Armed;
    public string Label = "";
    public DroneKind Kind;
    public Vector3 Offset;
    public Color Tint = Color.White;
    public Quaternion Aim = Quaternion.Identity;
    public List<float> Ranges = new();
    public int[] Slots = Array.Empty<int>();
    /// <summary>
    /// Null in content is accepted for Target, Skin and Categories, but is an error for Ranges,
    /// Slots, Label and OnFire, which are declared without a question mark; changing an annotation
    /// here can change test results.
    /// </summary>
    public GameObject? Target;
    public Turret? Partner;
    public Transform? Muzzle;
    public GameObject? BulletTemplate;
    public Material? Skin;
    public Mesh? Body;
    public CategoryRecord? Categories;
    public SceneEvent OnFire = new();
    [SerializeField] private float _heat = 0.5f;
    public float Heat => _heat;
    public int FireCount;

    /// <summary>
    /// Counting lets a test see that a scene event reached this very component.
    /// </summary>
    public void Fire() => FireCount++;
}

internal static class ContentFixture
{
    public static ContentRegistry Registry()
    {
        var registry = new ContentRegistry();
        registry.Register<Turret>();
        registry.Register<CategoryRecord>();
        registry.Register<Roster>();
        return registry;
    }

    public static ContentLibrary Library(Dictionary<string, string> files) => ContentLibrary.FromFiles(files, Registry());

    /// <summary>
    /// The texture is 8 pixels wide with 2 cells a side, so each square is 4 pixels, and Hull finds
    /// it by name.
    /// </summary>
    public const string Assets = """
        { "assets": [
            { "$type": "Texture2D", "name": "Checker", "width": 8, "height": 8, "pattern": "checker", "cells": 2 },
            { "$type": "Material", "name": "Hull", "color": "#FF8000", "mainTexture": "Checker", "floats": { "_Glow": 2 } },
        ] }
        """;

    public const string Bullet = """
        // a bullet: one object with a turret on it, to show templates are copied
        { "name": "Bullet", "components": [ { "$type": "Turret", "Ammo": 1 } ] }
        """;

    /// <summary>
    /// Base refers to Other, which comes later in the file, so references must resolve across the
    /// whole scene. The trailing commas must be accepted too.
    /// </summary>
    public const string Scene = """
        {
          "objects": [
            {
              "name": "Base", "tag": "Player", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
              "components": [
                {
                  "$type": "Turret", "m_Damage": 2.5, "Ammo": 30, "Armed": true, "Label": "north", "Kind": "Heavy",
                  "Offset": [0, 1, 0], "Tint": [0.5, 0.25, 1, 1], "Aim": [0, 45, 0], "Ranges": [1, 2.5, 10],
                  "Slots": [3, 4], "Target": { "$ref": "Other" }, "Partner": { "$ref": "Other" },
                  "Muzzle": { "$ref": "Base/Barrel" }, "BulletTemplate": { "$template": "Bullet" },
                  "Skin": "Hull", "Body": "Cylinder", "_heat": 0.9,
                  "Categories": { "Name": "root", "Children": [ { "Name": "leaf" } ] },
                  "OnFire": [ { "target": "Other", "component": "Turret", "method": "Fire" } ],
                },
              ],
              "children": [ { "name": "Barrel", "active": false } ],
            },
            { "name": "Other", "components": [ { "$type": "Turret" } ] },
          ],
        }
        """;

    /// <summary>
    /// Each call makes a new dictionary, so a test can change its entries without touching
    /// another's.
    /// </summary>
    public static Dictionary<string, string> Files() => new()
    {
        ["scenes.json"] = """{ "scenes": ["Range"] }""",
        ["scenes/Range.json"] = Scene,
        ["templates/Bullet.json"] = Bullet,
        ["assets/common.json"] = Assets,
    };
}

/// <summary>A component whose own check walks its list, as game types do.</summary>
public sealed class Roster : Behaviour, IContentValidated
{
    public List<string> Names = new();

    public void ValidateContent(IContentProblems problems)
    {
        // Names and its entries are read without a null test, so this depends on the loader
        // refusing nulls first. For ["a", ""] it reports one problem, at Names[1].
        for (var i = 0; i < Names.Count; i++)
        {
            if (Names[i].Length == 0)
                problems.Report($"Names[{i}]", "a name may not be empty");
        }
    }
}
