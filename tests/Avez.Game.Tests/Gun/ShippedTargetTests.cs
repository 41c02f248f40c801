/*
 * Starts the game on its shipped content, loads Scene_00 and checks the scene from both ends of a
 * shot. Enemy rays must find the hittable that stands for the player in the current state, while
 * rays from the player's head must not be stopped by it. The hit-effect templates are checked
 * against the scene's pools. The constructor does the whole start-up, so each test begins in a
 * running scene.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Analytics;
using Avez.Engine.Content;
using Avez.Engine.Physics;
using Avez.Engine.Rendering;
using Avez.Engine.Storage;
using Avez.Engine.XR;
using Avez.Game.Tests.SceneFlow;
using Gun;
using Player;
using SceneFlow;

namespace Avez.Game.Tests.Guns;

/// <summary>The shipped hangar's player and cockpit as enemies see them, and its hit-effect pools.</summary>
public sealed class ShippedTargetTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ContentLibrary _library;
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own and no saved
    /// data carries over.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "avez-targets-" + Guid.NewGuid().ToString("N"));

    public ShippedTargetTests()
    {
        // Comes before the game is configured and the scene loaded, so that what they store goes
        // to the temporary folder.
        DataFolder.Use(_data);
        ScriptedXR.Attach();
        _library = ContentLibrary.Open(ShippedContentTests.ContentFolder, GameContent.CreateRegistry());
        Assert.Empty(_library.Errors);
        _library.Install();
        GameStartup.Configure(new GameStartup.Options { Library = _library });
        AnalyticsSystem.Current.Directory = null;
        Assert.True(Scenes.Load("Scene_00"));
        // Gives the load time to finish, since the tests read the scene manager and its player
        // straight away.
        _host.StepSeconds(1.5f);
    }

    /// <summary>
    /// The host is shut down before its data folder is deleted. The folder may not exist if nothing
    /// was stored.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private static PlayerManager Player => SceneManager.Instance!.Player!;

    /// <summary>What an enemy 8 m in front of the head and a little above finds on a ray aimed at the head.</summary>
    private static RaycastHit EnemyRay()
    {
        var head = Player.Camera!.CameraTransform.Position;
        var enemy = head + new Vector3(1, 2, 8);
        // The start is about 8.3 units from the head, well within the reach of 50. The first
        // collider on the way is the one returned, so anything in front of the player would show
        // up here.
        Assert.True(Physics.Raycast(enemy, Vector3.Normalize(head - enemy), out var hit, 50f));
        return hit;
    }

    [Theory]
    [InlineData(PlayerManager.PlayerState.SelfMode)]
    [InlineData(PlayerManager.PlayerState.AutoMode)]
    public void An_enemy_ray_finds_what_stands_for_the_player_and_a_hit_there_resets_the_multiplier(PlayerManager.PlayerState state)
    {
        Player.SetState(state);
        _host.Step(3);

        var hit = EnemyRay();
        Assert.Equal(Tags.Player, hit.Collider!.GameObject.Tag);
        var target = hit.Collider.GetComponent<Hittable>();
        Assert.NotNull(target);
        // Which hittable stands for the player depends on the state, so the one found by the ray
        // is compared with the one the player reports.
        Assert.Same(Player.CurrentHittable, target);

        Player.Score.m_Multiplier = 4;
        target.HitInTime(new Hittable.TimedHit(0f, 1f, true, hit.Point, hit.Normal, null));
        // The hit has no delay and lands within the call, so no step is needed.
        Assert.Equal(1, Player.Score.m_Multiplier);
    }

    [Theory]
    [InlineData(PlayerManager.PlayerState.SelfMode)]
    [InlineData(PlayerManager.PlayerState.AutoMode)]
    public void The_players_own_gaze_passes_through_its_colliders_in_every_direction(PlayerManager.PlayerState state)
    {
        Player.SetState(state);
        _host.Step(3);
        var head = Player.Camera!.CameraTransform.Position;
        Vector3[] directions = [Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY, Vector3.Normalize(new Vector3(0.3f, -1, 0.5f))];
        foreach (var direction in directions)
        {
            // Hitting nothing is fine too; only a collider tagged as the player fails.
            if (Physics.Raycast(head, direction, out var hit, 300f))
                Assert.NotEqual(Tags.Player, hit.Collider!.GameObject.Tag);
        }
    }

    [Theory]
    [InlineData("HitEffect_DEFAULT")]
    [InlineData("HitEffect_METAL")]
    [InlineData("HitEffect_GROUND")]
    public void Each_hit_effect_has_its_pool_in_the_scene_and_plays_a_short_burst(string name)
    {
        var template = _library.GetTemplate(name);
        Assert.NotNull(template);
        var pool = SceneManager.Instance!.Pool!.PoolOf(template);
        Assert.NotNull(pool);
        Assert.Equal(name, pool.GameObject.Name);

        var fx = SceneManager.Instance.Pool.InstantiatePooledObject(template, Vector3.One, Quaternion.Identity, null)!;
        var particles = fx.GetComponent<ParticleSystem>()!;
        Assert.False(particles.Looping);
        _host.Step(2);
        Assert.True(particles.ParticleCount > 0);
        // The last particle can be born at the end of Duration and then lives StartLifetime, so
        // their sum must fit in the effect's lifetime or the burst would be cut short.
        Assert.True(particles.StartLifetime + particles.Duration <= HitFXLifetime.Lifetime);
    }
}
