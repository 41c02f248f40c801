using Avez.Engine;

namespace Gun;

/// <summary>A damageable target. Its behaviour arrives with the weapons work.</summary>
public class Hittable : Behaviour
{
}
