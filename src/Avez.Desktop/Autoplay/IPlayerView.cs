namespace Avez.Desktop;

/// <summary>The bot's eyes: fills in what the player sees this frame. The game in play, a script in tests.</summary>
public interface IPlayerView
{
    void Look(PlayerSight sight);
}
