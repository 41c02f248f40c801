namespace Avez.Engine;

/// <summary>Feeds device input into the engine once per frame, before anything reads it.</summary>
public interface IInputBackend
{
    /// <summary>Reports this frame's presses, releases, pointer position and axes into <paramref name="state"/>.</summary>
    void Sample(InputState state);
}
