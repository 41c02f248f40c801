using System.Numerics;

namespace Avez.Desktop.Tests;

/// <summary>
/// A view of a game that is not there: each frame the bot sees what the test set up in <see cref="Scene"/>, with
/// markers placed round the player by their bearing; <see cref="Turn"/> turns the head as the mouse would.
/// </summary>
internal sealed class ScriptedView : IPlayerView
{
    /// <summary>Sets this frame's sight; it starts cleared, as a playing scene with nothing shown.</summary>
    public Action<PlayerSight>? Scene { get; set; }

    public int Looks { get; private set; }

    /// <summary>Where the head is turned, degrees to the right of where it started.</summary>
    public float HeadYaw { get; private set; }

    /// <summary>Turns the head by the bot's mouse motion, as the desktop's mapping does.</summary>
    public void Turn(Vector2 mouseDelta) => HeadYaw += mouseDelta.X * DesktopInputMapper.DegreesPerPixel;

    public void Look(PlayerSight sight)
    {
        Looks++;
        sight.Clear();
        sight.Playing = true;
        sight.Scene = "Test";
        sight.SceneLoad = 1;
        Scene?.Invoke(sight);
    }

    /// <summary>Adds a marker at the bearing <paramref name="bearing"/>, degrees right of where the head started; the reticle is on it when the head faces it.</summary>
    public void Show(PlayerSight sight, string id, SightKind kind, float bearing = 0f)
    {
        var yawDegrees = (float)Math.IEEERemainder(bearing - HeadYaw, 360.0);
        var item = sight.AddItem();
        item.Id = id;
        item.Kind = kind;
        var radians = yawDegrees * MathF.PI / 180f;
        item.Direction = new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians));
        item.Distance = 5f;
        item.Selected = MathF.Abs(yawDegrees) < 1f;
    }
}
