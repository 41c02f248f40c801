namespace Avez.Engine.Storage;

/// <summary>Keeps a damaged file beside the one that replaces it, as "name.damaged", so the player (or a bug report) still has it.</summary>
public static class DamagedFile
{
    public const string Suffix = ".damaged";

    /// <summary>Copies <paramref name="path"/> to its ".damaged" name (replacing an older copy). Returns why it could not, or null.</summary>
    public static string? Keep(string path)
    {
        try
        {
            var copy = path + Suffix;
            // Never write through a link someone left at the copy's name.
            if (File.Exists(copy) || new FileInfo(copy).LinkTarget is not null)
                File.Delete(copy);
            File.Copy(path, copy, overwrite: false);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }
}
