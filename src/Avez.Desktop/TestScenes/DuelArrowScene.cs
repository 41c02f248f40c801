using System.Numerics;
using Avez.Engine;
using Avez.Engine.Rendering;
using UI;

namespace Avez.Desktop;

/// <summary>
/// The shipped duel arrow alone on a dark background, for checking by its pixels: a camera at the origin looking
/// along +z, and the arrow window shown for a long stroke at <see cref="Angle"/> degrees (90: a stroke to the right),
/// placed by the window itself its default distance in front of the camera.
/// </summary>
public static class DuelArrowScene
{
    public const string Name = "DuelArrowTest";
    public const int Angle = 90;
    public static readonly Color Background = new(0.05f, 0.05f, 0.08f);

    /// <summary>The shipped UI's world canvas scale (its 0.0022, recentred at 1.8 m).</summary>
    public const float CanvasScale = 0.0022f * 0.9f;

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = TagRegistry.MainCamera };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;
        camera.FieldOfView = 60f;
        var template = Resources.Load<GameObject>("DuelArrow");
        if (template is null)
        {
            Log.Error("The duel arrow test scene needs the content's DuelArrow template.");
            return;
        }
        // As in the player's UI, the window sits on a world canvas that turns canvas units into metres.
        var canvas = new GameObject("CanvasWorld");
        canvas.Transform.LocalScale = new Vector3(CanvasScale);
        var arrow = EngineObject.Instantiate(template, canvas.Transform);
        // The window starts switched off, so the one who shows it lives beside it.
        new GameObject("Duel").AddComponent<ShowOnStart>().Window = arrow.GetComponent<UIWindowDuelArrow>();
    }

    private sealed class ShowOnStart : Behaviour
    {
        public UIWindowDuelArrow? Window;

        protected override void Start() => Window?.Show(3600f, Angle, null);
    }
}
