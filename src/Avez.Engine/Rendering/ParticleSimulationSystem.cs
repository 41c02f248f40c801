namespace Avez.Engine.Rendering;

/// <summary>
/// The loop's particle systems: steps each enabled one once a frame, after the tweens and before LateUpdate, on
/// game time (or real time for systems that ask for it). A system that is stopped with no particles costs a check.
/// </summary>
public sealed class ParticleSimulationSystem : EngineSystem
{
    private readonly List<ParticleSystem> _systems = new();


    public static ParticleSimulationSystem Current => EngineLoop.Current.GetOrAddSystem<ParticleSimulationSystem>();

    public int SystemCount => _systems.Count;

    internal void Register(ParticleSystem system)
    {
        if (!_systems.Contains(system))
            _systems.Add(system);
    }

    internal void Unregister(ParticleSystem system) => _systems.Remove(system);

    public override void AfterUpdate()
    {
        var time = Loop.Time;
        var scaled = time.DeltaTime;
        var real = time.UnscaledDeltaTime;
        var systems = _systems;
        for (var i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            system.Simulate(system.UseUnscaledTime ? real : scaled);
        }
    }

    public override void Shutdown() => _systems.Clear();
}
