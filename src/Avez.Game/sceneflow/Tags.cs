/// <summary>The scene tags the game uses.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string Respawn = "Respawn";
    public const string Finish = "Finish";
    public const string EditorOnly = "EditorOnly";
    public const string MainCamera = "MainCamera";
    public const string Player = "Player";
    public const string GameController = "GameController";
    public const string TerrestrialDroneWaypoint = "TerrestrialDroneWaypoint";
    /// <summary>
    /// The slash is part of the tag's text, while the constant's name has an underscore in its
    /// place. Code that needs the tag has to use the value, because nameof would give a different
    /// string.
    /// </summary>
    public const string Enemy_AerialDroneCharger = "Enemy/AerialDroneCharger";
    public const string Enemy_AerialDroneDefault = "Enemy/AerialDroneDefault";
    public const string Enemy_TerrestrialDrone = "Enemy/TerrestrialDrone";
    public const string PlaylistController = "PlaylistController";
}
