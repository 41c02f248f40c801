using Avez.Engine;
using Avez.Engine.Analytics;
using Avez.Engine.Content;
using Avez.Engine.Storage;
using Avez.Engine.XR;

namespace Avez.Game.Tests.SceneFlow;

/// <summary>The shipped content installed on a headless host with a scripted headset and a data folder of its own.</summary>
public sealed class ShippedGame : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "avez-shipped-" + Guid.NewGuid().ToString("N"));

    public ShippedGame()
    {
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
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }
}
