namespace Avez.Desktop;

/// <summary>
/// Finds the renderer's files (shaders, fonts) in <c>AVEZ_CONTENT</c> when set, then in the content folder played
/// from (<c>--content</c>), so a content folder brings its own shaders; then in the shipped content folder, next to the executable when it was
/// copied there by the build, else in the repository's content folder above it (running from a build tree).
/// </summary>
internal static class RenderContent
{
    /// <summary>The content folder the game plays from; searched before the shipped one.</summary>
    public static string? ContentDirectory { get; set; }

    public static string? Find(string relativePath) => Locate(relativePath)?.Path;

    /// <summary>The content folder holding <paramref name="relativePath"/> and the file's full path, or null.</summary>
    public static (string Root, string Path)? Locate(string relativePath)
    {
        foreach (var root in Roots())
        {
            var candidate = Path.Combine(root, relativePath);
            if (File.Exists(candidate))
                return (root, candidate);
        }
        return null;
    }

    private static IEnumerable<string> Roots()
    {
        // AVEZ_CONTENT overrides the renderer's files alone (a developer trying a shader), then the content played from.
        var env = Environment.GetEnvironmentVariable("AVEZ_CONTENT");
        if (!string.IsNullOrEmpty(env))
            yield return env;
        if (!string.IsNullOrEmpty(ContentDirectory))
            yield return ContentDirectory;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(content))
                yield return content;
        }
    }
}
