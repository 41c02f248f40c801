using System.Numerics;
using Avez.Engine;
using Duel;
using VRInteraction;

namespace Avez.Game.Tests.Duel;

/// <summary>Touchpad swipes as the headset gives them: a press and a release of the primary pointer 100 pixels apart.</summary>
internal static class DuelSwipe
{
    private static readonly Vector2 s_start = new(400f, 300f);

    public static void Swipe(HeadlessHost host, VRInput.SwipeDirection direction)
    {
        var end = s_start + direction switch
        {
            VRInput.SwipeDirection.RIGHT => new Vector2(100f, 0f),
            VRInput.SwipeDirection.LEFT => new Vector2(-100f, 0f),
            VRInput.SwipeDirection.UP => new Vector2(0f, 100f),
            VRInput.SwipeDirection.DOWN => new Vector2(0f, -100f),
            _ => Vector2.Zero,
        };
        host.Input.PressPointer(0, s_start);
        host.Step();
        host.Input.ReleasePointer(0, end);
        host.Step();
    }

    /// <summary>A swipe that delivers a stroke of this type (a diagonal's first cardinal).</summary>
    public static void Swipe(HeadlessHost host, DuelManager.DrawType type) => Swipe(host, type switch
    {
        DuelManager.DrawType.HorizontalRight => VRInput.SwipeDirection.RIGHT,
        DuelManager.DrawType.HorizontalLeft => VRInput.SwipeDirection.LEFT,
        DuelManager.DrawType.VerticalDown or DuelManager.DrawType.DiagonalDownLeft or DuelManager.DrawType.DiagonalDownRight => VRInput.SwipeDirection.DOWN,
        _ => VRInput.SwipeDirection.UP,
    });
}
