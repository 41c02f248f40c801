namespace Avez.Desktop;

/// <summary>What a marker on screen offers, as its shape and colour tell a player.</summary>
public enum SightKind
{
    /// <summary>A place to go (a glowing sphere).</summary>
    Waypoint,
    Unlock,
    /// <summary>The orange cockpit sign: climb in.</summary>
    CockpitEnter,
    /// <summary>The green sign: climb out.</summary>
    CockpitExit,
    /// <summary>A yellow mission sign: start the mission, or go on from the save.</summary>
    StartMission,
    /// <summary>The red cylinder: clear the saved progress.</summary>
    ResetMission,
}
