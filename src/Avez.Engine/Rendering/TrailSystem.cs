namespace Avez.Engine.Rendering;

/// <summary>
/// The loop's trails: after LateUpdate (so every script has moved its objects), each enabled trail ages out its old
/// points and records where its object is now, on game time or, for a trail that asks, on unscaled time.
/// </summary>
public sealed class TrailSystem : EngineSystem
{
    private readonly List<TrailRenderer> _trails = new();

    public int TrailCount => _trails.Count;

    internal void Register(TrailRenderer trail)
    {
        if (!_trails.Contains(trail))
            _trails.Add(trail);
    }

    internal void Unregister(TrailRenderer trail) => _trails.Remove(trail);

    public override void BeforeRender()
    {
        var now = Loop.Time.Time;
        var real = Loop.Time.UnscaledTime;
        var trails = _trails;
        for (var i = 0; i < trails.Count; i++)
            trails[i].Record(trails[i].UseUnscaledTime ? real : now);
    }

    public override void Shutdown() => _trails.Clear();
}
