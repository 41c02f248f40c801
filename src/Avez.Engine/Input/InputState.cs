using System.Numerics;

namespace Avez.Engine;

/// <summary>
/// What the devices did this frame, fixed at the start of the frame by the input back end: keys, named virtual
/// buttons ("Fire1", "Cancel"), pointer buttons with the pointer's pixel position (origin bottom left), and axes.
/// A back end reports presses and releases; a press and a release within one frame still read as down and up.
/// </summary>
public sealed class InputState
{
    public const int PointerButtonCount = 3;

    private readonly ButtonState[] _keys = new ButtonState[Enum.GetValues<Key>().Length];
    private readonly ButtonState[] _pointer = new ButtonState[PointerButtonCount];
    private readonly Dictionary<string, int> _buttonIndex = new(StringComparer.Ordinal);
    private ButtonState[] _buttons = new ButtonState[8];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly List<string> _axisNames = new();

    public Vector2 PointerPosition { get; set; }

    /// <summary>Scroll wheel movement this frame.</summary>
    public Vector2 Scroll { get; set; }

    public CursorLockMode CursorLock { get; set; }

    public bool CursorVisible { get; set; } = true;

    /// <summary>Clears this frame's edges and axes; held states carry over. Called by the loop before the back end samples.</summary>
    public void BeginFrame()
    {
        for (var i = 0; i < _keys.Length; i++)
            _keys[i].ClearEdges();
        for (var i = 0; i < _pointer.Length; i++)
            _pointer[i].ClearEdges();
        for (var i = 0; i < _buttonIndex.Count; i++)
            _buttons[i].ClearEdges();
        foreach (var name in _axisNames)
            _axes[name] = 0f;
        Scroll = Vector2.Zero;
    }

    public void PressKey(Key key) => _keys[(int)key].Press();

    public void ReleaseKey(Key key) => _keys[(int)key].Release();

    public void PressButton(string name) => _buttons[ButtonIndex(name)].Press();

    public void ReleaseButton(string name) => _buttons[ButtonIndex(name)].Release();

    public void PressPointer(int button) => _pointer[button].Press();

    public void ReleasePointer(int button) => _pointer[button].Release();

    public void SetAxis(string name, float value)
    {
        if (!_axes.ContainsKey(name))
            _axisNames.Add(name);
        _axes[name] = value;
    }

    public ButtonState Key(Key key) => _keys[(int)key];

    public ButtonState Button(string name) =>
        _buttonIndex.TryGetValue(name, out var index) ? _buttons[index] : default;

    public ButtonState Pointer(int button) => button is >= 0 and < PointerButtonCount ? _pointer[button] : default;

    public float Axis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>True if any key or pointer button went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            foreach (var k in _keys)
            {
                if (k.Down)
                    return true;
            }
            foreach (var p in _pointer)
            {
                if (p.Down)
                    return true;
            }
            return false;
        }
    }

    private int ButtonIndex(string name)
    {
        if (_buttonIndex.TryGetValue(name, out var index))
            return index;
        index = _buttonIndex.Count;
        if (index == _buttons.Length)
            Array.Resize(ref _buttons, _buttons.Length * 2);
        _buttonIndex[name] = index;
        return index;
    }
}
