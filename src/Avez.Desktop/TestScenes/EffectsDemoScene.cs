/*
 * Build assembles the whole field once, with the helpers Box, Bolt, Crate and Rain making the
 * objects, and hands the moving parts to a Storm behaviour that runs the show from then on. Storm
 * counts down two independent timers in Update, one for strikes and one for blasts, and fades the
 * flash between strikes. The strike point's transform is shared by the global light and the
 * lightning controller, so moving it once moves both. The bolts and the crate are built inactive
 * and appear only when Storm switches them on.
 */
using System.Numerics;
using Avez.Desktop.Audio;
using Avez.Engine;
using Avez.Engine.Audio;
using Avez.Engine.Physics;
using Avez.Engine.Rendering;

namespace Avez.Desktop;

/// <summary>
/// A stormy field for looking at the effects before the mission scenes place them (<c>--scene EffectsDemo</c>): the
/// environment controllers give it a dark sky and thick fog; lightning strikes every few seconds, alternating two
/// bolts, with a thunder flash and its sounds; rain falls around the camera; a crate explodes into fragments that
/// erode away and, switched off and on again as a pooled copy would be, explodes again from where it began.
/// </summary>
public static class EffectsDemoScene
{
    public const string Name = "EffectsDemo";

    /// <summary>
    /// Both intervals are in seconds and apply from the second event on; the first strike and the
    /// first blast come from the starting values of Storm's timers.
    /// </summary>
    public const float StrikeInterval = 3f;
    public const float ExplosionInterval = 5f;

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = TagRegistry.MainCamera };
        cameraObject.Transform.Position = new Vector3(0f, 1.7f, 0f);
        cameraObject.Transform.Rotation = Rotations.Euler(8f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.FieldOfView = 60f;
        cameraObject.AddComponent<AudioListener>();

        var thunderLight = new GameObject("Thunder Light");
        thunderLight.Transform.Position = new Vector3(-300f, 40f, 400f);
        var sky = new GameObject("Environment").AddComponent<GlobalDayCicleControl>();
        sky.m_SkyColorTop = new Color(0.08f, 0.1f, 0.16f);
        sky.m_SkyColorBottom = new Color(0.3f, 0.33f, 0.4f);
        sky.m_AmbientColorIntensity = 0.45f;
        sky.m_FogColor = new Color(0.25f, 0.28f, 0.34f);
        sky.m_FogIntensity = 0.85f;
        sky.m_FogDistance = 45f;
        sky.m_ThunderColor = new Color(0.75f, 0.8f, 1f);
        sky.m_ThunderSize = 0.2f;
        sky.m_ThunderPosition = thunderLight.Transform;
        // One transform serves as both the light's lightning position and the controller's origin.
        // Storm moves it through Lightning.m_Origin, so giving either its own object would leave
        // the light behind.
        var strikePoint = new GameObject("Strike Point");
        var light = new GameObject("Global Light").AddComponent<GlobalLight>();
        light.m_LightningPosition = strikePoint.Transform;
        light.m_ThunderColor = new Color(0.7f, 0.8f, 1f);
        light.m_ThunderLightFalloff = 0.02f;

        // The box is 1 high and centred at -0.5, which puts its top at y = 0, the height at which
        // strikes land and on which the crate rests.
        Box("Ground", new Vector3(0f, -0.5f, 20f), new Vector3(80f, 1f, 80f), new Material("Mud", "Lit") { Color = new Color(0.3f, 0.32f, 0.25f) }, collider: true);
        var stone = new Material("Stone", "Lit") { Color = new Color(0.55f, 0.55f, 0.6f) };
        for (var i = 0; i < 7; i++)
        {
            // Even pillars stand left and odd ones right, spreading outwards with distance: number
            // 0 is at x = -3, z = 8, number 1 at x = 4, z = 14 and number 6 at x = -9, z = 44.
            var side = i % 2 == 0 ? -1f : 1f;
            Box("Pillar" + i, new Vector3(side * (3f + i), 2f, 8f + i * 6f), new Vector3(1f, 4f + i % 3, 1f), stone);
        }

        var lightning = new GameObject("Lightning").AddComponent<LightningAnimationController>();
        lightning.m_Origin = strikePoint.Transform;
        lightning.m_LightningMesh1 = Bolt("Bolt1", 1);
        lightning.m_LightningMesh2 = Bolt("Bolt2", 2);

        var crate = Crate(new Vector3(2.5f, 0.5f, 9f));
        Rain(cameraObject.Transform);

        // Storm comes last because it needs the finished sky, light, lightning and crate; its
        // fields start as null and must be set before its first Update.
        var storm = new GameObject("Storm").AddComponent<Storm>();
        storm.Sky = sky;
        storm.Light = light;
        storm.Lightning = lightning;
        storm.Crate = crate;
    }

    private static GameObject Box(string name, Vector3 position, Vector3 scale, Material material, bool collider = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().Mesh = Mesh.GetPrimitive(PrimitiveType.Cube);
        go.AddComponent<MeshRenderer>().Material = material;
        if (collider)
            go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A zigzag of thin glowing boxes from the sky down to its object's position, hidden until it strikes.</summary>
    private static GameObject Bolt(string name, int seed)
    {
        var bolt = new GameObject(name);
        var glow = new Material(name, "UnlitAdditive") { Color = new Color(0.85f, 0.9f, 1f) };
        glow.SetFloat("_Emission", 1f);
        // The seed is fixed for each bolt, so the two zigzags differ from each other but keep
        // their shapes from run to run.
        var random = new RandomSource(seed);
        var top = new Vector3(0f, 60f, 0f);
        for (var i = 0; i < 10; i++)
        {
            // Each segment drops 6 from a start of 60, so the tenth begins at y = 6; it ends
            // exactly at zero, cancelling the sideways drift so that the bolt lands on its
            // object's position.
            var bottom = i == 9 ? Vector3.Zero : new Vector3(top.X + random.Range(-4f, 4f), top.Y - 6f, top.Z + random.Range(-2f, 2f));
            // The cube is centred between the two ends and stretched along y to their distance,
            // then turned so that its y axis follows the segment.
            var segment = Box("Segment" + i, (top + bottom) * 0.5f, new Vector3(0.5f, Vector3.Distance(top, bottom), 0.5f), glow);
            var d = Vector3.Normalize(top - bottom);
            segment.Transform.Rotation = Rotations.FromToRotation(Vector3.UnitY, d);
            segment.Transform.SetParent(bolt.Transform, true);
            top = bottom;
        }
        bolt.SetActive(false);
        bolt.AddComponent<DisableAfterTime>().m_Time = 0.18f;
        return bolt;
    }

    private static ExplosionController Crate(Vector3 position)
    {
        var crate = new GameObject("Crate");
        // The crate stays inactive while it is put together and after Build returns, so it is
        // first seen when Storm sets off the first blast, after one second.
        crate.SetActive(false);
        crate.Transform.Position = position;
        var wood = new Material("CrateWood", "Fragments") { Color = new Color(0.75f, 0.5f, 0.25f) };
        for (var x = 0; x < 2; x++)
            for (var y = 0; y < 2; y++)
                for (var z = 0; z < 2; z++)
                {
                    var piece = Box($"Piece{x}{y}{z}", Vector3.Zero, new Vector3(0.48f), wood, collider: true);
                    piece.Transform.SetParent(crate.Transform, false);
                    // Each offset is -0.25 or 0.25, and a piece is 0.48 wide, which leaves a gap
                    // of 0.02 between neighbours and keeps the lowest ones 0.01 above the ground,
                    // so no colliders start out overlapping.
                    piece.Transform.LocalPosition = new Vector3(x - 0.5f, y - 0.5f, z - 0.5f) * 0.5f;
                    // Kinematic bodies are not moved by gravity or forces, so the pieces hold the
                    // crate's shape for as long as they stay so.
                    piece.AddComponent<Rigidbody>().IsKinematic = true;
                }
        var blast = new GameObject("Blast");
        blast.Transform.SetParent(crate.Transform, false);
        var fire = blast.AddComponent<ParticleSystem>();
        fire.PlayOnAwake = false;
        fire.Looping = false;
        fire.Duration = 0.6f;
        fire.RateOverTime = 0f;
        fire.Bursts.Add(new ParticleBurst(0f, 80));
        fire.Shape = ParticleEmitterShape.Sphere;
        fire.ShapeRadius = 0.4f;
        fire.StartSpeed = 5f;
        fire.StartLifetime = 0.6f;
        fire.StartSize = 0.5f;
        fire.StartColor = new Color(1f, 0.6f, 0.15f);
        fire.Material = new Material("Blast", "UnlitAdditive");
        fire.SimulationSpace = ParticleSimulationSpace.World;
        var explosion = crate.AddComponent<ExplosionController>();
        // With eight fragments at 0.06 the progress gains 0.48 a second, about 2.1 seconds in all,
        // well inside ExplosionInterval. Changing the number of pieces changes this time too.
        explosion.m_ShaderProperties = ["_Erosion"];
        // The progress advances once per fragment each frame: eight fragments, so about two seconds.
        explosion.m_PropsElapseSpeed = [0.06f];
        explosion.m_ElapsePropertiesInOrder = false;
        explosion.m_ExplosionOrigin = crate.Transform;
        explosion.m_ExplosionForce = 250f;
        explosion.m_ExplosionRadius = 3f;
        explosion.m_ExplosionFX = fire;
        explosion.m_UseErosion = true;
        return explosion;
    }

    private static void Rain(Transform camera)
    {
        var rain = new GameObject("Rain");
        // The camera's position is read once, so the rain stays where it was placed if the camera
        // moves.
        rain.Transform.Position = camera.Position + new Vector3(0f, 12f, 6f);
        rain.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        var drops = rain.AddComponent<ParticleSystem>();
        drops.Shape = ParticleEmitterShape.Cone;
        drops.ShapeRadius = 12f;
        drops.ConeAngle = 0f;
        // At 900 a second living 1.1 seconds, about 990 drops are alive at once, well under the
        // cap. At speed 16 a drop covers 17.6, enough to reach the ground from a height of 13.7.
        drops.RateOverTime = 900f;
        drops.MaxParticles = 3000;
        drops.StartSpeed = 16f;
        drops.StartLifetime = 1.1f;
        drops.StartSize = 0.04f;
        drops.StartColor = new Color(0.7f, 0.8f, 1f, 0.55f);
        drops.RenderMode = ParticleRenderMode.Stretched;
        drops.LengthScale = 1f;
        drops.VelocityScale = 0.05f;
        drops.SimulationSpace = ParticleSimulationSpace.World;
        drops.Material = new Material("Rain", "UnlitTransparent");
        drops.RandomSeed = 3;
    }

    /// <summary>Strikes the lightning and sets off the crate on a timer, and keeps the weather sounding.</summary>
    private sealed class Storm : Behaviour
    {
        public GlobalDayCicleControl Sky = null!;
        public GlobalLight Light = null!;
        public LightningAnimationController Lightning = null!;
        public ExplosionController Crate = null!;
        private float _nextStrike = 0.5f;
        private float _nextBlast = 1f;
        private int _strikes;

        protected override void Start()
        {
            var audio = AudioSystem.Current;
            audio.Play(SoundBank.Rain);
            audio.Play(SoundBank.Wind);
            var music = new GameObject(SoundBank.MusicFlight).AddComponent<PlaylistController>();
            music.InitialPlaylist = SoundBank.MusicFlight;
            music.StartVolume = 0.5f;
        }

        protected override void Update()
        {
            var dt = Time.DeltaTime;
            _nextStrike -= dt;
            _nextBlast -= dt;
            if (_nextStrike <= 0f)
            {
                // The timer is set afresh rather than added to, so a long frame gives one strike,
                // not several to catch up.
                _nextStrike = StrikeInterval;
                _strikes++;
                // The side alternates while the depth cycles through 36, 42 and 30, so the places
                // repeat after six strikes: the first is at x = -12, z = 36, the second at x = 14,
                // z = 42.
                var at = new Vector3(_strikes % 2 == 0 ? 14f : -12f, 0f, 30f + 6f * (_strikes % 3));
                Lightning.m_Origin!.Position = at;
                // The origin is moved before this call, and state is read after it to choose the
                // mesh to show: 1 means the first bolt, any other value the second.
                Lightning.Strike();
                (Lightning.state == 1 ? Lightning.m_LightningMesh1 : Lightning.m_LightningMesh2)!.SetActive(true);
                Sky.m_ThunderIntensity = 1f;
                Light.m_lightStrength = 6f;
                AudioSystem.Current.PlayAtPoint(SoundBank.LightningCrack, at);
                AudioSystem.Current.Play(SoundBank.Thunder, delay: 0.4f);
            }
            // The flash dies away in a few tenths of a second.
            Sky.m_ThunderIntensity = MathF.Max(0f, Sky.m_ThunderIntensity - dt * 3f);
            // The light falls from 6 at 18 a second and the sky's thunder from 1 at 3 a second, so
            // both reach zero after a third of a second; change a peak and its rate together to
            // keep them in step.
            Light.m_lightStrength = MathF.Max(0f, Light.m_lightStrength - dt * 18f);
            if (_nextBlast <= 0f)
            {
                _nextBlast = ExplosionInterval;
                // Switching off first matters from the second blast on, when the crate is still
                // active and switching it on alone would change nothing.
                Crate.GameObject.SetActive(false);
                Crate.GameObject.SetActive(true);
                AudioSystem.Current.PlayAtTransform(SoundBank.Explosion, Crate.Transform);
            }
        }
    }
}
