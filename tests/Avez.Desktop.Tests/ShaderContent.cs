namespace Avez.Desktop.Tests;

/// <summary>A content folder for one run whose shaders are the shipped ones but for one file.</summary>
public static class ShaderContent
{
    /// <summary>Makes <paramref name="folder"/>/content with the shipped shaders and <paramref name="file"/> replaced; returns its path.</summary>
    public static string WithShader(string folder, string file, string source)
    {
        var content = Path.Combine(folder, "content");
        var shaders = Path.Combine(content, "shaders");
        Directory.CreateDirectory(shaders);
        foreach (var shipped in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "shaders")))
            File.Copy(shipped, Path.Combine(shaders, Path.GetFileName(shipped)));
        File.WriteAllText(Path.Combine(shaders, file), source);
        return content;
    }
}
