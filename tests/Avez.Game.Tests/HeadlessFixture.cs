using Avez.Engine;

namespace Avez.Game.Tests;

/// <summary>A headless engine loop for one test; dispose it at the end of the test.</summary>
public abstract class HeadlessTest : IDisposable
{
    protected HeadlessTest(float frameDelta = 1f / 60f) => Host = new HeadlessHost(frameDelta);

    protected HeadlessHost Host { get; }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
