/*
 * Plays music and effects into a backend that only records them, then judges the components by the
 * plays, volumes and positions it holds and by the mixer's live voices. The constructor fills the
 * mixer before each test, so components can refer to playlists and groups by name. Music handlers
 * share the static PlaylistHandler.m_CurrentPlaylistController, which names the handler in charge:
 * a newcomer with the same object name gives way, one with another name takes over. The shipped
 * templates are put through the same rule at the end.
 */
using System.Numerics;
using Avez.Engine;
using Avez.Engine.Audio;

namespace Avez.Game.Tests.Effects;

/// <summary>Music handlers across scenes, random ambient sounds, and the sounds animations play.</summary>
public sealed class SoundComponentTests : HeadlessTest
{
    private readonly NullAudioBackend _backend = new();

    public SoundComponentTests()
    {
        var mixer = AudioSystem.Current;
        mixer.Backend = _backend;
        // Each clip carries the name of its playlist or group, which is how the tests find its
        // plays in the backend. The one-shots last 0.2 s, short enough to run out within a test,
        // while Drizzle loops and ends only when something stops it.
        foreach (var music in new[] { "Music", "MusicArena" })
            mixer.AddPlaylist(new Playlist { Name = music, Loop = true, Songs = { new PlaylistSong { Clip = AudioClip.Silence(music, 4f) } } });
        foreach (var sound in new[] { "Crow", "Bell", "Creak" })
            mixer.AddGroup(new SoundGroup { Name = sound, Spatial = true, Variations = { new SoundVariation { Clip = AudioClip.Silence(sound, 0.2f) } } });
        mixer.AddGroup(new SoundGroup { Name = "Drizzle", Spatial = true, Loop = true, Variations = { new SoundVariation { Clip = AudioClip.Silence("Drizzle", 0.5f) } } });
    }

    /// <summary>
    /// Builds the handler's object with its controller on a child, all inactive, so both wake
    /// together with the names already set. The name matters most: it decides whether a handler
    /// counts as the same music.
    /// </summary>
    private static PlaylistHandler Handler(string name, string playlist)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        var child = new GameObject(playlist);
        child.Transform.SetParent(root.Transform, false);
        var controller = child.AddComponent<PlaylistController>();
        controller.ControllerName = playlist;
        controller.InitialPlaylist = playlist;
        var handler = root.AddComponent<PlaylistHandler>();
        root.SetActive(true);
        return handler;
    }

    [Fact]
    public void A_newcomer_of_the_same_name_goes_and_the_music_plays_on_without_a_break()
    {
        var live = Handler("HangarMusic", "Music");
        Host.Step(30);
        var newcomer = Handler("HangarMusic", "Music");
        Host.Step();
        Assert.False(EngineObject.IsValid(newcomer));
        Assert.Same(live, PlaylistHandler.m_CurrentPlaylistController);
        // Exactly one play ever recorded shows that the newcomer never started its own copy, and
        // full volume that no fade had begun.
        var play = Assert.Single(_backend.PlaysOf("Music"));
        Assert.True(play.IsPlaying);
        Assert.Equal(1f, play.Current.Volume, 3);
    }

    [Fact]
    public void A_differently_named_handler_takes_over_and_the_old_music_fades_out_and_goes()
    {
        var old = Handler("HangarMusic", "Music");
        Host.Step(30);
        var arena = Handler("ArenaMusic", "MusicArena");
        // The handover happens as the new handler wakes, before any frame has run.
        Assert.Same(arena, PlaylistHandler.m_CurrentPlaylistController);
        Host.StepSeconds(0.5f);
        var fading = Assert.Single(_backend.PlaysOf("Music"));
        // The fade takes about a second: roughly half volume after 0.5 s and silence by 1.1 s. The
        // old handler outlives its fade for a moment and is gone by 1.6 s.
        Assert.InRange(fading.Current.Volume, 0.3f, 0.7f);
        Assert.True(Assert.Single(_backend.PlaysOf("MusicArena")).IsPlaying);
        Host.StepSeconds(0.6f);
        Assert.Equal(0f, fading.Current.Volume, 3);
        Assert.True(EngineObject.IsValid(old));
        Host.StepSeconds(0.5f);
        Assert.False(EngineObject.IsValid(old));
        Assert.True(EngineObject.IsValid(arena));
    }

    /// <summary>
    /// The fields are set after the component is added to an active object, but before its first
    /// frame, when the first sound is due. With no names given the list is empty, not null.
    /// </summary>
    private PlayRandomAmbientSound Ambient(float timer, params string[] sounds)
    {
        var ambient = new GameObject("Ambient").AddComponent<PlayRandomAmbientSound>();
        ambient.m_PlayTimer = timer;
        ambient.m_AmbientSounds = sounds;
        return ambient;
    }

    /// <summary>
    /// The sound is picked at random, so plays of the three groups are counted together.
    /// </summary>
    private int AmbientPlays() => _backend.Plays.Count(p => p.ClipName is "Crow" or "Bell" or "Creak");

    [Fact]
    public void Ambient_sounds_play_on_the_first_frame_and_then_every_interval()
    {
        Host.FrameDelta = 0.25f;
        Ambient(10f, "Crow", "Bell", "Creak");
        var times = new List<float>();
        // A hundred frames start between 0 and 24.75 s, which leaves room for the third play but
        // not a fourth. The time noted is the start of the frame that played: frame 41 gives
        // 10.25.
        for (var frame = 0; frame < 100; frame++)
        {
            var before = AmbientPlays();
            Host.Step();
            if (AmbientPlays() > before)
                times.Add(frame * 0.25f);
        }
        // Frames that start at 0 s, just after 10 s and just after 20 s (the timer runs out below zero).
        Assert.Equal([0f, 10.25f, 20.5f], times);
    }

    [Fact]
    public void An_empty_list_plays_nothing()
    {
        // The timer runs out more than once in three seconds, so the empty list is met repeatedly
        // and must cause neither a play nor a warning.
        Ambient(1f);
        Host.StepSeconds(3f);
        Assert.Empty(_backend.Plays);
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Randomly_placed_ambient_sounds_lie_around_the_player_on_the_level_of_the_players_feet()
    {
        // The tiny interval yields many plays in 200 frames, enough samples to judge a random
        // placement.
        var ambient = Ambient(0.01f, "Crow");
        ambient.m_Randomize3DPosition = true;
        ambient.m_MinDistance = 5f;
        ambient.m_MaxDistance = 20f;
        Host.Step(200);
        var positions = _backend.PlaysOf("Crow").Select(p => p.Started.Position).ToList();
        Assert.True(positions.Count > 50);
        // No scene manager here: the player stands at the origin.
        Assert.All(positions, p =>
        {
            Assert.NotNull(p);
            Assert.Equal(0f, p!.Value.Y, 4);
            Assert.InRange(new Vector2(p.Value.X, p.Value.Z).Length(), 0f, 20f + 1e-3f);
        });
        // Rules out positions strung along the X axis alone, which the distance check would
        // accept.
        Assert.Contains(positions, p => MathF.Abs(p!.Value.Z) > 1f);
    }

    [Fact]
    public void Animation_events_play_and_stop_groups_at_the_object_and_start_a_named_controllers_playlist()
    {
        var robot = new GameObject("Robot");
        robot.Transform.Position = new Vector3(3f, 0f, 8f);
        var sounds = robot.AddComponent<PlaySoundOnAnimationEvent>();
        var music = new GameObject("Jukebox").AddComponent<PlaylistController>();
        music.ControllerName = "Jukebox";
        // Keeps the controller quiet, so the playlist seen later can only come from the event.
        music.PlayOnStart = false;
        Host.Step();

        sounds.PlaySoundGroup("Creak");
        var creak = Assert.Single(AudioSystem.Current.Voices);
        Assert.Equal(robot.Transform.Position, creak.Position);
        sounds.StopSoundGroup("Creak");
        Assert.Empty(AudioSystem.Current.Voices);

        // The text before the slash names the controller and the rest its playlist. An unknown
        // controller is reported as a warning and leaves the other one's playlist alone.
        sounds.StartPlaylist("Jukebox/MusicArena");
        Assert.Equal("MusicArena", music.CurrentPlaylist?.Name);
        sounds.StartPlaylist("NoSuchController/Music");
        Assert.Equal("MusicArena", music.CurrentPlaylist?.Name);
        Assert.Contains(Host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("NoSuchController"));
    }

    [Fact]
    public void A_loop_started_by_an_animation_event_moves_with_its_object_and_ends_with_it_while_a_one_shot_plays_out()
    {
        var train = new GameObject("Train");
        var sounds = train.AddComponent<PlaySoundOnAnimationEvent>();
        Host.Step();
        sounds.PlaySoundGroup("Drizzle");
        sounds.PlaySoundGroup("Creak");
        // The move comes after both sounds have started, so matching positions show that the
        // voices follow the object and were not merely placed there.
        train.Transform.Position = new Vector3(20f, 0f, 5f);
        Host.Step();
        Assert.All(AudioSystem.Current.Voices, v => Assert.Equal(train.Transform.Position, v.Position));

        EngineObject.Destroy(train); // the scene it belonged to is gone
        Host.Step(3);
        // Voices that have ended may still be listed for a while, so they are filtered out. Only
        // the loop dies with its object; the one-shot has its 0.2 s to finish, which the next 30
        // frames allow.
        var left = Assert.Single(AudioSystem.Current.Voices, v => !v.HasEnded);
        Assert.Equal("Creak", left.Group?.Name);
        Host.Step(30);
        Assert.Empty(AudioSystem.Current.Voices);
    }
}

/// <summary>The shipped music handlers: each scene's music is told apart from the others by its handler's name.</summary>
public sealed class ShippedMusicTests : HeadlessTest
{
    // As a scene places a template: the copy is named after the template before it wakes.
    private static GameObject Place(Avez.Engine.Content.ContentLibrary library, string template)
    {
        // The inactive parent keeps the copy asleep while it is renamed. Moving it out to the root
        // wakes it under its final name, and only then is the parent destroyed, which would
        // otherwise take the copy with it.
        var loading = new GameObject("Loading");
        loading.SetActive(false);
        var placed = EngineObject.Instantiate(library.GetTemplate(template)!, loading.Transform);
        placed.Name = template;
        placed.Transform.SetParent(null, false);
        EngineObject.Destroy(loading);
        return placed;
    }

    [Theory]
    [InlineData("MusicOutpost")]
    [InlineData("MusicFlight")]
    [InlineData("MusicArena")]
    public void A_scene_placing_its_music_after_the_hangars_takes_over_and_the_hangars_goes(string template)
    {
        var library = Avez.Engine.Content.ContentLibrary.Open(Avez.Game.Tests.SceneFlow.ShippedContentTests.ContentFolder, GameContent.CreateRegistry());
        // With no handler in charge yet, this brings in the hangar's music from its template, the
        // state from which each scene change starts.
        PlaylistHandler.ResolveScenePlaylistController(library.GetTemplate("PlaylistHandler"));
        Host.Step();
        var hangar = PlaylistHandler.m_CurrentPlaylistController!;
        Assert.Equal("HangarMusic", hangar.GameObject.Name);

        var placed = Place(library, template);
        // Two seconds outlast both the old music's fade and the short wait before its handler is
        // removed.
        Host.StepSeconds(2f);
        Assert.False(EngineObject.IsValid(hangar));
        var live = PlaylistHandler.m_CurrentPlaylistController!;
        Assert.Same(placed, live.GameObject);
        var controller = Assert.Single(live.Playlists);
        // The controller's name and its playlist must both equal the template's name. The initial
        // playlist stands in when none is current.
        Assert.Equal((template, template), (controller.LookupName, controller.CurrentPlaylist?.Name ?? controller.InitialPlaylist));

        // The same music placed again (the next scene of the same mood) changes nothing.
        var again = Place(library, template);
        Host.Step();
        Assert.False(EngineObject.IsValid(again));
        Assert.Same(live, PlaylistHandler.m_CurrentPlaylistController);
    }
}
