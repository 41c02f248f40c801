/*
 * Assembles a minimal player, its weapons and scenes in code, so that tests can run scene loading
 * and the player's systems together. The constructor starts the host, redirects storage and builds
 * the player template; a test then registers scenes with AddScene and enters one with Load. From
 * then on Player leads to the live player through the current scene manager. The weapon templates
 * are shared: the player template refers to them, and each scene makes its pools from the same
 * objects.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Rendering;
using Avez.Engine.Storage;
using Avez.Engine.UI;
using Avez.Engine.XR;
using Duel;
using Gun;
using Navigation;
using Player;
using Player.Cockpit;
using Player.ControllerHandler;
using Player.GameCamera;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;
using UI;
using VRInteraction;

namespace Avez.Game.Tests.SceneFlow;

/// <summary>
/// A small game built in code: a player template with its camera rig (input, gaze raycaster, reticle), hand
/// controller, target, cockpit and UI, and scenes that each carry a scene manager with the pools of the player's weapons.
/// </summary>
public sealed class GameWorld : IDisposable
{
    /// <summary>
    /// A fresh name per instance keeps the saved data of one test away from another, even when they
    /// run side by side.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "avez-world-" + Guid.NewGuid().ToString("N"));

    public GameWorld()
    {
        // The order matters: the templates are game objects and need a running host, and storage
        // is redirected before the definitions are set up or a scene can save anything.
        Host = new HeadlessHost();
        DataFolder.Use(_data);
        GameDefinitions.Ensure();
        PlayerTemplate = BuildPlayerTemplate();
    }

    public HeadlessHost Host { get; }

    public GameObject PlayerTemplate { get; }

    /// <summary>
    /// This and the other two weapon templates are filled in by BuildPlayerTemplate, which the
    /// constructor calls, so they are set once construction is done.
    /// </summary>
    public GameObject SelfGunTemplate { get; private set; } = null!;

    public GameObject AutoGunTemplate { get; private set; } = null!;

    public GameObject SwordTemplate { get; private set; } = null!;

    /// <summary>
    /// Asks the current scene manager on each read, so it follows scene changes. It needs a loaded
    /// scene that has a player; the null-forgiving marks check nothing at run time.
    /// </summary>
    public PlayerManager Player => SceneManager.Instance!.Player!;

    public void Dispose()
    {
        // The host goes first, so that the game has shut down before its folder is removed. The
        // folder may never have been created, and deleting a missing one would throw.
        Host.Dispose();
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Works from the parts to the whole: weapons, cockpit and UI come first, because the player
    /// manager at the end takes references to all of them.
    /// </summary>
    private GameObject BuildPlayerTemplate()
    {
        SelfGunTemplate = Weapon<GunController>("SelfGun");
        AutoGunTemplate = Weapon<AutoGunController>("AutoGun");
        SwordTemplate = Weapon<SwordController>("Sword");

        var cockpit = GameObject.CreateTemplate("Cockpit");
        var cockpitController = cockpit.AddComponent<CockpitController>();
        // The hull hangs under the model, while the gun anchor, the target and the fade sphere sit
        // beside it. Switching the model off therefore hides the hull and leaves the other three
        // active.
        var model = new GameObject("Model");
        model.Transform.SetParent(cockpit.Transform, false);
        cockpitController.m_CockpitObject = model;
        var hull = new GameObject("Hull");
        hull.Transform.SetParent(model.Transform, false);
        var hullRenderer = hull.AddComponent<MeshRenderer>();
        hullRenderer.Material = new Material("Hull");
        cockpitController.m_CockpitRenderers = [hullRenderer];
        var anchor = new GameObject("GunAnchor");
        anchor.Transform.SetParent(cockpit.Transform, false);
        anchor.Transform.LocalPosition = new Vector3(0.3f, 1.8f, 0.5f);
        cockpitController.m_GunPosition = anchor.Transform;
        var cockpitTarget = new GameObject("CockpitTarget");
        cockpitTarget.Transform.SetParent(cockpit.Transform, false);
        cockpitController.m_CockpitHittable = cockpitTarget.AddComponent<Hittable>();
        var sphere = new GameObject("FadeSphere");
        sphere.Transform.SetParent(cockpit.Transform, false);
        sphere.AddComponent<MeshFilter>().Mesh = Mesh.GetPrimitive(PrimitiveType.Sphere);
        cockpitController.m_CockpitFadeSphere = sphere.AddComponent<MeshRenderer>();
        // Uses a transparent shader because the sphere is faded through its alpha.
        cockpitController.m_CockpitFadeSphere.Material = new Material("FadeSphere", "UnlitTransparent");

        var ui = GameObject.CreateTemplate("UITemplate");
        var uiManager = ui.AddComponent<UIManager>();
        var canvas = new GameObject("CanvasFixed");
        canvas.Transform.SetParent(ui.Transform, false);
        uiManager.m_CanvasFixed = canvas.AddComponent<Canvas>();
        var fade = new GameObject("FadeScreen");
        fade.Transform.SetParent(canvas.Transform, false);
        uiManager.m_FadeScreen = fade.AddComponent<UIFadeScreen>();
        // The fade screen draws through an image on its own object, and the reference has to be
        // set by hand here.
        uiManager.m_FadeScreen.Image = fade.AddComponent<Image>();
        var status = new GameObject("StatusMessage");
        status.Transform.SetParent(ui.Transform, false);
        var message = status.AddComponent<UIWindowMessage>();
        message.m_MessageText = status.AddComponent<Text>();
        message.m_MessageDuration = 0f;
        // The message lives inside the UI template and is itself a pattern for copies, so it is
        // switched off to keep it from showing as a message of its own.
        status.SetActive(false);
        uiManager.m_MessageStatusUpdateTemplate = message;
        var loader = GameObject.CreateTemplate("LevelLoader");
        var loaderWindow = loader.AddComponent<UILevelLoader>();
        loader.AddComponent<RectTransform>();
        loaderWindow.m_LoadingBar = loader.AddComponent<Image>();
        // Windows are registered by type, so the loading screen is reached through LevelLoader and
        // not by the object's name.
        uiManager.m_Windows.Add(new UIManager.Window { m_WindowTemplate = loaderWindow, m_WindowType = UIManager.UIWindowType.LevelLoader });
        uiManager.m_WaypointTemplate = IconTemplate("WaypointIcon");
        uiManager.m_InteractionCockpitEnterTemplate = IconTemplate("CockpitEnterIcon");

        var player = GameObject.CreateTemplate("Player");
        var manager = player.AddComponent<PlayerManager>();
        player.AddComponent<Hittable>();
        // Rig and head are separate transforms so that their movements add up: the height and the
        // hit shake act on the rig, the attack punch on the head within it.
        var rig = new GameObject("CameraRig");
        rig.Transform.SetParent(player.Transform, false);
        // The tag marks the head as the main camera for code that looks the camera up by tag.
        var cameraObject = new GameObject("Head") { Tag = Tags.MainCamera };
        cameraObject.Transform.SetParent(rig.Transform, false);
        var cameraRig = rig.AddComponent<CameraRig>();
        var input = rig.AddComponent<VRInput>();
        var raycaster = rig.AddComponent<VREyeRaycaster>();
        // Gaze runs along a chain wired here: the raycaster takes its input from VRInput and
        // drives the reticle, which follows the head. The reticle controller below must get the
        // same reticle, or it would act on one the raycaster does not use.
        raycaster.m_VrInput = input;
        var reticleObject = new GameObject("Reticle");
        reticleObject.Transform.SetParent(rig.Transform, false);
        reticleObject.Transform.LocalScale = new Vector3(0.1f);
        reticleObject.AddComponent<SpriteRenderer>();
        var reticle = reticleObject.AddComponent<VRReticle>();
        reticle.m_Camera = cameraObject.Transform;
        raycaster.m_Reticle = reticle;
        var reticleController = rig.AddComponent<ReticleController>();
        reticleController.m_Reticle = reticle;
        var cameraController = rig.AddComponent<CameraController>();
        cameraController.m_Camera = cameraObject.AddComponent<Camera>();
        manager.m_Camera = cameraController;
        var handController = player.AddComponent<GearVRController>();
        handController.m_CameraRig = cameraRig;
        handController.m_DefaultHandPosition = new Vector3(0.2f, -0.3f, 0.3f);
        manager.m_Controller = handController;
        manager.m_Reticle = reticleController;
        // The cockpit, UI and weapons are referenced as separate templates and are not children of
        // the player, so copying the player does not by itself bring them along.
        manager.m_CockpitTemplate = cockpit;
        manager.m_UITemplate = ui;
        manager.m_SelfGunTemplate = SelfGunTemplate;
        manager.m_AutoGunTemplate = AutoGunTemplate;
        manager.m_SwordTemplate = SwordTemplate;
        // The starting mode; tests that depend on a mode set it themselves through SetState.
        manager.m_State = PlayerManager.PlayerState.SelfMode;
        manager.m_ScoreController.m_AutoMultiplier = true;
        manager.m_ScoreController.m_AutoMultiplierRate = 3;
        return player;
    }

    /// <summary>An icon template whose animator has the selection parameters, so gaze selection runs.</summary>
    public static WaypointUIController IconTemplate(string name)
    {
        var icon = GameObject.CreateTemplate(name);
        var controller = icon.AddComponent<WaypointUIController>();
        controller.m_OverAreaRadius = 40f;
        controller.m_WaypointSize = 0.1f;
        // Icon and stand are separate children, so each can be moved or scaled without the other.
        var part = new GameObject("Icon");
        part.Transform.SetParent(icon.Transform, false);
        controller.m_IconReference = part.Transform;
        var stand = new GameObject("Stand");
        stand.Transform.SetParent(icon.Transform, false);
        controller.m_BaseReference = stand.Transform;
        var animator = icon.AddComponent<Avez.Engine.Animation.Animator>();
        var states = new Avez.Engine.Animation.AnimatorController("Icon");
        // The names come from the constants of WaypointBase, so the animator and the code that
        // sets the parameters cannot drift apart. Open and over are lasting conditions and
        // therefore bools; confirm is a single moment and therefore a trigger.
        states.AddParameter(WaypointBase.PARAM_SELECTION_OPEN, Avez.Engine.Animation.AnimatorControllerParameterType.Bool);
        states.AddParameter(WaypointBase.PARAM_SELECTION_OVER, Avez.Engine.Animation.AnimatorControllerParameterType.Bool);
        states.AddParameter(WaypointBase.TRIGGER_SELECTION_CONFIRM, Avez.Engine.Animation.AnimatorControllerParameterType.Trigger);
        // With a single state and no transitions, the parameters can be set and read but nothing
        // is animated.
        states.AddState("Idle");
        states.DefaultState = "Idle";
        animator.Controller = states;
        return controller;
    }

    /// <summary>
    /// Makes a weapon template with its controller. The PooledObject is needed because AddScene
    /// takes it from the template as the pool's pattern.
    /// </summary>
    private static GameObject Weapon<T>(string name) where T : Behaviour, new()
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<PooledObject>();
        template.AddComponent<T>();
        return template;
    }

    /// <summary>Adds a scene with a scene manager (and pools for the weapons); <paramref name="build"/> adds the rest.</summary>
    public void AddScene(string name, Action<SceneManager>? build = null, bool withPlayerTemplate = true, Action? first = null)
    {
        // The callback runs when the scene is loaded, not when it is added. Both first and build
        // therefore run during loading, and see the state of the test at that time.
        Host.Catalog.Add(name, _ =>
        {
            // Runs before any object of the scene exists, for things that must be there ahead of
            // the scene manager.
            first?.Invoke();
            var root = new GameObject("SceneManager");
            // Kept off while it is being wired, so that the manager and the pools do not start
            // with empty fields. It is switched on as the last step.
            root.SetActive(false);
            var manager = root.AddComponent<SceneManager>();
            manager.m_PoolManager = root.AddComponent<PoolManager>();
            foreach (var weapon in new[] { SelfGunTemplate, AutoGunTemplate, SwordTemplate })
            {
                var poolObject = new GameObject(weapon.Name + "Pool");
                // As children of the inactive root, the pools also wait until their template and
                // size are set.
                poolObject.Transform.SetParent(root.Transform, false);
                var pool = poolObject.AddComponent<ObjectPool>();
                pool.m_Template = weapon.GetComponent<PooledObject>();
                pool.m_Size = 2;
            }
            // Without the template the manager's field stays unset, and a scene has to get its
            // player some other way.
            if (withPlayerTemplate)
                manager.m_PlayerTemplate = PlayerTemplate;
            // Comes after the default wiring and before activation, so a test can still replace
            // anything set above.
            build?.Invoke(manager);
            root.SetActive(true);
        });
    }

    /// <summary>Loads a scene and runs its first frame and the frame after.</summary>
    public void Load(string name)
    {
        // A scene that cannot be loaded, such as one never added, fails here and not later as a
        // missing player.
        Assert.True(Scenes.Load(name));
        Host.Step(2);
    }
}
