using Avez.Engine;
using Avez.Engine.Content;

namespace Enemies;

/// <summary>A marker on a drone's eye for blink animations; it has no behaviour of its own.</summary>
[ContentType]
public sealed class DroneBlinkController : Behaviour
{
}
