using Avez.Engine.Analytics;
using Avez.Engine.Animation;
using Avez.Engine.Audio;
using Avez.Engine.Navigation;
using Avez.Engine.Physics;
using Avez.Engine.Rendering;
using Avez.Engine.Storage;
using Avez.Engine.Tweening;
using Avez.Engine.XR;

namespace Avez.Engine;

/// <summary>
/// Every frame system, in the order it runs. <see cref="EngineLoop.Step"/> numbers the steps of a frame; each row
/// says in which step its system works. Within a step, systems run top to bottom; shutdown runs the same order.
/// The game's systems (ones this table does not name) all run at <see cref="GameSystems"/>, in the order they were
/// added. While the loop is paused no system runs (see <see cref="EngineLoop"/>). Per-loop storage with no frame work is a service (<see cref="EngineLoop.GetOrAddService{T}"/>), not a row.
/// </summary>
internal static class FrameOrder
{
    /// <summary>The row of the game's own systems.</summary>
    internal sealed class GameSystems
    {
        private GameSystems() { }
    }

    /// <summary>The steps of a frame a system works in; see <see cref="EngineLoop.Step"/>.</summary>
    [Flags]
    internal enum Steps
    {
        None = 0,

        /// <summary>(1) after the input back end sampled, before scene activation and Start.</summary>
        BeginFrame = 1 << 0,

        /// <summary>(3) each fixed step, after FixedUpdate and its coroutines.</summary>
        FixedStep = 1 << 1,

        /// <summary>(5) after Update and its coroutines, before LateUpdate.</summary>
        AfterUpdate = 1 << 2,

        /// <summary>(6) after LateUpdate, before the renderer draws.</summary>
        BeforeRender = 1 << 3,

        /// <summary>When the loop shuts down.</summary>
        Shutdown = 1 << 4,

        /// <summary>At the start of the first frame after a pause or a resume.</summary>
        PauseResume = 1 << 5,
    }

    /// <summary>One row: a system, the steps it works in, and what it does there.</summary>
    internal readonly record struct Row(Type System, Steps Steps, string Does);

    internal static IReadOnlyList<Row> Rows { get; } =
    [
        new(typeof(XRSystem), Steps.BeginFrame, "reads the headset and controller poses for the frame"),
        new(typeof(ScreenOverlaySystem), Steps.BeginFrame, "forgets the last frame's fades and flashes"),
        new(typeof(RenderingSystem), Steps.BeginFrame, "forgets the camera drawn last"),
        new(typeof(PhysicsSystem), Steps.FixedStep | Steps.Shutdown, "moves bodies, resolves contacts, sends collision and trigger messages"),
        new(typeof(GameSystems), Steps.None, "the game's systems"),
        new(typeof(AnimationSystem), Steps.AfterUpdate, "advances animators (on game or real time) and writes the poses, then moves root-motion objects or calls their OnAnimatorMove: after every animator, before navigation"),
        new(typeof(TweenSystem), Steps.AfterUpdate | Steps.Shutdown, "advances tweens, on game or real time"),
        new(typeof(ParticleSimulationSystem), Steps.AfterUpdate | Steps.Shutdown, "simulates particle systems, on game or real time"),
        new(typeof(NavigationSystem), Steps.AfterUpdate | Steps.Shutdown, "moves navigation agents along their paths"),
        new(typeof(PreferencesSystem), Steps.BeforeRender | Steps.Shutdown, "writes changed preferences"),
        new(typeof(TrailSystem), Steps.BeforeRender | Steps.Shutdown, "records where each trail's object ended the frame, on game or real time"),
        new(typeof(AudioSystem), Steps.BeforeRender | Steps.Shutdown | Steps.PauseResume, "places sounds at the listener, runs fades and playlists, feeds the back end"),
        new(typeof(AnalyticsSystem), Steps.Shutdown, "writes the events still queued"),
    ];

    private static readonly int s_gameRank = IndexOf(typeof(GameSystems));

    /// <summary>Where a system of this type runs among the others: its row, or the game's row.</summary>
    internal static int RankOf(Type system)
    {
        var index = IndexOf(system);
        return index >= 0 ? index : s_gameRank;
    }

    private static int IndexOf(Type system)
    {
        var rows = Rows;
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].System == system)
                return i;
        }
        return -1;
    }
}
