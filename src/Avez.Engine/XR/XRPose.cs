using System.Numerics;

namespace Avez.Engine.XR;

/// <summary>A tracked position and orientation in the rig's tracking space (metres, left-handed, y up).</summary>
public readonly record struct XRPose(Vector3 Position, Quaternion Rotation)
{
    public static XRPose Identity => new(Vector3.Zero, Quaternion.Identity);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
}
