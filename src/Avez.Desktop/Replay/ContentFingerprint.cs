using System.Security.Cryptography;
using System.Text;

namespace Avez.Desktop.Replay;

/// <summary>
/// A SHA-256 over every file of a content folder (its path inside the folder and its bytes, in path order), so a
/// recording made with other content is known for one before it is replayed.
/// </summary>
internal static class ContentFingerprint
{
    public static string Of(string folder)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (Directory.Exists(folder))
        {
            var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .Select(path => (Path: path, Relative: Path.GetRelativePath(folder, path).Replace('\\', '/')))
                .OrderBy(f => f.Relative, StringComparer.Ordinal);
            foreach (var (path, relative) in files)
            {
                var bytes = File.ReadAllBytes(path);
                sha.AppendData(Encoding.UTF8.GetBytes(relative));
                sha.AppendData([0]);
                sha.AppendData(BitConverter.GetBytes((long)bytes.Length));
                sha.AppendData(bytes);
            }
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
