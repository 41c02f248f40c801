using Avez.Engine;
using Avez.Engine.Analytics;
using Avez.Engine.Content;
using Avez.Engine.Storage;
using Avez.Engine.XR;

namespace Avez.Game.Tests.SceneFlow;

/// <summary>The shipped content installed on a headless host with a scripted headset and a data folder of its own.</summary>
public sealed class ShippedGame : IDisposable
{
    private readonly string _data;
    private readonly bool _ownsData;

    /// <summary>A game run; given a data folder (a run before this one used it), it keeps the folder when it ends.</summary>
    public ShippedGame(string? dataFolder = null)
    {
        _ownsData = dataFolder is null;
        _data = dataFolder ?? Path.Combine(Path.GetTempPath(), "avez-shipped-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost();
        DataFolder.Use(_data);
        Headset = ScriptedXR.Attach();
        var library = ContentLibrary.Open(ShippedContentTests.ContentFolder, GameContent.CreateRegistry());
        Assert.Empty(library.Errors);
        library.Install();
        GameStartup.Configure(new GameStartup.Options { Library = library });
        AnalyticsSystem.Current.Directory = null;
    }

    public HeadlessHost Host { get; }

    public ScriptedXR Headset { get; }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsData && Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }
}
