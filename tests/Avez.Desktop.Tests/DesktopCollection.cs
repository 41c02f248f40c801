namespace Avez.Desktop.Tests;

/// <summary>raylib keeps one global window, so every test that starts the executable or opens a window runs in this collection, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopCollection : ICollectionFixture<TestNotes>
{
    public const string Name = "Desktop window";
}
