/*
 * Checks how UI rectangles are computed from anchors, offsets and pivots, and where canvases place
 * them in the world. An anchor is a fraction of the parent's rectangle, and an offset is added to
 * it in the parent's units, with y pointing up. The first tests call the layout arithmetic
 * directly or on one element; later ones go through nested parents, cameras and world transforms.
 * AssertRect and AssertNear compare within a small tolerance.
 */
using System.Numerics;
using Avez.Engine.Rendering;
using Avez.Engine.UI;

namespace Avez.Engine.Tests.UI;

public sealed class RectLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own host,
    /// disposed of afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Placed away from zero and not square, so that a forgotten parent position or swapped axes
    /// would show.
    /// </summary>
    private static readonly Rect Parent = new(10f, 20f, 200f, 100f);

    /// <summary>
    /// Each corner is parent position + anchor × parent size + offset. Stretched and inset gives a
    /// minimum of (10 + 5, 20 + 6) and a maximum of (210 - 7, 120 - 8), so the size is 188 × 86.
    /// When the corners cross, with x from 160 to 60, the rectangle collapses to the midpoint, 110,
    /// with no width.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // name, anchorMin, anchorMax, offsetMin, offsetMax, expected rect
        { "fixed size at the centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(-20f, -10f), new(20f, 10f), new Rect(90f, 60f, 40f, 20f) },
        { "stretched with no offsets", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Rect(10f, 20f, 200f, 100f) },
        { "stretched and inset", Vector2.Zero, Vector2.One, new(5f, 6f), new(-7f, -8f), new Rect(15f, 26f, 188f, 86f) },
        { "bottom-left corner", Vector2.Zero, Vector2.Zero, new(2f, 3f), new(12f, 13f), new Rect(12f, 23f, 10f, 10f) },
        { "top-right corner", Vector2.One, Vector2.One, new(-30f, -20f), Vector2.Zero, new Rect(180f, 100f, 30f, 20f) },
        { "left half, full height", Vector2.Zero, new(0.5f, 1f), Vector2.Zero, Vector2.Zero, new Rect(10f, 20f, 100f, 100f) },
        { "horizontal band, fixed height", new(0f, 0.5f), new(1f, 0.5f), new(0f, -5f), new(0f, 5f), new Rect(10f, 65f, 200f, 10f) },
        { "corners crossed collapse to a line", Vector2.Zero, Vector2.One, new(150f, 0f), new(-150f, 0f), new Rect(110f, 20f, 0f, 100f) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_and_offsets_give_the_rectangle(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Rect expected)
    {
        var actual = RectTransform.Layout(Parent, anchorMin, anchorMax, offsetMin, offsetMax);
        AssertRect(expected, actual, name);
    }

    [Fact]
    public void Size_and_anchored_position_move_the_offsets_around_the_pivot()
    {
        var rt = new GameObject("e").AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0f, 1f); // top left
        rt.OffsetMin = new Vector2(0f, -10f);
        rt.OffsetMax = new Vector2(20f, 0f);
        // Growing from 20 × 10 to 40 × 30 keeps the pivot fixed. With the pivot at the top left,
        // the extra width goes right and the extra height goes down, so OffsetMin.Y falls from -10
        // to -30.
        rt.SizeDelta = new Vector2(40f, 30f);
        // The top-left corner stays put.
        Assert.Equal(new Vector2(0f, -30f), rt.OffsetMin);
        Assert.Equal(new Vector2(40f, 0f), rt.OffsetMax);
        Assert.Equal(new Vector2(0f, 0f), rt.AnchoredPosition);
        rt.AnchoredPosition = new Vector2(5f, -5f);
        Assert.Equal(new Vector2(40f, 30f), rt.SizeDelta);
        // The anchor is the parent's centre, (100, 70). Moving the pivot by (5, -5) puts the
        // top-left corner at (105, 65), and the 30 of height below it makes the bottom 35.
        AssertRect(new Rect(105f, 35f, 40f, 30f), rt.RectIn(new Rect(0f, 0f, 200f, 140f)), "moved");
    }

    [Fact]
    public void Place_puts_the_element_at_a_point_of_its_parent()
    {
        var rt = new GameObject("e").AddComponent<RectTransform>();
        // The first argument picks the parent's point, here (200, 0), and also acts as the
        // element's own pivot. The bottom-right corner lands at (190, 10), so a width of 50 starts
        // at x = 140.
        rt.Place(new Vector2(1f, 0f), new Vector2(-10f, 10f), new Vector2(50f, 20f));
        AssertRect(new Rect(140f, 10f, 50f, 20f), rt.RectIn(new Rect(0f, 0f, 200f, 100f)), "bottom right, inset 10");
    }

    [Fact]
    public void Nested_elements_lay_out_in_their_parent_up_to_the_canvas_skipping_objects_without_a_rectangle()
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(canvasObject.Transform, false);
        var panelRect = panel.AddComponent<RectTransform>();
        panelRect.AnchorMin = new Vector2(0.5f, 0f);
        panelRect.AnchorMax = new Vector2(1f, 0.5f);
        panelRect.OffsetMin = panelRect.OffsetMax = Vector2.Zero;
        var group = new GameObject("Group (no rectangle)");
        group.Transform.SetParent(panel.Transform, false);
        var bar = new GameObject("Bar");
        bar.Transform.SetParent(group.Transform, false);
        var barRect = bar.AddComponent<RectTransform>();
        // The group has no rectangle, so the inset of 10 applies to the panel's 400 × 300 and
        // leaves 380 × 280.
        barRect.Stretch(10f);

        var screen = new Rect(0f, 0f, 800f, 600f);
        AssertRect(new Rect(400f, 0f, 400f, 300f), panelRect.RectInCanvas(screen)!.Value, "panel");
        AssertRect(new Rect(410f, 10f, 380f, 280f), barRect.RectInCanvas(screen)!.Value, "bar");
        // No canvas stands above this object, so there is no rectangle to lay it out in, and the
        // result is null rather than an empty rectangle.
        Assert.Null(new GameObject("loose").AddComponent<RectTransform>().RectInCanvas(screen));
    }

    [Fact]
    public void A_screen_space_canvas_fills_its_cameras_view_at_the_plane_distance()
    {
        var cameraObject = new GameObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        cameraObject.Transform.Position = new Vector3(1f, 2f, 3f);
        // Facing +x puts the view's left side towards +z, which is why the left edge is expected
        // at a larger z.
        cameraObject.Transform.EulerAngles = new Vector3(0f, 90f, 0f); // looking along +x
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.WorldCamera = camera;
        canvas.PlaneDistance = 2f;

        // Half the view's height at distance 2 is 2 × tan 30° ≈ 1.155, and half its width is that
        // × 800 / 600 ≈ 1.54. The matrix maps canvas pixels onto this plane, whose centre is 2 in
        // front of the camera, at (3, 2, 3).
        var toWorld = canvas.CanvasToWorld(800, 600)!.Value;
        Assert.Equal(new Rect(0f, 0f, 800f, 600f), canvas.CanvasRect(800, 600));
        var centre = Vector3.Transform(new Vector3(400f, 300f, 0f), toWorld);
        AssertNear(new Vector3(3f, 2f, 3f), centre);
        // The top edge is on the top of the view, the left edge on the left of it.
        var top = Vector3.Transform(new Vector3(400f, 600f, 0f), toWorld);
        AssertNear(new Vector3(3f, 2f + 2f * MathF.Tan(MathF.PI / 6f), 3f), top);
        var left = Vector3.Transform(new Vector3(0f, 300f, 0f), toWorld);
        AssertNear(new Vector3(3f, 2f, 3f + 2f * MathF.Tan(MathF.PI / 6f) * 800f / 600f), left);
        // A round trip: a canvas point projected back through the camera must land on the same
        // pixel, with the plane distance as its depth.
        var onScreen = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(100f, 450f, 0f), toWorld), 800, 600);
        AssertNear(new Vector3(100f, 450f, 2f), onScreen, 0.01f);
    }

    [Fact]
    public void A_world_space_canvas_is_its_own_rectangle_around_its_pivot_at_its_transform()
    {
        var go = new GameObject("Canvas");
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        var rt = go.AddComponent<RectTransform>();
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(300f, 100f);
        go.Transform.Position = new Vector3(0f, 1f, 5f);
        go.Transform.LocalScale = new Vector3(0.01f);
        // The pivot is the local origin, so a width of 300 with pivot x 0.5 runs from -150 to 150.
        // The 800 × 600 screen size has no part in the result.
        AssertRect(new Rect(-150f, 0f, 300f, 100f), canvas.CanvasRect(800, 600), "world canvas");
        // Local (150, 100) scaled by 0.01 is (1.5, 1), then moved by the canvas position (0, 1,
        // 5).
        AssertNear(new Vector3(1.5f, 2f, 5f), Vector3.Transform(new Vector3(150f, 100f, 0f), canvas.CanvasToWorld(800, 600)!.Value));
    }

    [Fact]
    public void A_screen_space_canvas_without_a_camera_has_no_pose()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Assert.Null(canvas.CanvasToWorld(800, 600));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 80f)]
    [InlineData(TextAnchor.MiddleCenter, 40f, 40f)]
    [InlineData(TextAnchor.LowerRight, 80f, 0f)]
    [InlineData(TextAnchor.UpperRight, 80f, 80f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 40f)]
    public void Text_is_placed_in_its_rectangle_by_its_alignment(TextAnchor alignment, float x, float y)
    {
        // The free space is 100 - 20 = 80 on each axis, and alignment takes none, half or all of
        // it. The result is the text's bottom-left corner, so Upper gives y = 80.
        var origin = Text.Place(new Rect(0f, 0f, 100f, 100f), new Vector2(20f, 20f), alignment);
        Assert.Equal(new Vector2(x, y), origin);
    }

    private static void AssertRect(Rect expected, Rect actual, string name)
    {
        const float e = 1e-3f;
        Assert.True(MathF.Abs(expected.X - actual.X) < e && MathF.Abs(expected.Y - actual.Y) < e
            && MathF.Abs(expected.Width - actual.Width) < e && MathF.Abs(expected.Height - actual.Height) < e,
            $"{name}: expected {expected}, got {actual}");
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float e = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < e, $"expected {expected}, got {actual}");
}
