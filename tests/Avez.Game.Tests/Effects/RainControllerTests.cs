/*
 * Checks that the rain controller puts one effect under the player and one under the cockpit, and
 * takes both away when it goes. Storm loads a scene in a GameWorld and creates the controller
 * through Rain, leaving it in _rain for the test to read.
 */
using Avez.Engine;
using Avez.Game.Tests.SceneFlow;
using SceneFlow;

namespace Avez.Game.Tests.Effects;

/// <summary>Rain around the player and drops on the cockpit window, set up once the scene has started.</summary>
public sealed class RainControllerTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly GameObject _rainTemplate = GameObject.CreateTemplate("RainFX");
    private readonly GameObject _dropsTemplate = GameObject.CreateTemplate("WindowDrops");

    public void Dispose() => _world.Dispose();

    private RainController? _rain;

    /// <summary>
    /// When late is false the controller wakes inside the scene's setup callback; otherwise only
    /// after Load, with the manager already initialised.
    /// </summary>
    private void Storm(bool late)
    {
        _world.AddScene("Flight", manager =>
        {
            if (!late)
                _rain = Rain();
        });
        _world.Load("Flight");
        if (late)
        {
            Assert.True(SceneManager.Instance!.Init);
            _rain = Rain();
        }
        _world.Host.Step();
    }

    private RainController Rain()
    {
        var go = new GameObject("Weather");
        // Inactive until both templates are assigned, so that waking finds them.
        go.SetActive(false);
        var rain = go.AddComponent<RainController>();
        rain.m_FXRainTemplate = _rainTemplate;
        rain.m_WaterDrippleTemplate = _dropsTemplate;
        go.SetActive(true);
        return rain;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rain_follows_the_player_and_drops_the_cockpit_whether_it_wakes_before_or_after_the_scene_starts(bool late)
    {
        Storm(late);
        var rain = _rain!;
        Assert.NotNull(rain.m_FXRain);
        Assert.Same(_world.Player.Transform, rain.m_FXRain!.Transform.Parent);
        Assert.Same(_world.Player.Cockpit!.CockpitObjectTransform, rain.m_WaterDripple!.Transform.Parent);
        Assert.Equal(System.Numerics.Vector3.Zero, rain.m_FXRain.Transform.LocalPosition);

        // The copies hang under the player and the cockpit, so destroying the controller's object
        // does not take them along as children.
        var copies = (rain.m_FXRain, rain.m_WaterDripple);
        EngineObject.Destroy(rain.GameObject);
        _world.Host.Step();
        Assert.False(EngineObject.IsValid(copies.m_FXRain));
        Assert.False(EngineObject.IsValid(copies.m_WaterDripple));
    }
}
