using System.Numerics;

namespace Avez.Engine.Audio;

/// <summary>
/// How one voice (a playing sound) or music stream sounds right now. The mixer works out volume and pan from the
/// listener for 3D sounds; <see cref="Position"/> is passed along so back ends that spatialise by themselves, and
/// the recording back end, can see where the sound is.
/// </summary>
public readonly record struct AudioVoiceSettings(float Volume, float Pitch = 1f, float Pan = 0f, bool Loop = false, Vector3? Position = null)
{
    /// <summary>Volume, clamped to [0, 1].</summary>
    public float ClampedVolume => Mathf.Clamp01(Volume);

    /// <summary>Pan from -1 (left) to 1 (right), clamped.</summary>
    public float ClampedPan => Mathf.Clamp(Pan, -1f, 1f);
}
