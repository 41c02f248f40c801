namespace Avez.Engine.XR;

/// <summary>
/// Feeds the headset stand-in once per frame, before anything reads it. The desktop drives it from mouse,
/// keyboard and gamepad; tests use <see cref="ScriptedXR"/>.
/// </summary>
public interface IXRBackend
{
    /// <summary>Writes this frame's head pose, headset presence and controller state into <paramref name="state"/>.</summary>
    void Sample(XRDeviceState state);
}
