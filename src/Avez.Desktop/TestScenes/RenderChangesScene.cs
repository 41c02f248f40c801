using System.Numerics;
using Avez.Engine;
using Avez.Engine.Rendering;

namespace Avez.Desktop;

/// <summary>
/// A row of unlit cubes of one mesh and one material (one instanced draw), changed after a few frames, when the
/// renderer has long grouped them (<c>--scene RenderChanges</c>), one change a frame: the second is disabled, the
/// first takes another material, the third goes to a layer the camera does not draw, the fourth moves up, and the
/// fifth, of a material of its own, changes that material's colour. The camera looks along +z from the origin over a plain background.
/// </summary>
public static class RenderChangesScene
{
    public const string Name = "RenderChanges";

    /// <summary>The frame whose Update makes the first change; one more comes each frame, the last at <see cref="LastChangeFrame"/>.</summary>
    public const int ChangeFrame = 6;

    public const int LastChangeFrame = ChangeFrame + 4;

    public const float FieldOfView = 60f;
    public const int HiddenLayer = 5;

    public static readonly Color Background = new(0.2f, 0.2f, 0.2f);
    public static readonly Color Shared = new(0.9f, 0.1f, 0.1f);
    public static readonly Color Swapped = new(0.1f, 0.2f, 0.9f);
    public static readonly Color OwnBefore = new(0.9f, 0.9f, 0.1f);
    public static readonly Color OwnAfter = new(0.1f, 0.9f, 0.2f);

    /// <summary>Where each cube stands before the changes (and the fourth's place after it moved).</summary>
    public static readonly Vector3[] Places = [new(-4f, 0f, 12f), new(-2f, 0f, 12f), new(0f, 0f, 12f), new(2f, 0f, 12f), new(4f, 0f, 12f)];

    public static readonly Vector3 Moved = new(2f, 3f, 12f);

    /// <summary>A point's place on the screen as fractions of the width and height from the top left.</summary>
    public static Vector2 ScreenFraction(Vector3 point, float aspect)
    {
        var f = 1f / MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        return new Vector2((point.X / point.Z * f / aspect + 1f) * 0.5f, (1f - point.Y / point.Z * f) * 0.5f);
    }

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = TagRegistry.MainCamera };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;
        camera.FieldOfView = FieldOfView;
        camera.CullingMask = new LayerMask(~(1 << HiddenLayer));

        var shared = new Material("Shared", "Unlit") { Color = Shared };
        var cubes = new MeshRenderer[Places.Length];
        for (var i = 0; i < Places.Length; i++)
        {
            var go = new GameObject($"Cube {i}");
            go.AddComponent<MeshFilter>().Mesh = Mesh.GetPrimitive(PrimitiveType.Cube);
            cubes[i] = go.AddComponent<MeshRenderer>();
            cubes[i].Material = i == Places.Length - 1 ? new Material("Own", "Unlit") { Color = OwnBefore } : shared;
            go.Transform.Position = Places[i];
        }
        cameraObject.AddComponent<Changer>().Cubes = cubes;
    }

    private sealed class Changer : Behaviour
    {
        public MeshRenderer[] Cubes = [];
        private int _frames;

        protected override void Update()
        {
            // One change a frame, the disabling first: after it, nothing joins or leaves the renderer's registry, so
            // each later change has to be noticed by itself.
            switch (++_frames - ChangeFrame)
            {
                case 0:
                    Cubes[1].Enabled = false;
                    break;
                case 1:
                    Cubes[0].Material = new Material("Swapped", "Unlit") { Color = Swapped };
                    break;
                case 2:
                    Cubes[2].GameObject.Layer = HiddenLayer;
                    break;
                case 3:
                    Cubes[3].Transform.Position = Moved;
                    break;
                case 4:
                    Cubes[4].Material!.Color = OwnAfter;
                    break;
            }
        }
    }
}
