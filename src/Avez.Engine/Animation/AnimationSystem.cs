namespace Avez.Engine.Animation;

/// <summary>Something the animation system advances once a frame: an animator or a clip player.</summary>
internal interface IAnimationPlayer
{
    /// <summary>The player's place in the system's list, or -1; kept by the system.</summary>
    int SystemIndex { get; set; }

    /// <summary>Advanced by real frame time rather than game time.</summary>
    bool UsesUnscaledTime { get; }

    void Advance(float deltaTime);
}

/// <summary>
/// The loop's animators and clip players: each enabled one is advanced by the frame's scaled time (or, when it
/// asks, the unscaled time) after Update (and its coroutines), before tweens and LateUpdate, so LateUpdate sees
/// this frame's pose and a tween can override an animated value. Then, once every pose is written, each animator
/// with root motion moves its object or hands the motion to its <see cref="IAnimatorMoveHandler"/>: after the
/// animators, before navigation. Players register themselves while they are active and enabled.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<IAnimationPlayer?> _players = new();
    private readonly List<Animator> _moved = new();
    private bool _holes;

    /// <summary>Players currently registered.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var p in _players)
            {
                if (p is not null)
                    n++;
            }
            return n;
        }
    }

    internal static void Register(IAnimationPlayer player)
    {
        if (player.SystemIndex >= 0)
            return;
        var system = EngineLoop.Current.GetOrAddSystem<AnimationSystem>();
        player.SystemIndex = system._players.Count;
        system._players.Add(player);
    }

    internal static void Unregister(IAnimationPlayer player)
    {
        if (player.SystemIndex < 0)
            return;
        var system = EngineLoop.CurrentOrNull?.GetSystem<AnimationSystem>();
        if (system is not null && player.SystemIndex < system._players.Count && ReferenceEquals(system._players[player.SystemIndex], player))
        {
            system._players[player.SystemIndex] = null;
            system._holes = true;
        }
        player.SystemIndex = -1;
    }

    public override void AfterUpdate()
    {
        var scaled = Loop.Time.DeltaTime;
        var real = Loop.Time.UnscaledDeltaTime;
        // Players added while stepping (by an event or a state behaviour) first move next frame.
        var count = _players.Count;
        for (var i = 0; i < count; i++)
        {
            var player = _players[i];
            if (player is null)
                continue;
            try
            {
                player.Advance(player.UsesUnscaledTime ? real : scaled);
                if (player is Animator { HasRootMotion: true } animator)
                    _moved.Add(animator);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, player);
            }
        }
        // A move handler may read any animator's pose, so root motion waits until all are written.
        foreach (var animator in _moved)
        {
            try
            {
                animator.MoveRoot();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, animator);
            }
        }
        _moved.Clear();
        if (_holes)
            Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _players.Count; read++)
        {
            var player = _players[read];
            if (player is null)
                continue;
            player.SystemIndex = write;
            _players[write++] = player;
        }
        _players.RemoveRange(write, _players.Count - write);
        _holes = false;
    }
}
