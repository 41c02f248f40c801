/*
 * Stores a run of input snapshots as differences and rebuilds them from the stream. Write compares
 * a snapshot with _last, emits the groups that differ and then makes that snapshot the new _last.
 * Read applies the groups it finds to its own _last and copies the result out, so a group missing
 * from a frame keeps its earlier value. Both directions share _last and _first, so one instance
 * should serve one stream in one direction, from its first frame on.
 */
using System.Numerics;
using Avez.Engine;

namespace Avez.Desktop.Replay;

/// <summary>
/// Writes device snapshots compactly: each frame its time step, then a byte saying which groups of readings changed
/// since the frame before, then only those groups. Reading needs the frames in the order they were written.
/// </summary>
internal sealed class SnapshotCodec
{
    /// <summary>
    /// The eight groups fill the byte, so a full first frame is 0xFF; a ninth group would need a
    /// wider type here and changes in both Write and Read.
    /// </summary>
    [Flags]
    private enum Changed : byte
    {
        None = 0,
        Window = 1 << 0,
        MousePosition = 1 << 1,
        MouseDelta = 1 << 2,
        Wheel = 1 << 3,
        Buttons = 1 << 4,
        Analog = 1 << 5,
        Pad = 1 << 6,
        Keys = 1 << 7,
    }

    /// <summary>
    /// None is left out because Read rejects it as a held key.
    /// </summary>
    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// <summary>
    /// The state as of the latest frame written or read, against which the next frame's changes are
    /// measured.
    /// </summary>
    private readonly DeviceSnapshot _last = new();
    private readonly List<ushort> _held = new();
    /// <summary>
    /// True until one frame has passed; it forces every group out in Write and demands every group
    /// in Read.
    /// </summary>
    private bool _first = true;

    public void Write(BinaryWriter w, DeviceSnapshot d)
    {
        var changed = Changed.None;
        if (_first || d.WindowWidth != _last.WindowWidth || d.WindowHeight != _last.WindowHeight || d.WindowFocused != _last.WindowFocused)
            changed |= Changed.Window;
        if (_first || d.MousePosition != _last.MousePosition)
            changed |= Changed.MousePosition;
        if (_first || d.MouseDelta != _last.MouseDelta)
            changed |= Changed.MouseDelta;
        if (_first || d.Wheel != _last.Wheel)
            changed |= Changed.Wheel;
        if (_first || Buttons(d) != Buttons(_last))
            changed |= Changed.Buttons;
        if (_first || d.LeftStick != _last.LeftStick || d.RightStick != _last.RightStick
            || d.LeftTrigger != _last.LeftTrigger || d.RightTrigger != _last.RightTrigger)
            changed |= Changed.Analog;
        if (_first || d.GamepadButtons != _last.GamepadButtons)
            changed |= Changed.Pad;
        if (_first || KeysDiffer(d, _last))
            changed |= Changed.Keys;
        _first = false;

        // The time step is written for every frame and has no flag, even when it repeats.
        w.Write(d.DeltaSeconds);
        w.Write((byte)changed);
        // The groups carry no tags or lengths of their own, so their order and field types from
        // here on must match Read exactly.
        if ((changed & Changed.Window) != 0)
        {
            w.Write(d.WindowWidth);
            w.Write(d.WindowHeight);
            w.Write(d.WindowFocused);
        }
        if ((changed & Changed.MousePosition) != 0)
            Write(w, d.MousePosition);
        if ((changed & Changed.MouseDelta) != 0)
            Write(w, d.MouseDelta);
        if ((changed & Changed.Wheel) != 0)
            Write(w, d.Wheel);
        if ((changed & Changed.Buttons) != 0)
            w.Write(Buttons(d));
        if ((changed & Changed.Analog) != 0)
        {
            Write(w, d.LeftStick);
            Write(w, d.RightStick);
            w.Write(d.LeftTrigger);
            w.Write(d.RightTrigger);
        }
        if ((changed & Changed.Pad) != 0)
            w.Write((int)d.GamepadButtons);
        if ((changed & Changed.Keys) != 0)
        {
            // Held keys are gathered first because their count precedes them; two held keys take 2
            // + 2 × 2 = 6 bytes.
            _held.Clear();
            foreach (var k in s_keys)
            {
                if (d.Key(k))
                    _held.Add((ushort)k);
            }
            w.Write((ushort)_held.Count);
            foreach (var k in _held)
                w.Write(k);
        }
        // This must follow the comparisons above, or no group would ever appear changed.
        d.CopyReadingsTo(_last);
    }

    /// <summary>Reads the next frame into <paramref name="d"/>; throws <see cref="InvalidDataException"/> on a value no recording holds.</summary>
    public void Read(BinaryReader r, DeviceSnapshot d)
    {
        var delta = r.ReadSingle();
        // NaN and the infinities fail the first test; zero is accepted.
        if (!float.IsFinite(delta) || delta < 0f)
            throw new InvalidDataException($"a frame's time step is {delta}");
        var changed = (Changed)r.ReadByte();
        // Before the first frame _last holds nothing from the stream, so an absent group would
        // have no recorded value to fall back on.
        if (_first && changed != (Changed)0xFF)
            throw new InvalidDataException("the first frame does not hold every reading");
        _first = false;
        if ((changed & Changed.Window) != 0)
        {
            _last.WindowWidth = r.ReadInt32();
            _last.WindowHeight = r.ReadInt32();
            _last.WindowFocused = r.ReadBoolean();
            // The check runs after _last is changed, so a caller that catches the exception cannot
            // carry on with this instance.
            if (_last.WindowWidth is < 0 or > DesktopOptions.MaximumWindowSide || _last.WindowHeight is < 0 or > DesktopOptions.MaximumWindowSide)
                throw new InvalidDataException($"a window of {_last.WindowWidth}x{_last.WindowHeight}");
        }
        if ((changed & Changed.MousePosition) != 0)
            _last.MousePosition = ReadVector(r);
        if ((changed & Changed.MouseDelta) != 0)
            _last.MouseDelta = ReadVector(r);
        if ((changed & Changed.Wheel) != 0)
            _last.Wheel = ReadVector(r);
        if ((changed & Changed.Buttons) != 0)
        {
            var b = r.ReadByte();
            _last.LeftButton = (b & 1) != 0;
            _last.RightButton = (b & 2) != 0;
            _last.MiddleButton = (b & 4) != 0;
            _last.GamepadConnected = (b & 8) != 0;
        }
        if ((changed & Changed.Analog) != 0)
        {
            _last.LeftStick = ReadVector(r);
            _last.RightStick = ReadVector(r);
            _last.LeftTrigger = ReadFinite(r);
            _last.RightTrigger = ReadFinite(r);
        }
        if ((changed & Changed.Pad) != 0)
            _last.GamepadButtons = (GamepadButtons)r.ReadInt32();
        if ((changed & Changed.Keys) != 0)
        {
            // The list is the complete set of held keys, not a change to it, so clearing first
            // releases those not listed; a count of zero releases all.
            _last.ClearKeys();
            var count = r.ReadUInt16();
            for (var i = 0; i < count; i++)
            {
                var key = (Key)r.ReadUInt16();
                if (key == Key.None || !Enum.IsDefined(key))
                    throw new InvalidDataException($"key {(int)key} is no key of the game");
                _last.SetKey(key, true);
            }
        }
        // The caller's snapshot is touched only once the whole frame has been read, so an
        // exception above leaves it as it was.
        _last.CopyReadingsTo(d);
        d.DeltaSeconds = delta;
    }

    private static bool KeysDiffer(DeviceSnapshot a, DeviceSnapshot b)
    {
        foreach (var k in s_keys)
        {
            if (a.Key(k) != b.Key(k))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Packs four booleans into the low bits that Read unpacks: left button with a connected
    /// gamepad gives 1 | 8 = 9.
    /// </summary>
    private static byte Buttons(DeviceSnapshot d) =>
        (byte)((d.LeftButton ? 1 : 0) | (d.RightButton ? 2 : 0) | (d.MiddleButton ? 4 : 0) | (d.GamepadConnected ? 8 : 0));

    private static void Write(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    /// <summary>
    /// C# evaluates arguments left to right, so X is read before Y, as Write stores them.
    /// </summary>
    private static Vector2 ReadVector(BinaryReader r) => new(ReadFinite(r), ReadFinite(r));

    private static float ReadFinite(BinaryReader r)
    {
        var v = r.ReadSingle();
        return float.IsFinite(v) ? v : throw new InvalidDataException($"a reading of {v}");
    }
}
