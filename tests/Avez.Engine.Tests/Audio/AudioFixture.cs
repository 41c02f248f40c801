/*
 * Builds the world the audio tests share: a host stepping 1/60 s per frame with a fixed seed, the
 * current mixer wired to a recording back end, and a listener. The host is a field initialiser, so
 * it exists before the constructor reads the current mixer. Tests register groups through a
 * helper, play them, step the host and read the back end.
 */
using System.Numerics;
using Avez.Engine.Audio;

namespace Avez.Engine.Tests.Audio;

/// <summary>A headless loop with a recording back end, a listener at the origin facing +z, and a seeded mixer.</summary>
public abstract class AudioFixture : IDisposable
{
    protected readonly HeadlessHost Host = new(frameDelta: 1f / 60f, seed: 7);
    protected readonly NullAudioBackend Backend = new();
    protected readonly AudioSystem Mixer;
    protected readonly AudioListener Listener;

    protected AudioFixture()
    {
        Mixer = AudioSystem.Current;
        Mixer.Backend = Backend;
        Listener = new GameObject("Ears").AddComponent<AudioListener>();
    }

    public void Dispose() => Host.Dispose();

    protected static AudioClip Clip(string name, float seconds = 0.5f) => AudioClip.Silence(name, seconds, sampleRate: 8000);

    protected SoundGroup Group(string name, float seconds = 0.5f, bool spatial = true, string bus = "", int maxVoices = 8, bool loop = false,
        params string[] variations)
    {
        var group = new SoundGroup { Name = name, Spatial = spatial, Bus = bus, MaxVoices = maxVoices, Loop = loop, MinDistance = 1f, MaxDistance = 50f };
        // With no variations named, the group gets one clip carrying its own name, so a test can
        // look up its plays by that name.
        foreach (var v in variations.Length == 0 ? new[] { name } : variations)
            group.Variations.Add(new SoundVariation { Clip = Clip(v, seconds) });
        Mixer.AddGroup(group);
        return group;
    }

    protected static void AssertNear(Vector3 expected, Vector3? actual)
    {
        Assert.NotNull(actual);
        Assert.True(Vector3.Distance(expected, actual.Value) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
