using Avez.Engine;
using Avez.Engine.Content;
using Avez.Engine.XR;
using SceneFlow;

namespace VovovAvez;

/// <summary>For shop demonstrations: taking the headset off shuts the player down and starts again from a set scene.</summary>
[ContentType]
public class VovovAvezHMDReloader : Behaviour
{
    [ContentSceneName]
    public string m_LevelToLoad = "";
    [NonSerialized] private bool m_Subscribed;

    protected override void Start()
    {
        XRHeadset.HeadsetRemoved += VovovAvezReload;
        m_Subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (m_Subscribed && EngineLoop.CurrentOrNull is not null)
            XRHeadset.HeadsetRemoved -= VovovAvezReload;
        m_Subscribed = false;
    }

    public void VovovAvezReload()
    {
        SceneManager.Instance?.KillSystems();
        // A duel slows the world to a tenth; the next player starts the game at normal speed, and the loading
        // scene's timed hold would otherwise last ten times as long.
        Time.TimeScale = 1f;
        if (!Scenes.Load(m_LevelToLoad))
            Debug.LogError("The headset reload cannot load " + m_LevelToLoad + ".");
    }
}
