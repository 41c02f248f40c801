using Avez.Engine.Content;

namespace QuarlFramework.Tools;

/// <summary>
/// Describes a build: the store, the platform, version texts per store, and settings for the build tool.
/// Signing passwords never live in this asset or in the repository: the build tool reads them from the
/// environment or from an untracked local file (see <see cref="BuildSecrets"/>), and content that carries one
/// is refused.
/// </summary>
[ContentType]
public class BuildInfo : IContentValidated
{
    public enum StoreType
    {
        GOOGLEPLAYSTORE = 0,
        GALAXYAPPSSTORE = 1,
        OCULUS = 2,
        GEARVRSTORE = 3,
        STEAM = 4,
    }

    public enum Platform
    {
        MOBILE = 0,
        GEARVR = 1,
        VIVE = 2,
        OCULUS = 3,
        UNIVERSALMOBILE = 4,
        UNIVERSALVR = 5,
    }

    public enum CompressionType
    {
        ETC2 = 0,
        ASTC = 1,
        PVRTC = 2,
        ATC = 3,
        DONT_OVERRIDE = 4,
        COUNT = 5,
    }

    public enum BuildConfiguration
    {
        Release = 0,
        Development = 1,
    }

    public string m_BundleIdentifier = string.Empty;
    public List<BuildVersionPerStore> m_StoreVersions = new();
    public StoreType m_StoreType;
    public Platform m_Platform = Platform.UNIVERSALVR;
    public bool m_SplitBinary;
    public bool m_VRSupported;
    public bool m_Development;
    public string m_KeystoreLocation = string.Empty;
    public string m_KeystoreAlias = string.Empty;

    /// <summary>Filled at build time from <see cref="BuildSecrets"/>; never stored.</summary>
    [NonSerialized]
    public string m_KeystorePassword = string.Empty;

    /// <summary>Filled at build time from <see cref="BuildSecrets"/>; never stored.</summary>
    [NonSerialized]
    public string m_KeystoreAliasPassword = string.Empty;

    public string m_BuildLocation = string.Empty;
    public List<CompressionType> m_Compressions = new();
    public BuildConfiguration m_BuildType;

    /// <summary>The day the build was made (yyyy-MM-dd), written with the content.</summary>
    public string m_BuildDate = string.Empty;

    /// <summary>The version text of the store this build is made for, or null (with an error) when the asset lacks it.</summary>
    public string? VersionFor(StoreType store)
    {
        foreach (var entry in m_StoreVersions)
        {
            if (entry.m_Store == store)
                return entry.m_BuildVersion;
        }
        return null;
    }

    public void ValidateContent(IContentProblems problems)
    {
        if (VersionFor(m_StoreType) is null)
            problems.Report(nameof(m_StoreVersions), $"has no entry for the build's own store {m_StoreType}");
        if (!string.IsNullOrEmpty(m_KeystorePassword) || !string.IsNullOrEmpty(m_KeystoreAliasPassword))
            problems.Report(nameof(m_KeystorePassword), "signing passwords must not be stored in content; set them in the environment");
    }
}
