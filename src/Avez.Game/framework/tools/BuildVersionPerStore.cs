using Avez.Engine.Content;

namespace QuarlFramework.Tools;

/// <summary>A version text and number for one store.</summary>
[ContentType]
public class BuildVersionPerStore
{
    public BuildInfo.StoreType m_Store;
    public string m_BuildVersion = string.Empty;
    public int m_BundleVersion;
}
