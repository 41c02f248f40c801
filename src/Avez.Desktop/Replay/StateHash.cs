using System.Globalization;
using System.Numerics;
using System.Text;
using Avez.Engine;
using Avez.Engine.Scripting;
using Player;

namespace Avez.Desktop.Replay;

/// <summary>
/// What can be seen of the game at one moment, as one line of text, and its 64-bit hash: the active scene, whether
/// the loop is paused, the time scale, the player's mode, position and view (to the centimetre and the tenth of a
/// degree), life, score, the save record, every running mission state machine's state and the enemies up. Two runs
/// that agree on it every second have played the same game.
/// </summary>
internal readonly record struct StateHash(ulong Value, string Summary)
{
    private static readonly string[] s_enemyTags = [Tags.Enemy_AerialDroneCharger, Tags.Enemy_AerialDroneDefault, Tags.Enemy_TerrestrialDrone];

    public string Hex => Value.ToString("x16", CultureInfo.InvariantCulture);

    public static StateHash Of(EngineLoop loop)
    {
        var s = new StringBuilder(512);
        var c = CultureInfo.InvariantCulture;
        s.Append(c, $"scene={Scenes.ActiveScene.Name} paused={loop.Paused} timescale={Time.TimeScale:0.###}");
        if (PlayerManager.instance is { } player)
        {
            s.Append(c, $" mode={player.GetCurrentState()?.GetType().Name ?? "none"}");
            Append(s, " at=", player.Transform.Position);
            if (player.Camera is { } camera)
            {
                Append(s, " head=", camera.CameraTransform.Position);
                var view = camera.CameraTransform.EulerAngles;
                s.Append(c, $" view=({Degrees(view.X)},{Degrees(view.Y)},{Degrees(view.Z)})");
            }
            var life = player.CurrentHittable is { } hittable ? hittable.HealthCurrent : float.NaN;
            s.Append(c, $" life={life:0.##} score={player.Score.ScoreValue:0.##} multiplier={player.Score.m_Multiplier}");
            s.Append(c, $" save={player.Save.CurrentLevel}/{player.Save.RobotHealth} robot={player.m_RobotHealth}");
        }
        else
        {
            s.Append(" player=none");
        }
        var enemies = 0;
        foreach (var tag in s_enemyTags)
            enemies += GameObject.FindGameObjectsWithTag(tag).Length;
        s.Append(c, $" enemies={enemies} machines=[");
        var first = true;
        foreach (var machine in EngineObject.FindObjectsOfType<Fsm>())
        {
            if (!machine.IsActiveAndEnabled || machine.ActiveStateName.Length == 0)
                continue;
            if (!first)
                s.Append(',');
            first = false;
            s.Append(machine.GameObject.Name).Append('/').Append(machine.FsmName).Append(':').Append(machine.ActiveStateName);
        }
        s.Append(']');
        var summary = s.ToString();
        return new StateHash(Fnv1a(summary), summary);
    }

    /// <summary>The first part of two summaries that differs, as "what: recorded value, replayed value".</summary>
    public static string Difference(string recorded, string replayed)
    {
        var a = recorded.Split(' ');
        var b = replayed.Split(' ');
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
        {
            if (a[i] != b[i])
                return $"recorded {a[i]}, replayed {b[i]}";
        }
        return a.Length == b.Length ? "the same state, another hash" : $"recorded {recorded}, replayed {replayed}";
    }

    private static void Append(StringBuilder s, string name, Vector3 v) =>
        s.Append(CultureInfo.InvariantCulture, $"{name}({Centimetres(v.X)},{Centimetres(v.Y)},{Centimetres(v.Z)})");

    // Rounded so that the last bits of a float do not decide; -0 is written as 0.
    private static string Centimetres(float metres) => (MathF.Round(metres * 100f) / 100f + 0f).ToString("0.00", CultureInfo.InvariantCulture);

    private static string Degrees(float degrees)
    {
        var d = MathF.Round(degrees * 10f) / 10f % 360f;
        return (d < 0f ? d + 360f : d + 0f).ToString("0.0", CultureInfo.InvariantCulture);
    }

    private static ulong Fnv1a(string text)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        return hash;
    }
}
