/*
 * Builds a scene from JSON text held in memory and checks that UI and drawing components receive
 * their values. ContentLibrary reads the scene list, scene and assets from a dictionary of paths,
 * then BuildScene creates the objects in the current host. The test finds those objects by name or
 * path and compares their properties with the JSON. Layout and colour blending are also checked,
 * to show that the values work together.
 */
using System.Numerics;
using Avez.Engine.Content;
using Avez.Engine.Rendering;
using Avez.Engine.UI;

namespace Avez.Engine.Tests.UI;

public sealed class UiContentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The sprite refers to its texture by name, as the scene's images refer to the sprite, so
    /// these names must match across the documents.
    /// </summary>
    private const string Assets = """
        { "assets": [
            { "$type": "Texture2D", "name": "Dot", "width": 4, "height": 4, "pattern": "checker", "cells": 2 },
            { "$type": "Sprite", "name": "DotSprite", "texture": "Dot" }
        ] }
        """;

    /// <summary>
    /// WorldCamera names a scene object, but the property receives that object's Camera component.
    /// Vectors are written as arrays, enums by name, and colours as hex with an optional alpha pair
    /// at the end.
    /// </summary>
    private const string Scene = """
        { "objects": [
            { "name": "Camera", "components": [ { "$type": "Camera" } ] },
            { "name": "Hud", "components": [
                { "$type": "Canvas", "RenderMode": "ScreenSpaceCamera", "WorldCamera": { "$ref": "Camera" }, "PlaneDistance": 2.5, "SortingOrder": 3 } ],
              "children": [
                { "name": "Bar", "components": [
                    { "$type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 0], "OffsetMin": [10, 5], "OffsetMax": [-10, 25], "Pivot": [0, 0] },
                    { "$type": "Image", "Sprite": "DotSprite", "Color": "#FF000080", "Type": "Filled", "FillMethod": "Radial360", "FillOrigin": 2, "FillAmount": 0.5, "FillClockwise": false } ] },
                { "name": "Score", "components": [
                    { "$type": "RectTransform" },
                    { "$type": "Text", "Value": "Score 10", "FontSize": 32, "Alignment": "MiddleCenter", "FontName": "DejaVuSans-Bold", "Color": "#00FF00" } ] }
              ] },
            { "name": "Marker", "components": [ { "$type": "SpriteRenderer", "Sprite": "DotSprite", "Color": "#0000FF", "Billboard": true } ] },
            { "name": "Laser", "components": [ { "$type": "LineRenderer", "Positions": [[0, 0, 0], [0, 0, 10]], "Width": 0.05, "StartColor": "#FF0000", "EndColor": "#FF000000" } ] }
        ] }
        """;

    [Fact]
    public void Canvases_images_texts_sprites_and_lines_are_read_from_content()
    {
        // Keys act as file paths: the name Hud listed in scenes.json matches scenes/Hud.json, and
        // the same name is passed to BuildScene.
        var files = new Dictionary<string, string>
        {
            ["scenes.json"] = """{ "scenes": ["Hud"] }""",
            ["scenes/Hud.json"] = Scene,
            ["assets/ui.json"] = Assets,
        };
        var library = ContentLibrary.FromFiles(files, new ContentRegistry());
        // Errors from reading and from building are reported separately. Checking both first makes
        // a content mistake show up here rather than as a null object further down.
        Assert.Empty(library.Errors);
        Assert.Empty(library.BuildScene("Hud"));

        var canvas = GameObject.Find("Hud")!.GetComponent<Canvas>()!;
        Assert.Equal(RenderMode.ScreenSpaceCamera, canvas.RenderMode);
        Assert.Same(GameObject.Find("Camera")!.GetComponent<Camera>(), canvas.WorldCamera);
        Assert.Equal(2.5f, canvas.PlaneDistance);
        Assert.Equal(3, canvas.SortingOrder);

        var bar = GameObject.Find("Hud/Bar")!;
        var image = bar.GetComponent<Image>()!;
        Assert.Equal("DotSprite", image.Sprite!.Name);
        // The alpha pair 80 is hexadecimal for 128, hence 128 / 255 rather than exactly 0.5.
        Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f), image.Color);
        Assert.Equal((ImageType.Filled, FillMethod.Radial360, 2, 0.5f, false), (image.Type, image.FillMethod, image.FillOrigin, image.FillAmount, image.FillClockwise));
        var rect = bar.GetComponent<RectTransform>()!.RectInCanvas(canvas.CanvasRect(640, 480))!.Value;
        // The anchors span the bottom edge of a 640-wide canvas. x runs from 10 to 640 - 10 = 630,
        // a width of 620, and y from 5 to 25, a height of 20.
        Assert.Equal(new Rect(10f, 5f, 620f, 20f), rect);

        var text = GameObject.Find("Hud/Score")!.GetComponent<Text>()!;
        Assert.Equal(("Score 10", 32, TextAnchor.MiddleCenter, "DejaVuSans-Bold"), (text.Value, text.FontSize, text.Alignment, text.FontName));

        var sprite = GameObject.Find("Marker")!.GetComponent<SpriteRenderer>()!;
        Assert.True(sprite.Billboard);
        Assert.Equal(Color.Blue, sprite.Color);
        var line = GameObject.Find("Laser")!.GetComponent<LineRenderer>()!;
        Assert.Equal(new[] { Vector3.Zero, new Vector3(0, 0, 10) }, line.Positions);
        // Both ends are the same red, with alpha going from 1 to 0, so half way along the line
        // alpha is 0.5.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), line.ColorAt(0.5f));
    }
}
