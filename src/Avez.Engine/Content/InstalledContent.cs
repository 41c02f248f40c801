namespace Avez.Engine.Content;

/// <summary>Holds the content library a loop plays from (see <see cref="ContentLibrary.Install"/>).</summary>
public sealed class InstalledContent
{
    public ContentLibrary? Library { get; internal set; }
}
