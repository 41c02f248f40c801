using System.Numerics;
using Avez.Engine;
using Avez.Engine.Scripting;
using Navigation;
using Player.States;
using SceneFlow;
using UI;

namespace Avez.Game.Tests.SceneFlow;

/// <summary>The whole mission played headless from the loading scene, with the save kept between runs.</summary>
public sealed class MissionPlaythroughTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "avez-mission-" + Guid.NewGuid().ToString("N"));
    private ShippedGame _game;
    private MissionDriver _driver;

    public MissionPlaythroughTests()
    {
        _game = new ShippedGame(_data);
        _driver = new MissionDriver(_game.Host, _game.Headset);
    }

    public void Dispose()
    {
        _game.Dispose();
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private HeadlessHost Host => _game.Host;

    private UIManager UI => SceneManager.Instance!.UIManager!;

    /// <summary>Ends this run (the player quits) and starts the game again on the same data folder.</summary>
    private void QuitAndStartAgain()
    {
        _game.Dispose();
        _game = new ShippedGame(_data);
        _driver = new MissionDriver(_game.Host, _game.Headset);
    }

    private void StartAtTheLoader()
    {
        Assert.True(Scenes.Load("Loader"));
        _driver.WaitForScene("Scene_00");
    }

    private void SitInTheHangarsCockpit()
    {
        _driver.GoTo("Bay");
        _driver.GoTo("CockpitEnter");
        Assert.IsType<AutoMenuMode>(_driver.Player.GetCurrentState());
    }

    private bool Shown(string item) => (_driver.Waypoints.Interactions.TryGetValue(item, out var interaction) ? (WaypointBase)interaction
        : _driver.Waypoints.Waypoints[item]).State != WaypointBase.WaypointState.Disabled;

    private int SavedLevel => _driver.Player.Save.CurrentLevel;

    // The music playing once the scene has settled: each mission scene brings its own and the one before fades out.
    private string PlayingMusic()
    {
        Host.StepSeconds(2f);
        var live = Assert.IsType<PlaylistHandler>(PlaylistHandler.m_CurrentPlaylistController);
        Assert.Single(EngineObject.FindObjectsOfType<PlaylistHandler>());
        return live.GameObject.Name;
    }

    private void PlayTheOutpost()
    {
        Assert.Equal("MusicOutpost", PlayingMusic());
        Assert.IsType<SelfMode>(_driver.Player.GetCurrentState());
        TrainAtTheRange();

        _driver.GoTo("Courtyard");
        Assert.Equal("Fight", _driver.Machine("Courtyard").ActiveStateName);
        Assert.False(Shown("Depot"), "the depot waits for the courtyard's drones");
        _driver.FightWithTheGun(_driver.Machine("Courtyard"));
        Assert.Equal("Won", _driver.Machine("Courtyard").ActiveStateName);
        _driver.GoTo("Depot");
        Assert.False(Shown("Pad"), "the pad waits for the depot's drones");
        _driver.FightWithTheGun(_driver.Machine("Depot"));
        Assert.Equal("Won", _driver.Machine("Depot").ActiveStateName);
        _driver.GoTo("Pad");
        Assert.Equal(2, SavedLevel);
        _driver.GoTo("CockpitEnter");
        _driver.WaitForScene("Scene_02");
    }

    // The range's tutorials as a new player meets them: a shot at a board, the magazine fired empty, a reload.
    private void TrainAtTheRange()
    {
        _driver.GoTo("Range");
        Assert.IsType<SelfGunMode>(_driver.Player.GetCurrentState());
        Assert.True(UI.GetTutorial(UIManager.UITutorialType.Gun)!.GameObject.ActiveSelf, "the shooting tutorial is up");
        var range = _driver.Machine("Range");
        Host.StepUntil(() => _driver.Player.CurrentGun is { Active: true }, 60 * 5, "the gun drawn");
        _driver.LookAt(new System.Numerics.Vector3(-6f, 0.8f, -1f)); // the middle board
        _driver.Tap();
        Host.StepSeconds(0.5f);
        Assert.Equal("Empty", range.ActiveStateName); // the first shot; now the magazine is to be fired empty
        while (_driver.Player.CurrentGun!.CurrentAmmo > 0)
        {
            _driver.Tap();
            Host.StepSeconds(0.3f);
        }
        Host.StepSeconds(1f);
        Assert.True(UI.GetTutorial(UIManager.UITutorialType.ReloadGun)!.GameObject.ActiveSelf, "the reload tutorial follows the empty magazine");
        _driver.Swipe();
        Host.StepSeconds(1f);
        Assert.Equal("Trained", range.ActiveStateName);
        Assert.Equal(_driver.Player.CurrentGun!.m_Ammo, _driver.Player.CurrentGun!.CurrentAmmo);
    }

    private void PlayTheFlight()
    {
        Assert.Equal("MusicFlight", PlayingMusic());
        Assert.IsType<AutoMode>(_driver.Player.GetCurrentState());
        // The vehicle climbed off the launch in a glide and hovers where it ended.
        Assert.Equal("Here", _driver.Machine("Takeoff").ActiveStateName);
        Assert.True(Vector3.Distance(new Vector3(0f, 7f, 4f), _driver.Player.Transform.Position) < 0.35f, $"the vehicle is at {_driver.Player.Transform.Position}");
        foreach (var place in new[] { "Ridge", "River", "Rail", "Gorge", "ArenaGate" })
        {
            if (place == "ArenaGate")
            {
                WatchTheGlideDownToTheGate();
                continue;
            }
            var cockpit = _driver.Player.Cockpit!.transform;
            var (seat, seatRotation) = (cockpit.LocalPosition, cockpit.LocalRotation);
            _driver.GoTo(place);
            if (place == "Ridge")
            {
                Assert.IsType<AutoGunMode>(_driver.Player.GetCurrentState());
                Assert.False(Shown("River"), "the river waits for the ridge's drones");
                _driver.FightWithTheGun(_driver.Machine("Ridge")); // with the vehicle's gun
                Assert.Equal("Won", _driver.Machine("Ridge").ActiveStateName);
            }
            if (place == "River")
                AssertTheCockpitJumps(seat, seatRotation);
            if (place == "Gorge")
                WatchTheCompanionClearTheGorge();
        }
        Assert.Equal(3, SavedLevel);
        _driver.WaitForScene("Scene_03");
    }

    private Fsm Ring => _driver.Waypoints.Waypoints["Ring"].GameObject.GetComponent<Fsm>()!;

    private Gun.Hittable PlayerTarget => _driver.Player.CurrentHittable!;

    /// <summary>Steps into the ring and plays the duel until the ring's machine reaches <paramref name="state"/>; returns the states it went through.</summary>
    private List<string> DuelUntil(string state, bool play = true)
    {
        var visited = new List<string>();
        _driver.Duel(() =>
        {
            Assert.True(SceneManager.Instance is not null, $"the scene went away after {string.Join(" > ", visited)}: {Scenes.ActiveScene.Name}");
            if (visited.Count == 0 || visited[^1] != Ring.ActiveStateName)
                visited.Add(Ring.ActiveStateName);
            return Ring.ActiveStateName == state;
        }, play, state);
        return visited;
    }

    /// <summary>The arena played to the robot's fall: tutorials unless it is already wounded, then won exchanges, each followed by a berserk sequence.</summary>
    private List<string> PlayTheArena()
    {
        _driver.GoTo("Ring");
        Assert.IsType<DuelMode>(_driver.Player.GetCurrentState());
        var visited = DuelUntil("Ranking");
        Assert.Equal(0, _driver.Player.m_RobotHealth);
        Assert.Equal(0, _driver.Player.Save.RobotHealth);
        Assert.True(PlayerTarget.m_Immortal, "the player is safe again once the robot is down");
        Assert.Equal(1f, Time.TimeScale);
        var death = Assert.Single(EngineObject.FindObjectsOfType<VizuDeathFXController>());
        Assert.Same(GameObject.Find("RobotWarrior")!.Transform, death.Transform.Parent);
        Assert.False(death.isSpinning, "the machine's wheels are coming to rest");
        Assert.True(death.m_IsAnimating && death.m_FireValue > 0f, "the machine burns");
        return visited;
    }

    // The autopilot's jump over the river, caught as the fade in ends: the cockpit is up off its seat, out of the
    // head's control, and then sits back exactly where it was on the player.
    private void AssertTheCockpitJumps(Vector3 seat, Quaternion seatRotation)
    {
        var cockpit = _driver.Player.Cockpit!;
        Assert.False(cockpit.Controlling, "the jump runs");
        Assert.True(cockpit.transform.LocalPosition.Y > seat.Y + 0.5f, $"the cockpit is {cockpit.transform.LocalPosition.Y - seat.Y} up");
        Host.StepUntil(() => cockpit.Controlling, 60 * 3, "the jump's end");
        Assert.True(Vector3.Distance(seat, cockpit.transform.LocalPosition) < 1e-3f, $"{cockpit.transform.LocalPosition} after the jump");
        Assert.True(MathF.Abs(Quaternion.Dot(seatRotation, cockpit.transform.LocalRotation)) > 0.9999f);
    }

    // The gate is reached high over the gorge's end: the vehicle glides down to it, steadily lower and nearer, and
    // only then lands.
    private void WatchTheGlideDownToTheGate()
    {
        var gate = _driver.Machine("ArenaGate");
        _driver.LookAt(_driver.Waypoints.Waypoints["ArenaGate"].IconHolder!.Position);
        _driver.Tap();
        Host.StepUntil(() => gate.ActiveStateName == "Approach", 60 * 3, "the glide to the gate");
        var heights = new List<float>();
        Host.StepUntil(() =>
        {
            if (gate.ActiveStateName != "Approach")
                return true;
            heights.Add(_driver.Player.Transform.Position.Y);
            return false;
        }, 60 * 5, "the glide's end");
        Assert.Equal("Land", gate.ActiveStateName);
        Assert.True(heights.Count > 20 && heights[0] > 9f, $"a glide of {heights.Count} frames from {heights[0]}");
        Assert.True(heights.Zip(heights.Skip(1)).All(p => p.Second <= p.First + 1e-4f), "the glide goes down all the way: " + string.Join(" ", heights.Select(h => h.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture))));
        // The landing drops the vehicle from above the point the glide reached.
        var landing = _driver.Player.Transform.Position;
        Assert.True(MathF.Abs(heights[^1] - 6f) < 0.35f && new Vector2(landing.X, landing.Z - 330f).Length() < 0.35f, $"the glide ended at {heights[^1]}, {landing}");
        Host.StepSeconds(1f);
    }

    // The gorge is the companion's fight: its robots come up on the ruins, the companion draws, turns its body to each
    // in turn and shoots it down, holsters, and the gate opens.
    private void WatchTheCompanionClearTheGorge()
    {
        var gorge = _driver.Machine("Gorge");
        var aim = EngineObject.FindObjectsOfType<AimAnimatorController>().Single();
        var animator = aim.GameObject.GetComponent<Avez.Engine.Animation.Animator>()!;
        var gun = aim.m_WeaponRoot!.Transform;
        Assert.Same(aim.m_HolsterRoot!.Transform, gun.Parent);
        Assert.False(Shown("ArenaGate"), "the gate waits for the gorge's robots");
        Host.StepUntil(() => _driver.LivingEnemies().Count == 3, 60 * 5, "the gorge's robots");
        var robots = _driver.LivingEnemies();
        var aimedAt = new HashSet<GameObject>();
        var drawn = false;
        var turned = 0f;
        Host.StepUntil(() =>
        {
            if (aim.m_Target is { } target)
                aimedAt.Add(target);
            drawn |= animator.GetBool("Aiming") && gun.Parent == aim.m_HandRoot!.Transform;
            turned = MathF.Max(turned, MathF.Abs(animator.GetFloat("AimX")));
            return gorge.ActiveStateName == "Won";
        }, 60 * 40, "the companion's last kill");
        Assert.Empty(_driver.LivingEnemies());
        Assert.True(drawn, "the gun came out of the holster into the hand");
        Assert.True(turned > 0.05f, $"the body turned to its targets ({turned})");
        Assert.Subset(aimedAt, robots.Select(r => r.GameObject).ToHashSet());
        Assert.Equal(3, aimedAt.Count);
        Assert.True(Shown("ArenaGate"));
        Host.StepSeconds(1.5f);
        Assert.False(animator.GetBool("Aiming"));
        Assert.Same(aim.m_HolsterRoot!.Transform, gun.Parent);
    }

    [Fact]
    public void The_mission_runs_from_the_hangar_through_outpost_flight_and_arena_to_the_ranking_and_back_to_the_loader()
    {
        StartAtTheLoader();
        var intro = UI.GetWindow(UIManager.UIWindowType.VovovAvezIntro)!.m_Window!;
        Assert.True(intro.GameObject.ActiveSelf, "the intro window opens the hangar");
        SitInTheHangarsCockpit();
        Assert.True(Shown("MissionStart"));
        Assert.False(Shown("MissionContinue"), "nothing is saved yet");
        Assert.False(Shown("MissionReset"));

        var fade = UI.FadeScreen!.Transform;
        var loader = UI.GetWindow(UIManager.UIWindowType.LevelLoader)!.m_Window!;
        _driver.GoTo("MissionStart");
        // The loading window is up, drawn after (over) the fade to black on the same canvas.
        Assert.True(loader.GameObject.ActiveInHierarchy);
        Assert.Same(fade.Parent, loader.Transform.Parent);
        Assert.True(loader.Transform.GetSiblingIndex() > fade.GetSiblingIndex(), "the loading window is under the black");
        _driver.WaitForScene("Scene_01");
        Assert.Equal(1, SavedLevel);
        PlayTheOutpost();
        PlayTheFlight();

        Assert.Equal("MusicArena", PlayingMusic());
        var beforeTheDuel = _driver.Player.Score.ScoreValue;
        var visited = PlayTheArena();
        // Every parried attack scored, and the machine's fall, at least at their own points (the multiplier only
        // raises them; no blow of the robot's landed to break it).
        Assert.True(_driver.Player.Score.ScoreValue >= beforeTheDuel + 4 * 250 + 1000, $"the duel took the score from {beforeTheDuel} to {_driver.Player.Score.ScoreValue}");
        Assert.Equal(["Learn", "Tutorial", "Tutorial2Intro", "Tutorial2", "FightIntro", "Fight"], visited.Take(6));
        Assert.Equal(4, visited.Count(s => s == "Berserk")); // a quarter of the robot's health each
        Assert.DoesNotContain("Died", visited);
        var ranking = (UIWindowRanking)UI.GetWindow(UIManager.UIWindowType.VovovAvezScore)!.m_Window!;
        Host.StepUntil(() => ranking.GameObject.ActiveSelf, 60 * 5, "the ranking window");
        var first = _driver.Player;
        var score = first.Score.ScoreValue;
        Host.StepUntil(() => Scenes.ActiveScene.Name == "Loader", 60 * 30, "the loading scene");
        Assert.False(first.IsAlive);
        _driver.WaitForScene("Scene_00");
        Assert.NotSame(first, _driver.Player);
        Assert.Equal(3, SavedLevel); // the fresh player read the save
        // Each drone shot down counted its points at least once (the multiplier only raises them): four aerial and
        // three ground drones at the outpost, three fly-by drones on the ridge.
        Assert.True(score >= 2 * 100 + 2 * 150 + 3 * 150 + 3 * 100, $"score {score}");
        Assert.Equal(((int)score).ToString(System.Globalization.CultureInfo.InvariantCulture), ranking.m_TextYourScoreResult!.Value);
        Assert.Equal("50", ranking.m_TextHighScoreResult!.Value); // the best kept before this run
        Assert.Equal((int)MathF.Ceiling(score), Avez.Engine.Storage.PlayerPrefs.GetInt(UIWindowRanking.HighScoreKey)); // beaten, and kept
        Host.StepSeconds(10f); // the ranking reloads the game once
        Assert.Equal("Scene_00", Scenes.ActiveScene.Name);
        Assert.Single(EngineObject.FindObjectsOfType<Player.PlayerManager>());

        var scenes = Avez.Engine.Analytics.AnalyticsSystem.Current.Events.Where(e => e.Name == "scene_started")
            .Select(e => Convert.ToInt32(e.Parameters.Single(p => p.Key == "scene_number").Value)).ToList();
        Assert.Equal([1, 2, 3, 4, 1], scenes);
        // The fights' results as the spawning action ended them: every one won by the gun's own hits.
        var combats = Avez.Engine.Analytics.AnalyticsSystem.Current.Events.Where(e => e.Name == "Combat_Result")
            .Select(e => e.Parameters.ToDictionary(p => p.Key, p => Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture))).ToList();
        Assert.Equal(["OutpostCourtyard", "OutpostDepot", "FlightRidge"], combats.Select(c => c["combat_id"]));
        foreach (var combat in combats)
        {
            var hits = int.Parse(combat["hit_shots"]!, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(hits >= 2, $"{combat["combat_id"]}: {hits} hits");
            var shots = int.Parse(combat["total_shots"]!, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(shots >= hits);
            Assert.Equal(shots - hits, int.Parse(combat["missed_shots"]!, System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(float.Parse(combat["first_shot_time"]!, System.Globalization.CultureInfo.InvariantCulture) > 0f, $"{combat["combat_id"]}: first shot at {combat["first_shot_time"]}");
            Assert.Equal("False", combat["died"]);
            Assert.Equal(combat["combat_id"]!.StartsWith("Outpost", StringComparison.Ordinal) ? "2" : "3", combat["scene"]); // the scene's build index
        }
        Assert.Empty(Host.LogSink.Errors);
        Assert.DoesNotContain(Host.LogSink.Problems, p => p.Message.Contains("text for the term")); // every notice and label is translated
        // The only warnings are of the sounds this headless game has no bank for; and what it asked for is every
        // answer the mission gives: shots, hits, blasts, drones, the vehicle's jump, the glitch, the storm, the train,
        // swings and the duel's hints, the robot's moves, each scene's music and the heartbeat.
        var asked = new HashSet<string>();
        foreach (var problem in Host.LogSink.Problems)
        {
            var missing = System.Text.RegularExpressions.Regex.Match(problem.Message, "^No (?:sound group|playlist) named \"([^\"]+)\"");
            Assert.True(missing.Success, problem.Message);
            asked.Add(missing.Groups[1].Value);
        }
        Assert.Subset(asked, new HashSet<string>
        {
            "AutoFriendGunFire", "AutoFriendGunReload", "Hit_METAL", "Explosion", "DroneHum", "DroneHumPass", "DroneTerrestrialGunFire", "AutoMainJump",
            "RewindAuto", "Rain", "Wind", "Thunder", "LightningCrack", "TrainLoop", "SwordSwing", "UIDuelArrowHint0",
            "RobotSwing", "RobotHit", "Music", "MusicOutpost", "MusicFlight", "MusicArena", "PlayerHeartBeat",
        });
    }

    [Fact]
    public void After_quitting_the_game_continues_from_the_level_reached_and_a_reset_clears_it()
    {
        StartAtTheLoader();
        SitInTheHangarsCockpit();
        _driver.GoTo("MissionStart");
        _driver.WaitForScene("Scene_01");
        PlayTheOutpost();

        QuitAndStartAgain();
        StartAtTheLoader();
        Assert.Equal(2, SavedLevel);
        SitInTheHangarsCockpit();
        Assert.True(Shown("MissionContinue") && Shown("MissionReset") && Shown("MissionStart"));
        _driver.GoTo("MissionContinue");
        _driver.WaitForScene("Scene_02");
        Assert.IsType<AutoMode>(_driver.Player.GetCurrentState());

        QuitAndStartAgain();
        StartAtTheLoader();
        SitInTheHangarsCockpit();
        _driver.GoTo("MissionReset");
        Assert.Equal(0, SavedLevel);
        Assert.False(Shown("MissionContinue"));
        Assert.False(Shown("MissionReset"));
        Assert.True(Shown("MissionStart"));

        QuitAndStartAgain(); // the reset reached the file
        StartAtTheLoader();
        Assert.Equal(0, SavedLevel);
        SitInTheHangarsCockpit();
        Assert.False(Shown("MissionContinue"));
        Assert.Empty(Host.LogSink.Errors);
    }

    [Fact]
    public void A_player_who_quits_mid_duel_finds_the_robots_health_as_it_was_and_finishes_it_without_the_tutorials()
    {
        StartAtTheLoader();
        SitInTheHangarsCockpit();
        _driver.GoTo("MissionStart");
        _driver.WaitForScene("Scene_01");
        Assert.True(Scenes.Load("Scene_03")); // straight on to the arena, as the flight's end has it
        _driver.WaitForScene("Scene_03");
        _driver.GoTo("Ring");
        DuelUntil("Berserk");
        DuelUntil("Fight"); // the berserk sequence is over and the level was stored with the robot's health
        Assert.Equal(75, _driver.Player.m_RobotHealth);
        Assert.False(PlayerTarget.m_Immortal, "the player is mortal while the robot fights");

        QuitAndStartAgain();
        StartAtTheLoader();
        Assert.Equal(3, SavedLevel);
        Assert.Equal(75, _driver.Player.m_RobotHealth);
        SitInTheHangarsCockpit();
        _driver.GoTo("MissionContinue");
        _driver.WaitForScene("Scene_03");
        var visited = PlayTheArena();
        Assert.Contains("Resume", visited);
        Assert.DoesNotContain("Tutorial", visited);
        Assert.Equal(3, visited.Count(s => s == "Berserk"));
        Assert.Empty(Host.LogSink.Errors);
    }

    private static float Global(string name) => Avez.Engine.Rendering.Shader.GetGlobalFloat(name);

    [Fact]
    public void A_hit_reddens_the_edges_of_the_view_and_drains_its_colour_and_the_berserk_sequence_turns_it_red_black()
    {
        Assert.True(Scenes.Load("Scene_03"));
        _driver.WaitForScene("Scene_03");
        _driver.GoTo("Ring");
        DuelUntil("Fight");
        Assert.Equal(0f, Global("_FilterIntensity"));
        Assert.Equal(1f, Global("_RGBSaturation"));

        // Half the life gone, as a blow of the robot's takes it.
        PlayerTarget.HitInTime(new Gun.Hittable.TimedHit(0f, 50f, false, PlayerTarget.Transform.Position, Vector3.UnitY, null));
        Host.StepSeconds(0.5f);
        Assert.InRange(Global("_FilterIntensity"), 0.3f, 0.7f);
        Assert.InRange(Global("_RGBSaturation"), 0.6f, 0.8f);
        Assert.Equal(0f, Global("_Filter2Intensity"));

        // A won exchange: the berserk look comes over the view while the sequence runs, and goes with it.
        var filter2 = 0f;
        _driver.Duel(() =>
        {
            filter2 = MathF.Max(filter2, Global("_Filter2Intensity"));
            return Ring.ActiveStateName == "Berserk";
        }, play: true, "the berserk sequence");
        Host.StepUntil(() =>
        {
            filter2 = MathF.Max(filter2, Global("_Filter2Intensity"));
            return Ring.ActiveStateName != "Berserk";
        }, 60 * 20, "the berserk sequence's end");
        Assert.True(filter2 > 0.4f, $"the berserk look reached {filter2}");
        Host.StepSeconds(1f);
        Assert.Equal(0f, Global("_Filter2Intensity"));
        Assert.Empty(Host.LogSink.Errors);
    }

    [Fact]
    public void A_robot_found_already_beaten_falls_again_without_scoring_its_fall_twice()
    {
        Assert.True(Scenes.Load("Scene_03"));
        _driver.WaitForScene("Scene_03");
        _driver.Player.m_RobotHealth = 0; // as a save kept after the last exchange has it
        _driver.GoTo("Ring");
        var visited = DuelUntil("Ranking");

        Assert.Equal(["Beaten", "Ranking"], visited); // straight to its fall, no exchange
        Assert.Equal(0f, _driver.Player.Score.ScoreValue);
        Assert.Empty(Host.LogSink.Errors);
    }

    [Fact]
    public void A_player_hurt_to_death_in_the_duel_gets_the_life_back_and_the_robot_fights_on()
    {
        Assert.True(Scenes.Load("Scene_03"));
        _driver.WaitForScene("Scene_03");
        _driver.GoTo("Ring");
        Assert.True(PlayerTarget.m_Immortal, "no harm comes to the player before the fight");
        DuelUntil("Fight");
        Assert.False(PlayerTarget.m_Immortal);
        Assert.Equal(100f, PlayerTarget.HealthCurrent);

        var visited = DuelUntil("Died", play: false);
        Assert.Equal(4, visited.Count(s => s == "Lost")); // four of the robot's blows
        Assert.True(UI.GetNotification(UIManager.UINotificationType.Status)!.IsShown);
        Assert.Equal(100f, PlayerTarget.HealthCurrent);
        DuelUntil("Fight", play: false);
        Assert.Equal(100, _driver.Player.m_RobotHealth);
        DuelUntil("Berserk"); // and it can still be won
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(Host.LogSink.Errors);
    }

    [Fact]
    public void A_shot_barrel_bursts_into_fragments_and_its_blast_sets_off_the_barrel_beside_it_but_not_the_far_ones()
    {
        Assert.True(Scenes.Load("Scene_01"));
        _driver.WaitForScene("Scene_01");
        TrainAtTheRange();
        _driver.GoTo("Courtyard");
        GameObject Part(int barrel, string part) => GameObject.Find("Barrel" + barrel)!.Transform.Find(part)!.GameObject;
        var body = Part(1, "Body");
        for (var shot = 0; shot < 6 && body.ActiveSelf; shot++)
        {
            _driver.LookAt(body.Transform.Position);
            _driver.Tap();
            Host.StepSeconds(0.5f);
        }
        Host.StepSeconds(1f); // the blast reaches the next barrel a moment later

        Assert.False(body.ActiveSelf, "the shot barrel is gone");
        var wreck = Part(1, "Wreck").GetComponent<ExplosionController>()!;
        Assert.True(wreck.GameObject.ActiveSelf && wreck.hasExploded);
        Assert.All(wreck.m_Rigidbodies, r => Assert.False(r.IsKinematic));
        Assert.True(wreck.m_Rigidbodies.Max(r => Vector3.Distance(r.Transform.Position, wreck.Transform.Position)) > 1f, "the fragments flew apart");
        Assert.False(Part(2, "Body").ActiveSelf, "the barrel 7 m away went up in the blast");
        Assert.True(Part(3, "Body").ActiveSelf && Part(4, "Body").ActiveSelf, "the far barrels stand");
        Assert.True(_driver.Player.CurrentHittable!.HealthCurrent > 0f, "the blast hurt but did not kill the player");
        Assert.Empty(Host.LogSink.Errors);
    }

    [Fact]
    public void The_flight_rains_strikes_lightning_glitches_and_slows_the_world_while_the_train_passes()
    {
        Assert.True(Scenes.Load("Scene_02"));
        _driver.WaitForScene("Scene_02");
        var rain = EngineObject.FindObjectOfType<RainController>()!;
        Assert.NotNull(rain.m_FXRain);
        Assert.Same(_driver.Player.Transform, rain.m_FXRain!.Transform.Parent);
        Assert.Same(_driver.Player.Cockpit!.CockpitObjectTransform, rain.m_WaterDripple!.Transform.Parent);
        Assert.True(Avez.Engine.Rendering.Shader.GetGlobalFloat("_CausticsIntensity") > 0f, "the poisoned river's caustics");
        // They play on the river's banks under the mist, and on nothing else the scene draws.
        var mist = GameObject.Find("Effects")!.Transform.Find("River")!.Position;
        var takers = EngineObject.FindObjectsOfType<Avez.Engine.Rendering.MeshRenderer>()
            .Where(r => r.Material is { } m && m.GetFloat("_Caustics") > 0f).ToList();
        Assert.Equal(["RiverBanks"], takers.Select(r => r.GameObject.Name));
        var banks = takers[0].Transform;
        Assert.True(MathF.Abs(banks.Position.Z - mist.Z) < 1f && banks.LossyScale.Z <= 40f, $"the banks reach {banks.LossyScale.Z / 2f} from {banks.Position.Z}");

        // The storm strikes in turn at its places, each with a flash of the global light and its two sounds.
        var lightning = EngineObject.FindObjectOfType<LightningAnimationController>()!;
        var light = EngineObject.FindObjectOfType<GlobalLight>()!;
        var strikes = 0;
        var flash = 0f;
        var last = lightning.state;
        var bolts = new[] { lightning.m_LightningMesh1!, lightning.m_LightningMesh2! };
        var bothBolts = new bool[2];
        for (var frame = 0; frame < 60 * 16; frame++) // a whole turn of the storm: three strikes and a lull
        {
            Host.Step();
            flash = MathF.Max(flash, light.m_lightStrength);
            if (lightning.state != last)
                (strikes, last) = (strikes + 1, lightning.state);
            for (var i = 0; i < 2; i++)
                bothBolts[i] |= bolts[i].ActiveSelf;
        }
        Assert.Equal(3, strikes);
        Assert.True(flash > 5f, $"the brightest flash was {flash}");
        Assert.True(bothBolts[0] && bothBolts[1], "both bolts struck");

        _driver.GoTo("Ridge");
        _driver.FightWithTheGun(_driver.Machine("Ridge")); // the river opens once the ridge's drones are down
        _driver.GoTo("River");
        _driver.GoTo("Rail");
        Assert.NotNull(EngineObject.FindObjectOfType<TrainRunOverController>()); // taken from its pool on arrival
        var slowest = Time.TimeScale;
        Host.StepUntil(() =>
        {
            slowest = MathF.Min(slowest, Time.TimeScale);
            return EngineObject.FindObjectOfType<TrainRunOverController>() is null;
        }, 60 * 20, "the train back in its pool");
        Assert.True(slowest < 0.5f, $"the world slowed only to {slowest} while the train passed");
        Assert.Equal(1f, Time.TimeScale);

        var glitch = _driver.Player.Camera!.m_GlitchVFX!.GameObject;
        Assert.False(glitch.ActiveSelf);
        var mixer = Avez.Engine.Audio.AudioSystem.Current;
        var rewind = new Avez.Engine.Audio.SoundGroup { Name = _driver.Player.Camera!.m_RewindAutoSound, Spatial = false };
        rewind.Variations.Add(new Avez.Engine.Audio.SoundVariation { Clip = Avez.Engine.Audio.AudioClip.Silence(rewind.Name, 2f, sampleRate: 8000) });
        mixer.AddGroup(rewind);
        _driver.GoTo("Gorge");
        Assert.True(glitch.ActiveSelf, "the glitch tears across the view");
        Assert.Equal("RewindAuto", rewind.Name);
        Assert.Contains(mixer.Voices, v => v.Group == rewind); // and is heard
        Host.StepSeconds(3f);
        Assert.False(glitch.ActiveSelf);
        Assert.Empty(Host.LogSink.Errors);
        Assert.DoesNotContain(Host.LogSink.Problems, p => p.Message.Contains("clip event")); // every event of the clips has its receiver
    }

    [Theory]
    [InlineData("Scene_00")]
    [InlineData("Scene_01")]
    [InlineData("Scene_02")]
    [InlineData("Scene_03")]
    public void Taking_the_headset_off_in_slow_motion_restarts_from_the_loading_scene_at_normal_speed(string scene)
    {
        Assert.True(Scenes.Load(scene));
        _driver.WaitForScene(scene);
        Time.TimeScale = 0.1f; // as a duel's stroke sequence has it

        _game.Headset.SetMounted(false);
        Host.Step(3);

        Assert.Equal("Loader", Scenes.ActiveScene.Name);
        Assert.Equal(1f, Time.TimeScale);
        _game.Headset.SetMounted(true);
        Host.StepUntil(() => Scenes.ActiveScene.Name == "Scene_00", 60 * 6, "the hangar");
        Assert.Empty(Host.LogSink.Errors);
    }

    [Theory]
    [InlineData("Scene_01")]
    [InlineData("Scene_02")]
    [InlineData("Scene_03")]
    public void A_steady_frame_of_a_mission_scene_allocates_nothing(string scene)
    {
        Assert.True(Scenes.Load(scene));
        Host.StepSeconds(10f); // past the fade-in and the first notices

        Assert.Equal(0, SteadyAllocations.Least(() => Host.Step(200)));
    }

    [Fact]
    public void The_outposts_ground_drones_can_walk_between_every_drone_waypoint_round_the_buildings()
    {
        Assert.True(Scenes.Load("Scene_01"));
        Host.Step(2);
        var waypoints = GameObject.FindGameObjectsWithTag(Tags.TerrestrialDroneWaypoint).Select(o => o.Transform.Position).ToList();
        Assert.True(waypoints.Count >= 4, $"{waypoints.Count} drone waypoints");
        var grid = Avez.Engine.Navigation.NavGrid.Find(waypoints[0])!;
        Assert.False(grid.IsWalkable(GameObject.Find("Barracks")!.Transform.Position), "the barracks block the grid");
        Assert.False(grid.IsWalkable(GameObject.Find("Depot")!.Transform.Position), "the depot blocks the grid");
        var path = new Avez.Engine.Navigation.NavPath();
        var spawns = GameObject.Find("GroundDrones")!.Transform.Children.Where(c => c.Name.StartsWith("Spawn", StringComparison.Ordinal)).Select(c => c.Position);
        foreach (var from in spawns.Concat(waypoints))
        {
            Assert.True(grid.IsWalkable(from), $"{from} stands on a blocked cell");
            foreach (var to in waypoints)
                Assert.True(grid.CalculatePath(from, to, path, radius: 0.4f) && path.Status == Avez.Engine.Navigation.NavPathStatus.Complete, $"no way from {from} to {to}");
        }
    }

    [Fact]
    public void A_player_who_dies_in_a_fight_gets_the_life_back_and_fights_again()
    {
        Assert.True(Scenes.Load("Scene_02"));
        _driver.WaitForScene("Scene_02");
        _driver.GoTo("Ridge");
        var ridge = _driver.Waypoints.Waypoints["Ridge"].GameObject.GetComponent<Fsm>()!;
        Assert.Equal("Fight", ridge.ActiveStateName);
        var target = _driver.Player.CurrentHittable!;
        target.SetHealth(0f);

        ridge.SendEvent("PlayerDied"); // what the fight's spawning action sends when the player's life reaches zero
        Host.Step();

        Assert.Equal(100f, target.HealthCurrent);
        Assert.Equal("Fight", ridge.ActiveStateName);
        Assert.True(UI.GetNotification(UIManager.UINotificationType.Status)!.IsShown);
        Assert.Empty(Host.LogSink.Errors);
    }

    private List<NavCompassMarkerTransform> EnemyMarkers() =>
        UI.UIHudBinoculars!.Markers.OfType<NavCompassMarkerTransform>().ToList();

    [Fact]
    public void A_death_in_a_wave_returns_the_wave_to_its_pools_refills_the_life_and_the_wave_starts_again()
    {
        Assert.True(Scenes.Load("Scene_01"));
        _driver.WaitForScene("Scene_01");
        TrainAtTheRange();
        var target = _driver.Player.CurrentHittable!;
        Assert.True(target.m_Immortal, "out of a fight nothing kills the player");
        _driver.GoTo("Courtyard");
        var courtyard = _driver.Machine("Courtyard");
        Assert.False(target.m_Immortal, "the fight makes the player mortal");
        Host.StepUntil(() => _driver.LivingEnemies().Count >= 2, 60 * 10, "two drones of the wave");
        Host.Step(2); // the newest one's machines start
        var first = _driver.LivingEnemies();
        Assert.All(first, e => Assert.Single(EnemyMarkers(), m => m.m_Target == e.Transform)); // each drone up is on the compass

        // A hit worth the whole life, landing as a drone's shot does.
        target.HitInTime(new Gun.Hittable.TimedHit(0f, target.HealthCurrent + 1f, false, target.Transform.Position, System.Numerics.Vector3.UnitY, null));
        Host.Step(3);

        Assert.Equal("Fight", courtyard.ActiveStateName);
        Assert.True(_driver.Player.GameObject.ActiveInHierarchy, "the player lives on after the death");
        Assert.Equal(100f, target.HealthCurrent);
        Assert.False(target.m_Immortal);
        Assert.All(first, e => Assert.False(e.GameObject.ActiveInHierarchy, $"{e.GameObject.Name} is still up"));
        Assert.Empty(_driver.LivingEnemies());
        Host.StepSeconds(0.5f);
        Assert.Empty(EnemyMarkers()); // their markers went with them
        Assert.True(UI.GetNotification(UIManager.UINotificationType.Status)!.IsShown, "the retry is told");
        var died = Avez.Engine.Analytics.AnalyticsSystem.Current.Events.Single(e => e.Name == "Combat_Result");
        Assert.Equal("True", Convert.ToString(died.Parameters.Single(p => p.Key == "died").Value, System.Globalization.CultureInfo.InvariantCulture));

        // The wave comes again from its first drone, each of its drones a copy of its own.
        Host.StepUntil(() => _driver.LivingEnemies().Count >= 4, 60 * 12, "the whole wave again");
        Host.Step(2);
        Assert.Equal(4, _driver.LivingEnemies().Select(e => e.GameObject).Distinct().Count());
        Assert.Equal(4, EnemyMarkers().Count);
        _driver.KillEnemiesThroughTheirHittables(courtyard);
        Assert.Equal("Won", courtyard.ActiveStateName);
        Assert.True(Shown("Depot"));
        Assert.True(target.m_Immortal, "the fight over, the player is out of harm again");
        Assert.Empty(Host.LogSink.Errors);
    }
}
