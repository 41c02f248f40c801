using System.Text.Json;

namespace QuarlFramework.Tools;

/// <summary>
/// The signing passwords the build tool needs, read at build time from the environment variables
/// AVEZ_KEYSTORE_PASSWORD and AVEZ_KEYSTORE_ALIAS_PASSWORD, or else from an untracked local JSON file
/// ({"keystorePassword": "...", "keystoreAliasPassword": "..."}, default "build.secrets.json", ignored by git).
/// They are never written back into the asset, logged or shown.
/// </summary>
public static class BuildSecrets
{
    public const string PasswordVariable = "AVEZ_KEYSTORE_PASSWORD";
    public const string AliasPasswordVariable = "AVEZ_KEYSTORE_ALIAS_PASSWORD";
    public const string LocalFileName = "build.secrets.json";

    /// <summary>Fills the passwords of <paramref name="info"/> in memory; true when both were found.</summary>
    public static bool Apply(BuildInfo info, Func<string, string?>? environment = null, string? localFile = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? password = environment(PasswordVariable);
        string? aliasPassword = environment(AliasPasswordVariable);
        localFile ??= LocalFileName;
        if ((string.IsNullOrEmpty(password) || string.IsNullOrEmpty(aliasPassword)) && File.Exists(localFile))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(localFile));
                password = string.IsNullOrEmpty(password) ? Read(doc, "keystorePassword") : password;
                aliasPassword = string.IsNullOrEmpty(aliasPassword) ? Read(doc, "keystoreAliasPassword") : aliasPassword;
            }
            catch (JsonException)
            {
                // Named, not quoted: the file may hold a secret.
                Debug.LogError("The local build secrets file " + localFile + " is not valid JSON.");
            }
        }
        info.m_KeystorePassword = password ?? string.Empty;
        info.m_KeystoreAliasPassword = aliasPassword ?? string.Empty;
        return !string.IsNullOrEmpty(password) && !string.IsNullOrEmpty(aliasPassword);
    }

    private static string? Read(JsonDocument doc, string name) =>
        doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;
}
