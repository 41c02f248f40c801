using Avez.Engine;

namespace Navigation;

/// <summary>A place the player can travel to by looking at it. Its behaviour arrives with the waypoint work.</summary>
public class Waypoint : Behaviour
{
}
