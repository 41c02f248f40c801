using System.Numerics;
using Avez.Engine.Rendering;

namespace Avez.Engine.Animation;

/// <summary>
/// Binds clips to one animated object and blends what they sample. Each distinct animated value (an axis of a
/// child's position, a component's field) is a slot; a clip's tracks are resolved to slots once, the first time the
/// clip plays here, and again after <see cref="Clear"/>. A frame: <see cref="Begin"/>, then for each layer from the
/// highest, <see cref="Add"/> the playing clips with their weights and <see cref="EndLayer"/>; then
/// <see cref="Apply"/>. A higher layer takes weight first; what a value's layers leave short of 1 is taken from the
/// value it already had, so a clip fading in starts from the current pose (or, with <see cref="FillFromRest"/>,
/// from the value it had before it was first animated).
/// </summary>
internal sealed class AnimationMixer
{
    private readonly GameObject _root;
    private readonly List<Slot> _slots = new();
    private readonly List<int> _rootSlots = new();
    private readonly Dictionary<(object Target, AnimationProperty Property, object? Member), int> _slotIndex = new(new KeyComparer());
    private readonly List<TransformTarget> _transforms = new();
    private readonly Dictionary<Transform, int> _transformIndex = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AnimationClip, ClipBinding> _clips = new(ReferenceEqualityComparer.Instance);

    public AnimationMixer(GameObject root) => _root = root;

    /// <summary>
    /// The root's own position and rotation tracks are measured (<see cref="RootDelta"/>) instead of written, so
    /// something else can move the object by them.
    /// </summary>
    public bool RootMotion { get; set; }

    /// <summary>
    /// What a value's layers leave short of full weight is taken from the value it had before it was first
    /// animated, rather than from its current value. Without it, a value that only some clips animate creeps
    /// from frame to frame towards theirs; with it, a half-weight layer over nothing shows half its pose.
    /// </summary>
    public bool FillFromRest { get; set; }

    /// <summary>
    /// How far this frame's clips moved the root's position and Euler angles (degrees) since their last frame,
    /// blended by the same weights as the pose; zero with <see cref="RootMotion"/> off.
    /// </summary>
    public void RootDelta(out Vector3 position, out Vector3 euler)
    {
        position = default;
        euler = default;
        if (!RootMotion)
            return;
        foreach (var index in _rootSlots)
        {
            var slot = _slots[index];
            var axis = slot.Property - AnimationProperty.PositionX;
            if (axis < 3)
                position = WithAxis(position, axis, slot.Delta);
            else
                euler = WithAxis(euler, axis - 3, slot.Delta);
        }
    }

    private static Vector3 WithAxis(Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            default: v.Z = value; break;
        }
        return v;
    }

    /// <summary>Forgets every binding, so the next frame resolves paths, components and fields again.</summary>
    public void Clear()
    {
        _slots.Clear();
        _rootSlots.Clear();
        _slotIndex.Clear();
        _transforms.Clear();
        _transformIndex.Clear();
        _clips.Clear();
    }

    /// <summary>The clip's tracks resolved against this object; a track whose target is missing is warned about once and skipped.</summary>
    public ClipBinding Bind(AnimationClip clip)
    {
        if (_clips.TryGetValue(clip, out var binding) && binding.TrackCount == clip.Tracks.Count)
            return binding;
        var slots = new int[clip.Tracks.Count];
        for (var i = 0; i < slots.Length; i++)
            slots[i] = Resolve(clip, clip.Tracks[i]);
        binding = new ClipBinding(clip, slots);
        _clips[clip] = binding;
        return binding;
    }

    public void Begin()
    {
        foreach (var slot in _slots)
        {
            slot.Value = 0f;
            slot.Weight = 0f;
            slot.Delta = 0f;
            slot.LayerValue = 0f;
            slot.LayerDelta = 0f;
            slot.LayerWeight = 0f;
        }
    }

    /// <summary>Adds what <paramref name="binding"/>'s clip shows at <paramref name="localTime"/>, with <paramref name="weight"/>.</summary>
    public void Add(ClipBinding binding, float localTime, float weight) => Add(binding, localTime, weight, null, localTime, 0);

    /// <summary>
    /// Adds what the clip shows at <paramref name="localTime"/>, with <paramref name="weight"/>, leaving out the
    /// tracks <paramref name="include"/> marks false (a layer's mask). With <see cref="RootMotion"/> on, the root's
    /// position and rotation tracks are not written but measured: how far they moved since
    /// <paramref name="previousLocalTime"/>, counting <paramref name="wraps"/> whole turns of a looping clip
    /// (negative when played backwards).
    /// </summary>
    public void Add(ClipBinding binding, float localTime, float weight, bool[]? include, float previousLocalTime, int wraps)
    {
        if (!(weight > 0f))
            return;
        var tracks = binding.Clip.Tracks;
        var slots = binding.Slots;
        var length = binding.Clip.Length;
        for (var i = 0; i < slots.Length; i++)
        {
            var index = slots[i];
            if (index < 0 || (include is not null && !include[i]))
                continue;
            var slot = _slots[index];
            var curve = tracks[i].Curve;
            if (slot.Stepped)
            {
                slot.LayerValue += curve.EvaluateStepped(localTime) * weight;
            }
            else
            {
                var value = curve.Evaluate(localTime);
                slot.LayerValue += value * weight;
                if (slot.Root && RootMotion)
                {
                    var moved = value - curve.Evaluate(previousLocalTime);
                    if (wraps != 0)
                        moved += wraps * (curve.Evaluate(length) - curve.Evaluate(0f));
                    slot.LayerDelta += moved * weight;
                }
            }
            slot.LayerWeight += weight;
        }
    }

    /// <summary>Folds the layer just added into the totals; a layer asking for more weight than is left is scaled down.</summary>
    public void EndLayer()
    {
        foreach (var slot in _slots)
        {
            var layerWeight = slot.LayerWeight;
            if (layerWeight > 0f)
            {
                var left = 1f - slot.Weight;
                if (left > 0f)
                {
                    var scale = layerWeight > left ? left / layerWeight : 1f;
                    slot.Value += slot.LayerValue * scale;
                    slot.Delta += slot.LayerDelta * scale;
                    slot.Weight += layerWeight * scale;
                }
            }
            slot.LayerValue = 0f;
            slot.LayerDelta = 0f;
            slot.LayerWeight = 0f;
        }
    }

    /// <summary>Writes the blended values to the objects.</summary>
    public void Apply()
    {
        foreach (var target in _transforms)
            ApplyTransform(target);
        foreach (var slot in _slots)
        {
            if (slot.Weight <= 0f)
                continue;
            switch (slot.Kind)
            {
                case SlotKind.Active:
                {
                    var go = (GameObject)slot.Target;
                    if (go.IsDestroyed)
                        break;
                    var active = Blend(slot, go.ActiveSelf ? 1f : 0f) > 0.5f;
                    if (active != go.ActiveSelf)
                        go.SetActive(active);
                    break;
                }
                case SlotKind.Float:
                {
                    var component = (Component)slot.Target;
                    if (component.IsDestroyed)
                        break;
                    slot.Member!.SetFloat(component, Blend(slot, slot.Member.GetFloat(component)));
                    break;
                }
                case SlotKind.ColorField:
                {
                    var component = (Component)slot.Target;
                    if (component.IsDestroyed)
                        break;
                    var color = slot.Member!.GetColor(component);
                    slot.Member.SetColor(component, WithChannel(color, slot.Axis, Blend(slot, Channel(color, slot.Axis))));
                    break;
                }
                case SlotKind.MaterialColor:
                {
                    var renderer = (Renderer)slot.Target;
                    if (renderer.IsDestroyed)
                        break;
                    var material = renderer.MaterialInstance;
                    var color = material.Color;
                    material.Color = WithChannel(color, slot.Axis, Blend(slot, Channel(color, slot.Axis)));
                    break;
                }
            }
        }
    }

    private float Blend(Slot slot, float current)
    {
        // The first value met is the one the object had before anything here animated it.
        if (!slot.HasRest)
        {
            slot.Rest = current;
            slot.HasRest = true;
        }
        var fill = FillFromRest ? slot.Rest : current;
        return slot.Weight >= 0.9999f ? slot.Value : slot.Value + fill * (1f - slot.Weight);
    }

    private void ApplyTransform(TransformTarget target)
    {
        var t = target.Transform;
        if (t.IsDestroyed)
            return;
        if (target.Position is { } p && Animated(p))
        {
            var v = t.LocalPosition;
            t.LocalPosition = new Vector3(Axis(p[0], v.X), Axis(p[1], v.Y), Axis(p[2], v.Z));
        }
        if (target.Rotation is { } r && Animated(r))
        {
            // Reading Euler angles back from a rotation can land on an equivalent triple (x past 90 becomes
            // 180 - x with y and z turned round); while nobody else has turned the object, keep our own angles.
            var euler = t.LocalRotation == target.WrittenRotation ? target.WrittenEuler : t.LocalEulerAngles;
            euler = new Vector3(Axis(r[0], euler.X), Axis(r[1], euler.Y), Axis(r[2], euler.Z));
            t.LocalEulerAngles = euler;
            target.WrittenEuler = euler;
            target.WrittenRotation = t.LocalRotation;
        }
        if (target.Scale is { } s && Animated(s))
        {
            var v = t.LocalScale;
            t.LocalScale = new Vector3(Axis(s[0], v.X), Axis(s[1], v.Y), Axis(s[2], v.Z));
        }
    }

    private bool Animated(int[] axes)
    {
        foreach (var index in axes)
        {
            if (index >= 0 && Writes(_slots[index]))
                return true;
        }
        return false;
    }

    private float Axis(int index, float current) =>
        index >= 0 && Writes(_slots[index]) ? Blend(_slots[index], current) : current;

    private bool Writes(Slot slot) => slot.Weight > 0f && !(slot.Root && RootMotion);

    private static float Channel(Color c, int channel) => channel switch { 0 => c.R, 1 => c.G, 2 => c.B, _ => c.A };

    private static Color WithChannel(Color c, int channel, float value)
    {
        switch (channel)
        {
            case 0: c.R = value; break;
            case 1: c.G = value; break;
            case 2: c.B = value; break;
            default: c.A = value; break;
        }
        return c;
    }

    // ---- binding -------------------------------------------------------------------------------------------

    private int Resolve(AnimationClip clip, AnimationTrack? track)
    {
        if (track?.Curve is null)
            return -1;
        var transform = string.IsNullOrEmpty(track.Path) ? _root.Transform : _root.Transform.Find(track.Path);
        if (transform is null)
        {
            Warn(clip, track, $"there is no child '{track.Path}' under '{_root.Name}'");
            return -1;
        }
        var property = track.Property;
        if (track.IsTransform)
        {
            var index = SlotFor(transform, property, null, SlotKind.Transform, (int)(property - AnimationProperty.PositionX) % 3);
            if (ReferenceEquals(transform, _root.Transform) && property <= AnimationProperty.RotationZ && !_slots[index].Root)
            {
                _slots[index].Root = true;
                _rootSlots.Add(index);
            }
            var target = TransformTargetOf(transform);
            var axes = property switch
            {
                <= AnimationProperty.PositionZ => target.Position ??= [-1, -1, -1],
                <= AnimationProperty.RotationZ => target.Rotation ??= [-1, -1, -1],
                _ => target.Scale ??= [-1, -1, -1],
            };
            axes[(int)(property - AnimationProperty.PositionX) % 3] = index;
            return index;
        }
        if (property == AnimationProperty.Active)
            return SlotFor(transform.GameObject, property, null, SlotKind.Active, 0);

        var component = FindComponent(transform.GameObject, track.Component);
        if (component is null)
        {
            Warn(clip, track, $"'{transform.GameObject.Name}' has no component '{track.Component}'");
            return -1;
        }
        var channel = property - AnimationProperty.ColorR;
        if (track.IsColor && string.IsNullOrEmpty(track.Field))
        {
            if (component is not Renderer)
            {
                Warn(clip, track, $"a colour track on a {component.GetType().Name} needs the name of a Color field");
                return -1;
            }
            return SlotFor(component, property, null, SlotKind.MaterialColor, channel);
        }
        var member = AnimatedMember.Find(component.GetType(), track.Field);
        if (member is null || member.IsColor != track.IsColor)
        {
            Warn(clip, track, $"{component.GetType().Name} has no serialised {(track.IsColor ? "Color" : "float, bool or int")} field '{track.Field}'");
            return -1;
        }
        return track.IsColor
            ? SlotFor(component, property, member, SlotKind.ColorField, channel)
            : SlotFor(component, property, member, SlotKind.Float, 0);
    }

    private int SlotFor(object target, AnimationProperty property, AnimatedMember? member, SlotKind kind, int axis)
    {
        var key = (target, property, (object?)member);
        if (_slotIndex.TryGetValue(key, out var index))
            return index;
        index = _slots.Count;
        _slots.Add(new Slot { Target = target, Property = property, Kind = kind, Axis = axis, Member = member, Stepped = member?.Stepped ?? false });
        _slotIndex[key] = index;
        return index;
    }

    private TransformTarget TransformTargetOf(Transform transform)
    {
        if (_transformIndex.TryGetValue(transform, out var index))
            return _transforms[index];
        var target = new TransformTarget(transform);
        _transformIndex[transform] = _transforms.Count;
        _transforms.Add(target);
        return target;
    }

    private static Component? FindComponent(GameObject go, string typeName)
    {
        foreach (var component in go._components)
        {
            if (component.IsDestroyed)
                continue;
            for (var t = component.GetType(); t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            {
                if (t.Name == typeName || t.FullName == typeName)
                    return component;
            }
        }
        return null;
    }

    private void Warn(AnimationClip clip, AnimationTrack track, string problem) =>
        Log.Warning($"The clip '{clip.Name}' cannot animate {track} on '{_root.Name}': {problem}.", _root);

    private enum SlotKind
    {
        Transform,
        Active,
        Float,
        ColorField,
        MaterialColor,
    }

    private sealed class Slot
    {
        public object Target = null!;
        public AnimationProperty Property;
        public SlotKind Kind;
        public int Axis;
        public AnimatedMember? Member;
        public bool Stepped;
        public bool Root;
        public bool HasRest;
        public float Rest;
        public float Value;
        public float Weight;
        public float Delta;
        public float LayerValue;
        public float LayerDelta;
        public float LayerWeight;
    }

    private sealed class TransformTarget(Transform transform)
    {
        public Transform Transform { get; } = transform;
        public int[]? Position;
        public int[]? Rotation;
        public int[]? Scale;
        public Quaternion WrittenRotation = new(float.NaN, 0f, 0f, 0f);
        public Vector3 WrittenEuler;
    }

    private sealed class KeyComparer : IEqualityComparer<(object Target, AnimationProperty Property, object? Member)>
    {
        public bool Equals((object Target, AnimationProperty Property, object? Member) a, (object Target, AnimationProperty Property, object? Member) b) =>
            ReferenceEquals(a.Target, b.Target) && a.Property == b.Property && ReferenceEquals(a.Member, b.Member);

        public int GetHashCode((object Target, AnimationProperty Property, object? Member) key) =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(key.Target), key.Property);
    }
}

/// <summary>A clip's tracks resolved to the slots of one <see cref="AnimationMixer"/> (-1 for a track that found no target).</summary>
internal sealed class ClipBinding(AnimationClip clip, int[] slots)
{
    public AnimationClip Clip { get; } = clip;
    public int[] Slots { get; } = slots;
    public int TrackCount => Slots.Length;
}
