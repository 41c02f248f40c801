/*
 * Builds the player's panels in Init and afterwards only shows and hides them. Init attaches this
 * object to the player, makes switched-off copies of the tutorial, notification and window
 * templates, files them by type and subscribes to the player channel. The Show methods look a
 * panel up by type, remember it as the current one of its family and show it; the Hide methods act
 * on that remembered panel. Berserk and dry-fire events arrive through the channel and use the
 * same window methods. Lookups by type find nothing before Init, and Kill ends the subscriptions.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.UI;
using Navigation;
using Player;
using Player.States;
using QuarlFramework.Core.Messaging;
using QuarlFramework.Core.Messaging.EventSystem;
using SceneFlow;

namespace UI;

/// <summary>
/// All on-screen text and panels, riding with the player: a canvas fixed in front of the camera and one placed in
/// the world in front of the player, one copy of every window, tutorial and notification template shown and hidden
/// by type, the UI fade screen, the binoculars HUD and the icon templates of waypoints and interactions. Each family
/// only remembers the panel shown last. Asking for a type that has no copy logs an error naming it and shows nothing.
/// </summary>
[ContentType]
public class UIManager : Behaviour, IContentValidated
{
    public enum UINotificationType
    {
        Generic = 0,
        Status = 1,
        SingleText = 2,
    }

    public enum UITutorialType
    {
        Gun = 0,
        Sword = 1,
        ReloadGun = 2,
        Sword2 = 3,
    }

    public enum UIWindowType
    {
        VovovAvezIntro = 0,
        VovovAvezScore = 1,
        AutoPilot = 2,
        Reload = 3,
        GameIntro = 4,
        LevelLoader = 5,
    }

    public enum UIWindowPosition
    {
        FixedOnScreen = 0,
        WorldSpace = 1,
    }

    /// <summary>One entry of the window list.</summary>
    [Serializable]
    public sealed class Window
    {
        public UIWindowBase? m_WindowTemplate;
        public UIWindowType m_WindowType;
        public UIWindowPosition m_WindowPosition;
        /// <summary>
        /// Set by Init to this entry's own copy and null until then. ShowWindow treats an entry
        /// without a copy like a missing type.
        /// </summary>
        [NonSerialized] public UIWindowBase? m_Window;
    }

    public Canvas? m_CanvasFixed;
    public Canvas? m_CanvasWorld;
    /// <summary>
    /// Used for both the distance and the scale of the world canvas, so changing it moves the
    /// canvas without changing how large it looks.
    /// </summary>
    public float m_CanvasWorldCameraDistance = 1.8f;
    public UIFadeScreen? m_FadeScreen;
    public UIHudBinoculars? m_UIHudBinoculars;
    public WaypointUIController? m_WaypointTemplate;
    public WaypointUIController? m_InteractionUnlockTemplate;
    public WaypointUIController? m_InteractionCockpitEnterTemplate;
    public WaypointUIController? m_InteractionCockpitExitTemplate;
    public WaypointUIController? m_InteractionStartMission;
    public WaypointUIController? m_InteractionResetMission;
    public UIWindowBase? m_TutorialShootingTemplate;
    public UIWindowBase? m_TutorialSwordTemplate;
    public UIWindowBase? m_TutorialSword2Template;
    public UIWindowBase? m_TutorialGunReloadTemplate;
    public UIWindowMessage? m_MessageGenericTemplate;
    public UIWindowMessage? m_MessageStatusUpdateTemplate;
    public UIWindowMessage? m_MessageSingleTextTemplate;
    public UIWindowDuelArrow? m_DuelArrowTemplate;
    [NonSerialized] private UIWindowDuelArrow? m_DuelArrow;
    public List<Window> m_Windows = new();
    [NonSerialized] private Dictionary<UITutorialType, UIWindowBase> m_UITutorials = new();
    [NonSerialized] private Dictionary<UINotificationType, UIWindowMessage> m_UINotifications = new();
    [NonSerialized] private Dictionary<UIWindowType, Window> m_UIWindows = new();
    /// <summary>
    /// Showing another window replaces this reference without hiding the earlier window here, and
    /// HideWindows then acts on the later one alone.
    /// </summary>
    [NonSerialized] private UIWindowBase? m_CurrentWindow;
    [NonSerialized] private UIWindowBase? m_CurrentTutorial;
    [NonSerialized] private UIWindowMessage? m_CurrentNotification;
    /// <summary>
    /// Stays set when the notification is hidden, which is what lets ShowLastNotification bring it
    /// back.
    /// </summary>
    [NonSerialized] private (UINotificationType Type, string Text, bool Localize)? m_LastNotification;
    /// <summary>
    /// The world canvas's scale as Init found it. Each recentring multiplies this value and not the
    /// current scale, so repeated calls do not shrink the canvas further and further.
    /// </summary>
    [NonSerialized] private Vector3 m_InitialScale = Vector3.One;
    [NonSerialized] private bool m_Listening;

    public UIFadeScreen? FadeScreen => m_FadeScreen;

    public UIHudBinoculars? UIHudBinoculars => m_UIHudBinoculars;

    public UIWindowDuelArrow? DuelArrow => m_DuelArrow;

    public WaypointUIController? WaypointTemplate => m_WaypointTemplate;

    /// <summary>Every waypoint without an icon of its own copies the waypoint icon template; without one each logs an error in play.</summary>
    public void ValidateContent(IContentProblems problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        if (m_WaypointTemplate == null)
            problems.Report(nameof(m_WaypointTemplate), "the UI has no waypoint icon template; every waypoint without an icon of its own copies it");
    }

    public UIWindowBase? CurrentWindow => m_CurrentWindow;

    public UIWindowBase? CurrentTutorial => m_CurrentTutorial;

    public UIWindowMessage? CurrentNotification => m_CurrentNotification;

    public UIWindowMessage? GetNotification(UINotificationType type) => m_UINotifications.GetValueOrDefault(type);

    public UIWindowBase? GetTutorial(UITutorialType type) => m_UITutorials.GetValueOrDefault(type);

    public void Init()
    {
        var player = SceneManager.Instance?.Player ?? PlayerManager.instance;
        var camera = player?.Camera;
        // The parent is the player and not the camera: the object rides with the player from here
        // on, while the camera's position and rotation are copied just once below.
        if (player != null)
            Transform.SetParent(player.Transform, true);
        if (camera != null)
        {
            Transform.Position = camera.Transform.Position;
            Transform.Rotation = camera.Transform.Rotation;
        }
        if (m_CanvasFixed != null)
        {
            m_CanvasFixed.RenderMode = RenderMode.ScreenSpaceCamera;
            m_CanvasFixed.WorldCamera = camera?.Camera;
            m_CanvasFixed.PlaneDistance = 0.6f;
        }
        // This has to be read before the first RecenterWorldSpaceCanvas, which overwrites the
        // canvas's scale.
        if (m_CanvasWorld != null)
            m_InitialScale = m_CanvasWorld.Transform.LocalScale;
        m_UIHudBinoculars?.Init();

        // Without a canvas the panels meant for it go directly under this object, so the copies
        // are still made.
        var fixedParent = m_CanvasFixed != null ? m_CanvasFixed.Transform : Transform;
        var worldParent = m_CanvasWorld != null ? m_CanvasWorld.Transform : Transform;
        m_UITutorials = new Dictionary<UITutorialType, UIWindowBase>();
        AddCopy(m_UITutorials, UITutorialType.Gun, m_TutorialShootingTemplate, fixedParent);
        AddCopy(m_UITutorials, UITutorialType.Sword, m_TutorialSwordTemplate, fixedParent);
        AddCopy(m_UITutorials, UITutorialType.Sword2, m_TutorialSword2Template, fixedParent);
        AddCopy(m_UITutorials, UITutorialType.ReloadGun, m_TutorialGunReloadTemplate, fixedParent);
        m_UINotifications = new Dictionary<UINotificationType, UIWindowMessage>();
        AddCopy(m_UINotifications, UINotificationType.Generic, m_MessageGenericTemplate, fixedParent);
        AddCopy(m_UINotifications, UINotificationType.Status, m_MessageStatusUpdateTemplate, fixedParent);
        AddCopy(m_UINotifications, UINotificationType.SingleText, m_MessageSingleTextTemplate, fixedParent);
        // Unlike the other copies, this one is not switched off here. Without a template the field
        // stays null, and ShowDuelArrow and HideDuelArrow then do nothing and log nothing.
        if (m_DuelArrowTemplate != null)
            m_DuelArrow = Instantiate(m_DuelArrowTemplate.GameObject, worldParent).GetComponent<UIWindowDuelArrow>();

        m_UIWindows = new Dictionary<UIWindowType, Window>();
        foreach (var window in m_Windows)
        {
            // An entry without a template is passed over silently; the error comes later, when
            // ShowWindow is asked for its type.
            if (window?.m_WindowTemplate == null)
                continue;
            var parent = window.m_WindowPosition == UIWindowPosition.WorldSpace ? worldParent : fixedParent;
            var copy = Instantiate(window.m_WindowTemplate.GameObject, parent);
            copy.SetActive(false);
            window.m_Window = copy.GetComponent<UIWindowBase>();
            // Two entries of type Reload, for example, both get a copy, but only the first can be
            // found by type; the second copy stays switched off.
            if (!m_UIWindows.TryAdd(window.m_WindowType, window))
                Debug.LogError("[UIManager] The window list holds " + window.m_WindowType + " twice; the first is used.");
        }

        var messaging = MessagingManager.Instance;
        messaging.CreateChannel(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL);
        messaging.RegisterEvent(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL, PlayerMessageEvent.EVENT_BERSERK_MODE_ON, BerserkWindowsShow);
        messaging.RegisterEvent(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL, PlayerMessageEvent.EVENT_BERSERK_MODE_OFF, BerserkWindowsHide);
        messaging.RegisterEvent(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL, PlayerMessageEvent.EVENT_GUN_DRY_FIRE, ReloadWindowShow);
        m_Listening = true;
    }

    /// <summary>
    /// Serves tutorials and notifications alike. A key is added only when there is a template and
    /// its copy has the panel component; otherwise it stays absent, and the Show method for that
    /// type logs the error.
    /// </summary>
    private static void AddCopy<TKey, TPanel>(Dictionary<TKey, TPanel> into, TKey key, TPanel? template, Transform parent)
        where TKey : notnull
        where TPanel : UIWindowBase
    {
        if (template == null)
            return;
        var copy = Instantiate(template.GameObject, parent);
        copy.SetActive(false);
        if (copy.GetComponent<TPanel>() is { } panel)
            into[key] = panel;
    }

    /// <summary>
    /// Can be called more than once, as the flag lets the unsubscribing run only after an Init. The
    /// binoculars HUD is told every time because it keeps a flag of its own.
    /// </summary>
    public void Kill()
    {
        if (m_Listening && MessagingManager.Instance is { } messaging)
        {
            messaging.UnregisterEvent(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL, PlayerMessageEvent.EVENT_BERSERK_MODE_ON, BerserkWindowsShow);
            messaging.UnregisterEvent(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL, PlayerMessageEvent.EVENT_BERSERK_MODE_OFF, BerserkWindowsHide);
            messaging.UnregisterEvent(PlayerMessageEvent.PLAYER_MESSAGE_CHANNEL, PlayerMessageEvent.EVENT_GUN_DRY_FIRE, ReloadWindowShow);
        }
        m_Listening = false;
        m_UIHudBinoculars?.Kill();
    }

    /// <summary>Places the world canvas in front of the head, turned with it.</summary>
    public void RecenterWorldSpaceCanvas()
    {
        var camera = SceneManager.Instance?.Player?.Camera;
        if (m_CanvasWorld == null || camera == null)
            return;
        var canvas = m_CanvasWorld.Transform;
        var head = camera.CameraTransform;
        canvas.EulerAngles = head.EulerAngles;
        canvas.Position = head.Position + head.Forward * m_CanvasWorldCameraDistance;
        // The scale grows with the distance, so the canvas fills the same part of the view at any
        // distance. A distance of 2 gives the initial scale, and the default 1.8 gives 0.9 of it.
        canvas.LocalScale = m_InitialScale * (m_CanvasWorldCameraDistance * 0.5f);
    }

    public void ShowWindow(UIWindowType windowType)
    {
        if (GetWindow(windowType) is not { m_Window: { } window } record)
        {
            Debug.LogError("[UIManager] There is no window of type " + windowType + ".");
            return;
        }
        // The world canvas stays where it was last put, so it is brought in front of the head
        // before the window appears. A window on the fixed canvas needs no such step.
        if (record.m_WindowPosition == UIWindowPosition.WorldSpace)
            RecenterWorldSpaceCanvas();
        m_CurrentWindow = window;
        window.Show();
    }

    /// <summary>
    /// For a window the caller already holds, which need not be in the window list. There is no
    /// list entry to read the position from, so the caller says whether to recentre.
    /// </summary>
    public void ShowWindow(UIWindowBase window, bool recenterWorldSpaceCanvas)
    {
        if (recenterWorldSpaceCanvas)
            RecenterWorldSpaceCanvas();
        m_CurrentWindow = window;
        window.Show();
    }

    public Window? GetWindow(UIWindowType windowType) => m_UIWindows.GetValueOrDefault(windowType);

    public void HideWindows()
    {
        if (m_CurrentWindow == null)
            return;
        m_CurrentWindow.Hide();
        m_CurrentWindow = null;
    }

    public void ShowTutorial(UITutorialType tutorialType)
    {
        if (!m_UITutorials.TryGetValue(tutorialType, out var tutorial) || tutorial == null)
        {
            Debug.LogError("[UIManager] There is no tutorial of type " + tutorialType + ".");
            return;
        }
        m_CurrentTutorial = tutorial;
        tutorial.Show();
    }

    public void HideTutorials()
    {
        if (m_CurrentTutorial == null)
            return;
        m_CurrentTutorial.Hide();
        m_CurrentTutorial = null;
    }

    public void ShowNotification(UINotificationType notificationType, string text, bool localize)
    {
        // A request that fails returns before either field is written, so the current and the last
        // notification stay as they were.
        if (!m_UINotifications.TryGetValue(notificationType, out var notification) || notification == null)
        {
            Debug.LogError("[UIManager] There is no notification of type " + notificationType + ".");
            return;
        }
        m_CurrentNotification = notification;
        m_LastNotification = (notificationType, text, localize);
        notification.Show(text, localize);
    }

    /// <summary>Shows the last notification again, for a player who missed it; false when there was none.</summary>
    public bool ShowLastNotification()
    {
        if (m_LastNotification is not { } last)
            return false;
        ShowNotification(last.Type, last.Text, last.Localize);
        return true;
    }

    public void HideNotifications()
    {
        if (m_CurrentNotification == null)
            return;
        m_CurrentNotification.Hide();
        m_CurrentNotification = null;
    }

    public void ShowDuelArrow(float duration, int angle, Transform? referencePosition) => m_DuelArrow?.Show(duration, angle, referencePosition);

    public void HideDuelArrow() => m_DuelArrow?.Hide();

    /// <summary>Fades to black, then loads a scene behind the level loader window.</summary>
    public void ShowLevelLoader(string levelToLoad)
    {
        // The entry must hold a UILevelLoader; a window of another class under this type gives the
        // same error. The check comes before the fade, so a failed request does not leave the
        // screen black.
        if (GetWindow(UIWindowType.LevelLoader)?.m_Window is not UILevelLoader loader)
        {
            Debug.LogError("[UIManager] There is no level loader window; " + levelToLoad + " is not loaded.");
            return;
        }
        // The load does not wait for this fade; the two run together. At normal time scale the
        // one-second fade ends within the loader's two-second hold, so the view is black by the
        // switch.
        m_FadeScreen?.FadeToBlack(1f);
        RecenterWorldSpaceCanvas();
        m_CurrentWindow = loader;
        loader.Show(levelToLoad);
    }

    public void BerserkWindowsShow(SimpleEvent? evt)
    {
        // The event alone is not enough: in any state but AutoMode no window is shown.
        if (SceneManager.Instance?.Player?.GetCurrentState() is AutoMode)
            ShowWindow(UIWindowType.AutoPilot);
    }

    /// <summary>
    /// Hides whichever window is current, not just the autopilot one. If a dry fire has shown the
    /// reload window in the meantime, that is the one hidden.
    /// </summary>
    public void BerserkWindowsHide(SimpleEvent? evt) => HideWindows();

    public void ReloadWindowShow(SimpleEvent? evt) => ShowWindow(UIWindowType.Reload);
}
