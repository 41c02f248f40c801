using System.Numerics;
using Avez.Engine;
using Avez.Engine.Rendering;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Avez.Desktop;

/// <summary>
/// Particle systems as camera-facing quads, each turned by its particle's rotation about the view axis (or, stretched,
/// drawn long along its velocity), sized by its particle's size times the object's scale and tinted by its colour
/// times the system's material colour. A system's particles go out
/// farthest first in one run of quads with one texture, so raylib's batch draws the whole system in one call
/// (more only when it outgrows the batch). Without a material texture the particles are soft round dots.
/// </summary>
internal sealed class RenderParticles : IDisposable
{
    private readonly RenderTextureCache _textures;
    private RlTexture _dot;
    private float[] _keys = [];
    private int[] _order = [];
    private Vector3[] _world = [];

    public RenderParticles(RenderTextureCache textures) => _textures = textures;

    /// <summary>The world point a system is sorted by among the transparent things: the middle of its particles.</summary>
    public static Vector3 Centre(ParticleSystem system)
    {
        var particles = system.Particles;
        if (particles.Length == 0)
            return system.Transform.Position;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (ref readonly var p in particles)
        {
            min = Vector3.Min(min, p.Position);
            max = Vector3.Max(max, p.Position);
        }
        var centre = (min + max) * 0.5f;
        return system.SimulationSpace == ParticleSimulationSpace.Local ? Vector3.Transform(centre, system.Transform.LocalToWorldMatrix) : centre;
    }

    /// <summary>Draws the system's live particles for the view; returns how many quads went out.</summary>
    public int Draw(ParticleSystem system, in RenderView view)
    {
        var particles = system.Particles;
        var count = particles.Length;
        if (count == 0)
            return 0;
        EnsureRoom(count);
        var local = system.SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = local ? system.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var forward = view.Forward;
        var eye = view.Position;
        for (var i = 0; i < count; i++)
        {
            var w = local ? Vector3.Transform(particles[i].Position, toWorld) : particles[i].Position;
            _world[i] = w;
            // Ascending keys: the farthest first.
            _keys[i] = -Vector3.Dot(w - eye, forward);
            _order[i] = i;
        }
        Array.Sort(_keys, _order, 0, count);

        var material = system.Material;
        var tint = material?.Color ?? Avez.Engine.Color.White;
        var texture = material?.MainTexture is { } t ? _textures.Get(t) : Dot();
        var right = view.Right;
        var up = view.Up;
        var scale = 1f;
        if (system.ScaleWithTransform)
        {
            var lossy = Vector3.Abs(system.Transform.LossyScale);
            scale = MathF.Max(lossy.X, MathF.Max(lossy.Y, lossy.Z));
        }
        var stretched = system.RenderMode == ParticleRenderMode.Stretched;
        var drawn = 0;
        for (var start = 0; start < count; start += RenderWorldQuads.QuadRun)
        {
            var end = Math.Min(count, start + RenderWorldQuads.QuadRun);
            RenderImmediate.Begin(texture.Id, end - start);
            for (var k = start; k < end; k++)
            {
                var index = _order[k];
                ref readonly var p = ref particles[index];
                var half = p.Size * scale * 0.5f;
                if (!(half > 0f))
                    continue;
                var color = p.Color * tint;
                if (color.A <= 0f)
                    continue;
                var c = _world[index];
                Vector3 r, u;
                if (!stretched || !Stretch(system, local ? Vector3.TransformNormal(p.Velocity, toWorld) : p.Velocity, c, eye, half, scale, out r, out u))
                {
                    var (sin, cos) = MathF.SinCos(p.Rotation * (MathF.PI / 180f));
                    r = (right * cos + up * sin) * half;
                    u = (up * cos - right * sin) * half;
                }
                RenderImmediate.Color(RenderMath.ToRl(color));
                RenderImmediate.Vertex(c - r - u, new Vector2(0f, 0f));
                RenderImmediate.Vertex(c - r + u, new Vector2(0f, 1f));
                RenderImmediate.Vertex(c + r + u, new Vector2(1f, 1f));
                RenderImmediate.Vertex(c + r - u, new Vector2(1f, 0f));
                drawn++;
            }
            RenderImmediate.End();
        }
        return drawn;
    }

    /// <summary>
    /// The half-extents of a particle stretched along its velocity as the eye sees it: <paramref name="u"/> along
    /// the motion (half its length), <paramref name="r"/> across it. False when it moves straight at the eye or not
    /// at all, and is drawn square instead.
    /// </summary>
    private static bool Stretch(ParticleSystem system, Vector3 velocity, Vector3 centre, Vector3 eye, float half, float scale,
        out Vector3 r, out Vector3 u)
    {
        r = u = default;
        var toEye = eye - centre;
        var distance = toEye.Length();
        var speed = velocity.Length();
        if (distance < 1e-5f || speed < 1e-5f)
            return false;
        toEye /= distance;
        var along = velocity - Vector3.Dot(velocity, toEye) * toEye;
        if (along.LengthSquared() < 1e-10f * speed * speed)
            return false;
        along = Vector3.Normalize(along);
        var length = half * 2f * system.LengthScale + speed * scale * system.VelocityScale;
        u = along * (length * 0.5f);
        r = Vector3.Normalize(Vector3.Cross(along, toEye)) * half;
        return true;
    }

    private void EnsureRoom(int count)
    {
        if (_keys.Length >= count)
            return;
        var size = Math.Max(count, _keys.Length * 2);
        _keys = new float[size];
        _order = new int[size];
        _world = new Vector3[size];
    }

    /// <summary>A white disc, solid in the middle and fading to clear at its rim.</summary>
    private RlTexture Dot()
    {
        if (_dot.Id != 0)
            return _dot;
        var image = Raylib.GenImageGradientRadial(64, 64, 0.35f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_dot, TextureWrap.Clamp);
        return _dot;
    }

    public void Dispose()
    {
        if (_dot.Id != 0)
            Raylib.UnloadTexture(_dot);
        _dot = default;
    }
}
