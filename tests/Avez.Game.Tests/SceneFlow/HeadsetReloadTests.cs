/*
 * Checks that taking the headset off, with a reloader that leads straight to another scene, leaves
 * a single live player, and that it is a new one.
 */
using Avez.Engine;
using Avez.Engine.XR;
using Player;
using SceneFlow;
using VovovAvez;

namespace Avez.Game.Tests.SceneFlow;

public sealed class HeadsetReloadTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Taking_the_headset_off_straight_into_a_scene_with_a_scene_manager_gives_it_a_fresh_live_player()
    {
        var headset = ScriptedXR.Attach();
        _world.AddScene("Shop", _ => new GameObject("Reloader").AddComponent<VovovAvezHMDReloader>().m_LevelToLoad = "Again");
        _world.AddScene("Again");
        _world.Load("Shop");
        // Kept before the reload, to prove afterwards that this player died and was replaced.
        var first = _world.Player;

        headset.SetMounted(false); // arrives at the start of a frame; the new scene activates in that same frame
        _world.Host.Step(3);

        Assert.Equal("Again", Scenes.ActiveScene.Name);
        Assert.False(first.IsAlive);
        var player = SceneManager.Instance!.Player;
        Assert.True(EngineObject.IsValid(player));
        Assert.NotSame(first, player);
        Assert.Same(player, Assert.Single(EngineObject.FindObjectsOfType<PlayerManager>()));
        // The static reference has to name the new player too, neither the dead one nor null.
        Assert.Same(player, PlayerManager.instance);
    }
}
