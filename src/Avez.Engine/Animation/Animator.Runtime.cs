/*
 * Holds what changes while an animator plays, apart from the controller it shares with others. A
 * RuntimeLayer has its states, the current one, the previous one during a fade, and the tracks its
 * mask lets through. A RuntimeState resolves its motion to an array of clips with a parallel array
 * of weights and runs them on one normalised time, where 1 is one full length. UpdateWeights sets
 * the weights from the parameters, Advance moves time by the length those weights give and
 * collects the events passed, and LocalTime and PreviousLocalTime turn that time into a clip's
 * seconds.
 */
namespace Avez.Engine.Animation;

// Animator: what one animator keeps of each layer and state while it plays.
public sealed partial class Animator
{
    private sealed class RuntimeLayer(string name, RuntimeState[] states, float defaultWeight, List<string> mask)
    {
        private readonly string[] _mask = mask.Where(m => m is not null).ToArray();
        private readonly Dictionary<AnimationClip, bool[]> _masks = new(ReferenceEqualityComparer.Instance);

        public string Name { get; } = name;
        public RuntimeState[] States { get; } = states;
        public RuntimeTransition[] AnyState { get; set; } = [];
        public float Weight { get; set; } = defaultWeight;
        public RuntimeState? Current { get; set; }
        public RuntimeState? Previous { get; set; }
        public float Fade { get; set; }
        public float FadeDuration { get; set; }
        /// <summary>
        /// While this is false, SwitchTo puts a state straight into Current without a fade, and
        /// Rebind leaves the layer without telling behaviours of an exit.
        /// </summary>
        public bool Entered { get; set; }

        public RuntimeState? Find(string stateName)
        {
            foreach (var state in States)
            {
                if (state.Name == stateName)
                    return state;
            }
            return null;
        }

        /// <summary>Which of the clip's tracks this layer plays, or null for all of them.</summary>
        public bool[]? MaskFor(AnimationClip clip)
        {
            if (_mask.Length == 0)
                return null;
            // The array is indexed by track, so a clip whose track count has changed since it was
            // cached gets a new one.
            if (_masks.TryGetValue(clip, out var include) && include.Length == clip.Tracks.Count)
                return include;
            include = new bool[clip.Tracks.Count];
            for (var i = 0; i < include.Length; i++)
                include[i] = clip.Tracks[i] is { } track && Covers(track.Path ?? "");
            _masks[clip] = include;
            return include;
        }

        /// <summary>
        /// A mask entry covers its own path and the children below it: "Arm" covers "Arm" and
        /// "Arm/Hand" but not "Armour", because the character after the prefix must be a slash. An
        /// empty entry covers every path.
        /// </summary>
        private bool Covers(string path)
        {
            foreach (var m in _mask)
            {
                if (m.Length == 0 || path == m || (path.Length > m.Length && path[m.Length] == '/' && path.StartsWith(m, StringComparison.Ordinal)))
                    return true;
            }
            return false;
        }
    }

    // A state's clips (one, none, or a blend tree's) and their weights, on one normalised time shared by them all.
    private sealed class RuntimeState
    {
        private readonly BlendWeights? _blend;
        /// <summary>
        /// Indexes into the parameter array handed to UpdateWeights; a negative one means there is
        /// no parameter, and that axis blends at 0.
        /// </summary>
        private readonly int _parameterX;
        private readonly int _parameterY;
        private float _time;
        private float _previousTime;

        public RuntimeState(AnimatorState definition, int parameterX, int parameterY)
        {
            Definition = definition;
            Name = definition.Name;
            Speed = float.IsFinite(definition.Speed) ? definition.Speed : 1f;
            if (definition.BlendTree is { } tree)
            {
                // Children without a clip are dropped before anything is built from them, so
                // Clips, Weights and the blend's children keep the same indexes.
                var children = tree.Children.Where(c => c?.Clip is not null).ToArray();
                Clips = children.Select(c => c.Clip!).ToArray();
                if (Clips.Length > 0)
                    _blend = new BlendWeights(tree.Type, children);
                _parameterX = parameterX;
                _parameterY = parameterY;
            }
            else
            {
                Clips = definition.Clip is { } clip ? [clip] : [];
            }
            // The first clip starts at full weight. That stays so for a single clip, and for a
            // blend tree until UpdateWeights first runs.
            Weights = new float[Clips.Length];
            if (Clips.Length > 0)
                Weights[0] = 1f;
            var behaviours = new List<StateMachineBehaviour>(definition.Behaviours.Count);
            foreach (var b in definition.Behaviours)
            {
                if (b is not null)
                    behaviours.Add(b.CopyForAnimator());
            }
            Behaviours = behaviours.ToArray();
        }

        public AnimatorState Definition { get; }
        public string Name { get; }
        public float Speed { get; }
        public AnimationClip[] Clips { get; }
        public float[] Weights { get; }
        public StateMachineBehaviour[] Behaviours { get; }
        public RuntimeTransition[] Transitions { get; set; } = [];
        /// <summary>
        /// True from construction or Restart until the next Advance, which passes it to the event
        /// collection before clearing it.
        /// </summary>
        public bool FromStart { get; private set; } = true;

        public bool HasMotion => Clips.Length > 0;

        // A state without a clip counts as one second long; a blend tree lasts the weighted mean of its clips.
        public float Length
        {
            // Clips of 1 and 2 seconds weighted 0.25 and 0.75 give 1.75 seconds. If the weights
            // add up to nothing, the first clip's length is used, so the result stays above zero
            // and Advance can divide by it.
            get
            {
                if (Clips.Length == 0)
                    return 1f;
                var length = 0f;
                var weight = 0f;
                for (var i = 0; i < Clips.Length; i++)
                {
                    length += Weights[i] * ClipLength(i);
                    weight += Weights[i];
                }
                return weight > 0f && length > 0f ? length / weight : ClipLength(0);
            }
        }

        public bool Loops
        {
            get
            {
                // One looping or ping-pong clip is enough to make a whole blend tree count as
                // looping.
                foreach (var clip in Clips)
                {
                    if (clip.WrapMode is WrapMode.Loop or WrapMode.PingPong)
                        return true;
                }
                return false;
            }
        }

        public float NormalizedTime => _time;

        public AnimatorStateInfo Info => new(Name, NormalizedTime, Length, Speed, Loops);

        /// <summary>Where clip <paramref name="i"/> is now, in its own seconds.</summary>
        public float LocalTime(int i) => ClipTime(i, _time);

        /// <summary>Where clip <paramref name="i"/> was before the last step.</summary>
        public float PreviousLocalTime(int i) => ClipTime(i, _previousTime);

        /// <summary>How many times clip <paramref name="i"/> went round during the last step (negative backwards).</summary>
        public int Wraps(int i) =>
            Clips[i].WrapMode == WrapMode.Loop ? (int)(MathF.Floor(_time) - MathF.Floor(_previousTime)) : 0;

        public void UpdateWeights(ParameterValue[] parameters)
        {
            if (_blend is null)
                return;
            var x = _parameterX >= 0 ? parameters[_parameterX].Float : 0f;
            var y = _parameterY >= 0 ? parameters[_parameterY].Float : 0f;
            _blend.Compute(x, y, Weights);
        }

        public void Restart(float normalizedTime)
        {
            // Both times are set alike, so no wrap or movement is seen between the old place and
            // the new one.
            _time = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
            _previousTime = _time;
            FromStart = true;
        }

        /// <summary>Moves time on; with <paramref name="passed"/>, lists the clip events passed (the heaviest clip's).</summary>
        public void Advance(float seconds, List<AnimationEvent>? passed)
        {
            // The old time must be kept before the new one is set, since wraps, events and
            // PreviousLocalTime compare the two. Time is in state lengths: 0.5 seconds in a state
            // 2 seconds long adds 0.25. A change of weights alters the pace from here on but not
            // the place reached.
            _previousTime = _time;
            _time += seconds / Length;
            passed?.Clear();
            if (passed is not null && Clips.Length > 0)
            {
                var i = Heaviest();
                var clip = Clips[i];
                var length = ClipLength(i);
                AnimationEvents.Collect(clip, clip.Length, clip.WrapMode, _previousTime * length, _time * length, FromStart, passed);
            }
            FromStart = false;
        }

        private int Heaviest()
        {
            // On equal weights the lowest index wins, because a later clip must be strictly
            // heavier.
            var best = 0;
            for (var i = 1; i < Weights.Length; i++)
            {
                if (Weights[i] > Weights[best])
                    best = i;
            }
            return best;
        }

        /// <summary>
        /// A clip of zero length counts as one second, like a state without clips.
        /// </summary>
        private float ClipLength(int i) => Clips[i].Length > 0f ? Clips[i].Length : 1f;

        private float ClipTime(int i, float normalized) =>
            AnimationClip.LocalTime(normalized * ClipLength(i), Clips[i].Length, Clips[i].WrapMode);
    }
}
