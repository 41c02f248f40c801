namespace Avez.Desktop;

/// <summary>
/// Finds the renderer's files (shaders, fonts) in the content folder: next to the executable when it was copied
/// there by the build, else in the repository's content folder above it (running from a build tree).
/// </summary>
internal static class RenderContent
{
    public static string? Find(string relativePath)
    {
        foreach (var root in Roots())
        {
            var candidate = Path.Combine(root, relativePath);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    private static IEnumerable<string> Roots()
    {
        var env = Environment.GetEnvironmentVariable("AVEZ_CONTENT");
        if (!string.IsNullOrEmpty(env))
            yield return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(content))
                yield return content;
        }
    }
}
