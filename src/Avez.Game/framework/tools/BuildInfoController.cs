using Avez.Engine;

namespace QuarlFramework.Tools;

/// <summary>Loads the build information at run time and answers the version of the build's own store.</summary>
[Avez.Engine.Content.ContentType]
public class BuildInfoController : Behaviour
{
    public const string ASSET_NAME = "BuildInfo";

    public BuildInfo? m_BuildInfo;

    /// <summary>The last controller that woke (per engine loop).</summary>
    public static BuildInfoController? Instance
    {
        get => EngineLoop.Current.GetService<Slot>()?.Controller;
        set { }
    }

    protected override void Awake()
    {
        EngineLoop.Current.GetOrAddService<Slot>().Controller = this;
        m_BuildInfo = Resources.Load<BuildInfo>(ASSET_NAME);
        if (m_BuildInfo is null)
            Debug.LogError("The build information asset \"" + ASSET_NAME + "\" is missing.");
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>The version text for the store the build is made for; empty (with an error) when unknown.</summary>
    public string GetBuildVersion()
    {
        if (m_BuildInfo is null)
            return string.Empty;
        var version = m_BuildInfo.VersionFor(m_BuildInfo.m_StoreType);
        if (version is null)
        {
            Debug.LogError("The build information has no version for its own store " + m_BuildInfo.m_StoreType + ".");
            return string.Empty;
        }
        return version;
    }

    private sealed class Slot
    {
        public BuildInfoController? Controller;
    }
}
