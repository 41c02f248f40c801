using System.Numerics;
using Avez.Engine;
using Avez.Engine.Physics;
using Avez.Engine.Rendering;
using VRInteraction;

namespace Avez.Game.Tests.Input;

/// <summary>
/// A head at the origin looking along +z with the input, the gaze raycaster and a reticle (initial scale 0.1),
/// and boxes to look at whose interactive items write what they hear into <see cref="Log"/>.
/// </summary>
internal sealed class GazeRig
{
    public GazeRig(bool withReticle = true)
    {
        // Built inactive so the references are in place when the components wake, as in a template.
        var head = new GameObject("Head");
        head.SetActive(false);
        Camera = head.AddComponent<Camera>();
        Input = head.AddComponent<VRInput>();
        Raycaster = head.AddComponent<VREyeRaycaster>();
        Raycaster.m_VrInput = Input;
        if (withReticle)
        {
            var reticleObject = new GameObject("Reticle");
            reticleObject.Transform.LocalScale = new Vector3(0.1f);
            Sprite = reticleObject.AddComponent<SpriteRenderer>();
            Reticle = reticleObject.AddComponent<VRReticle>();
            Reticle.m_Camera = head.Transform;
            Raycaster.m_Reticle = Reticle;
        }
        head.SetActive(true);
    }

    public Camera Camera { get; }

    public VRInput Input { get; }

    public VREyeRaycaster Raycaster { get; }

    public VRReticle? Reticle { get; }

    public SpriteRenderer? Sprite { get; }

    public List<string> Log { get; } = new();

    public static GameObject Box(string name, Vector3 position, Vector3? size = null, int layer = 0)
    {
        var box = new GameObject(name);
        box.Transform.Position = position;
        box.Layer = layer;
        box.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        return box;
    }

    /// <summary>A box whose item logs "name what" for each notification.</summary>
    public VRInteractiveItem Item(string name, Vector3 position) => Listen(Box(name, position).AddComponent<VRInteractiveItem>(), name);

    public VRInteractiveItem Listen(VRInteractiveItem item, string name)
    {
        item.OnOver += () => Log.Add(name + " over");
        item.OnOut += () => Log.Add(name + " out");
        item.OnClick += () => Log.Add(name + " click");
        item.OnDoubleClick += () => Log.Add(name + " double");
        item.OnUp += () => Log.Add(name + " up");
        item.OnDown += () => Log.Add(name + " down");
        item.OnTriggerDown += () => Log.Add(name + " trigger-down");
        item.OnTriggerUp += () => Log.Add(name + " trigger-up");
        return item;
    }

    public void Look(Vector3 at) => Raycaster.Raycast(Vector3.Zero, Vector3.Normalize(at));

    public string TakeLog()
    {
        var text = string.Join(", ", Log);
        Log.Clear();
        return text;
    }
}
