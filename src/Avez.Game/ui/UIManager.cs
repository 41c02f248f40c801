using Avez.Engine;
using Avez.Engine.Content;
using Player;
using SceneFlow;

namespace UI;

/// <summary>
/// All on-screen text and panels: two canvases (one fixed to the camera, one in the world), the notifications,
/// the UI fade screen and the level loader. Riding with the player, it survives scene changes. Windows,
/// tutorials, the duel arrow and the binoculars arrive with the interface work.
/// </summary>
[ContentType]
public class UIManager : Behaviour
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
        [NonSerialized] public UIWindowBase? m_Window;
    }

    public Avez.Engine.UI.Canvas? m_CanvasFixed;
    public Avez.Engine.UI.Canvas? m_CanvasWorld;
    public float m_CanvasWorldCameraDistance = 1.8f;
    public UIFadeScreen? m_FadeScreen;
    public UIWindowMessage? m_MessageGenericTemplate;
    public UIWindowMessage? m_MessageStatusUpdateTemplate;
    public UIWindowMessage? m_MessageSingleTextTemplate;
    public List<Window> m_Windows = new();
    [NonSerialized] private Dictionary<UINotificationType, UIWindowMessage> m_UINotifications = new();
    [NonSerialized] private Dictionary<UIWindowType, Window> m_UIWindows = new();
    [NonSerialized] private UIWindowMessage? m_CurrentNotification;
    [NonSerialized] private System.Numerics.Vector3 m_InitialScale = System.Numerics.Vector3.One;

    public UIFadeScreen? FadeScreen => m_FadeScreen;

    public UIWindowMessage? CurrentNotification => m_CurrentNotification;

    public void Init()
    {
        var player = SceneManager.Instance?.Player ?? PlayerManager.instance;
        if (player != null)
        {
            Transform.SetParent(player.Transform, true);
            if (player.Camera is { } camera)
            {
                Transform.Position = camera.Transform.Position;
                Transform.Rotation = camera.Transform.Rotation;
                if (m_CanvasFixed != null)
                {
                    m_CanvasFixed.WorldCamera = camera.Camera;
                    m_CanvasFixed.PlaneDistance = 0.6f;
                }
            }
        }
        if (m_CanvasWorld != null)
            m_InitialScale = m_CanvasWorld.Transform.LocalScale;

        var fixedParent = m_CanvasFixed != null ? m_CanvasFixed.Transform : Transform;
        AddNotification(UINotificationType.Generic, m_MessageGenericTemplate, fixedParent);
        AddNotification(UINotificationType.Status, m_MessageStatusUpdateTemplate, fixedParent);
        AddNotification(UINotificationType.SingleText, m_MessageSingleTextTemplate, fixedParent);

        foreach (var window in m_Windows)
        {
            if (window.m_WindowTemplate == null)
                continue;
            var parent = window.m_WindowPosition == UIWindowPosition.WorldSpace && m_CanvasWorld != null ? m_CanvasWorld.Transform : fixedParent;
            window.m_Window = Instantiate(window.m_WindowTemplate.GameObject, parent).GetComponent<UIWindowBase>();
            window.m_Window?.GameObject.SetActive(false);
            m_UIWindows[window.m_WindowType] = window;
        }
    }

    private void AddNotification(UINotificationType type, UIWindowMessage? template, Transform parent)
    {
        if (template == null)
            return;
        var copy = Instantiate(template.GameObject, parent).GetComponent<UIWindowMessage>();
        if (copy is null)
            return;
        copy.GameObject.SetActive(false);
        m_UINotifications[type] = copy;
    }

    public void Kill()
    {
    }

    public void ShowNotification(UINotificationType notificationType, string text, bool localize)
    {
        if (!m_UINotifications.TryGetValue(notificationType, out var notification) || notification == null)
        {
            Debug.LogError("There is no notification of type " + notificationType + ".");
            return;
        }
        HideNotifications();
        m_CurrentNotification = notification;
        notification.Show(text, localize);
    }

    public void HideNotifications()
    {
        if (m_CurrentNotification != null)
            m_CurrentNotification.Hide();
        m_CurrentNotification = null;
    }

    public Window? GetWindow(UIWindowType windowType) => m_UIWindows.GetValueOrDefault(windowType);

    /// <summary>Starts loading a scene behind the level loader window.</summary>
    public void ShowLevelLoader(string levelToLoad)
    {
        if (GetWindow(UIWindowType.LevelLoader)?.m_Window is not UILevelLoader loader)
        {
            Debug.LogError("There is no level loader window; loading " + levelToLoad + " at once.");
            Scenes.Load(levelToLoad);
            return;
        }
        loader.Show(levelToLoad);
    }
}
