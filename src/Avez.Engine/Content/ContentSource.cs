namespace Avez.Engine.Content;

/// <summary>Where content files come from: a folder on disk, or a set of texts held in memory (tests).</summary>
internal abstract class ContentSource
{
    protected ContentSource(string root)
    {
        Root = Path.GetFullPath(root);
    }

    /// <summary>The full path of the content folder; content file paths must stay inside it.</summary>
    public string Root { get; }

    /// <summary>Relative paths (forward slashes) of the files under <paramref name="folder"/> ending in <paramref name="extension"/>, sorted.</summary>
    public abstract IReadOnlyList<string> List(string folder, string extension);

    public abstract bool Exists(string relativePath);

    /// <summary>The text of a JSON content file.</summary>
    /// <exception cref="IOException">The file is missing or refused (a pipe, too large, a link leading outside).</exception>
    public abstract string ReadText(string relativePath);

    /// <summary>The full path of a file content names (a texture) when it may be read, else null and why not.</summary>
    public string? CheckFile(string relativePath, long limit, out string problem)
    {
        if (Resolve(relativePath) is not { } full)
        {
            problem = $"'{relativePath}' leads outside the content folder; name files relative to it";
            return null;
        }
        return CheckResolved(relativePath, full, limit, out problem);
    }

    protected abstract string? CheckResolved(string relativePath, string full, long limit, out string problem);

    /// <summary>
    /// The full path of a file named in content, or null when the name is absolute or leads outside the content
    /// folder (content never reads files elsewhere).
    /// </summary>
    public string? Resolve(string relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath) || Path.IsPathRooted(relativePath) || relativePath.Contains('\0') ||
            relativePath.Contains(':'))
            return null;
        var full = Path.GetFullPath(Path.Combine(Root, relativePath.Replace('\\', '/')));
        var prefix = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    public sealed class Folder : ContentSource
    {
        public Folder(string root) : base(root) { }

        public override IReadOnlyList<string> List(string folder, string extension)
        {
            var dir = Path.Combine(Root, folder);
            if (!Directory.Exists(dir))
                return Array.Empty<string>();
            var found = new List<string>();
            Walk(dir, extension, new HashSet<string>(StringComparer.Ordinal), found);
            return found.Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
                .OrderBy(f => f, StringComparer.Ordinal)
                .ToArray();
        }

        // Each real folder once: a folder linked into itself would otherwise be walked without end.
        private static void Walk(string dir, string extension, HashSet<string> seen, List<string> found)
        {
            if (ContentFiles.RealPath(Path.GetFullPath(dir)) is not { } real || !seen.Add(real))
                return;
            try
            {
                found.AddRange(Directory.EnumerateFiles(dir, "*" + extension));
                foreach (var sub in Directory.EnumerateDirectories(dir).Order(StringComparer.Ordinal))
                    Walk(sub, extension, seen, found);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder holds nothing the loader could read either.
            }
        }

        public override bool Exists(string relativePath) => Resolve(relativePath) is { } full && File.Exists(full);

        public override string ReadText(string relativePath) =>
            ContentFiles.ReadText(Root, Resolve(relativePath) ?? throw new FileNotFoundException(relativePath), ContentFiles.JsonLimit);

        protected override string? CheckResolved(string relativePath, string full, long limit, out string problem) =>
            ContentFiles.Check(Root, full, limit, out problem);
    }

    public sealed class Memory : ContentSource
    {
        private readonly Dictionary<string, string> _files;

        public Memory(string root, IReadOnlyDictionary<string, string> files) : base(root)
        {
            _files = files.ToDictionary(p => p.Key.Replace('\\', '/'), p => p.Value, StringComparer.Ordinal);
        }

        public override IReadOnlyList<string> List(string folder, string extension)
        {
            var prefix = folder.TrimEnd('/') + "/";
            return _files.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && k.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
                .OrderBy(k => k, StringComparer.Ordinal)
                .ToArray();
        }

        public override bool Exists(string relativePath) => _files.ContainsKey(relativePath.Replace('\\', '/'));

        public override string ReadText(string relativePath) => _files[relativePath.Replace('\\', '/')];

        protected override string? CheckResolved(string relativePath, string full, long limit, out string problem)
        {
            var exists = Exists(relativePath);
            problem = exists ? "" : $"there is no file '{relativePath}' in the content folder";
            return exists ? full : null;
        }
    }
}
