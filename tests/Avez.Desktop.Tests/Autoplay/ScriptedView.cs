using System.Numerics;

namespace Avez.Desktop.Tests;

/// <summary>A view of a game that is not there: each frame the bot sees what the test set up in <see cref="Scene"/>.</summary>
internal sealed class ScriptedView : IPlayerView
{
    /// <summary>Sets this frame's sight; it starts cleared, as a playing scene with nothing shown.</summary>
    public Action<PlayerSight>? Scene { get; set; }

    public int Looks { get; private set; }

    public void Look(PlayerSight sight)
    {
        Looks++;
        sight.Clear();
        sight.Playing = true;
        sight.Scene = "Test";
        sight.SceneLoad = 1;
        Scene?.Invoke(sight);
    }

    /// <summary>Adds a marker <paramref name="yawDegrees"/> to the right of the view's middle, with the reticle on it when straight ahead.</summary>
    public static void Show(PlayerSight sight, string id, SightKind kind, float yawDegrees = 0f)
    {
        var item = sight.AddItem();
        item.Id = id;
        item.Kind = kind;
        var radians = yawDegrees * MathF.PI / 180f;
        item.Direction = new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians));
        item.Distance = 5f;
        item.Selected = MathF.Abs(yawDegrees) < 1f;
    }
}
