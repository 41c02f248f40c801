using System.Numerics;

namespace Avez.Engine;

/// <summary>
/// Input from a test or a bot. Calls made between frames take effect in the next frame's sample:
/// <c>Press</c> then <c>Release</c> give down, held and up on the frames they fall in; <c>Tap</c> is down and held
/// for one frame and released on the next. Axes set here stay until changed.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly List<Action<InputState>> _nextFrame = new();
    private readonly List<Action<InputState>> _frameAfter = new();
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private Vector2 _pointer;

    public void Press(Key key) => _nextFrame.Add(s => s.PressKey(key));

    public void Release(Key key) => _nextFrame.Add(s => s.ReleaseKey(key));

    public void Tap(Key key)
    {
        Press(key);
        _frameAfter.Add(s => s.ReleaseKey(key));
    }

    public void PressButton(string name) => _nextFrame.Add(s => s.PressButton(name));

    public void ReleaseButton(string name) => _nextFrame.Add(s => s.ReleaseButton(name));

    public void TapButton(string name)
    {
        PressButton(name);
        _frameAfter.Add(s => s.ReleaseButton(name));
    }

    public void PressPointer(int button, Vector2 position)
    {
        MovePointer(position);
        _nextFrame.Add(s => s.PressPointer(button));
    }

    public void ReleasePointer(int button, Vector2 position)
    {
        MovePointer(position);
        _nextFrame.Add(s => s.ReleasePointer(button));
    }

    public void MovePointer(Vector2 position)
    {
        _pointer = position;
    }

    public void SetAxis(string name, float value) => _axes[name] = value;

    void IInputBackend.Sample(InputState state)
    {
        state.PointerPosition = _pointer;
        foreach (var (name, value) in _axes)
            state.SetAxis(name, value);
        foreach (var action in _nextFrame)
            action(state);
        _nextFrame.Clear();
        _nextFrame.AddRange(_frameAfter);
        _frameAfter.Clear();
    }
}
