namespace Avez.Desktop;

/// <summary>
/// Reads the desktop devices into a <see cref="DeviceSnapshot"/> once per frame and applies the cursor capture the
/// input mapping asks for. raylib in the window, a scripted reader in tests.
/// </summary>
public interface IDeviceReader
{
    void Read(DeviceSnapshot snapshot, float deltaSeconds);

    /// <summary>Hides and holds the cursor (true) or frees it (false).</summary>
    void SetCursorCaptured(bool captured);
}
