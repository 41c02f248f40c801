/*
 * Holds the frame-order table against the code it describes. One test uses reflection to find each
 * concrete engine system and compares the steps in its row with the hooks it overrides. The other
 * adds the systems to a loop in scrambled order and expects them back in table order. A new engine
 * system therefore fails here until it has a row, and so does one that gains or loses a hook
 * without its row being changed.
 */
using System.Reflection;

namespace Avez.Engine.Tests.Hosting;

/// <summary>The frame-order table is the one place a system's place in the frame is written down: it must be whole and true.</summary>
public sealed class FrameOrderTests
{
    /// <summary>
    /// Lives in the test assembly, so the reflection scan doesn't meet it and the table has no row
    /// for it. It must be sorted into the GameSystems row.
    /// </summary>
    private sealed class FirstGameSystem : EngineSystem;

    private sealed class SecondGameSystem : EngineSystem;

    /// <summary>
    /// Pairs each overridable hook with its flag. LoopPaused and LoopResumed share PauseResume, so
    /// overriding either one sets it.
    /// </summary>
    private static readonly (string Method, FrameOrder.Steps Step)[] s_hooks =
    [
        (nameof(EngineSystem.BeginFrame), FrameOrder.Steps.BeginFrame),
        (nameof(EngineSystem.FixedStep), FrameOrder.Steps.FixedStep),
        (nameof(EngineSystem.AfterUpdate), FrameOrder.Steps.AfterUpdate),
        (nameof(EngineSystem.BeforeRender), FrameOrder.Steps.BeforeRender),
        (nameof(EngineSystem.Shutdown), FrameOrder.Steps.Shutdown),
        (nameof(EngineSystem.LoopPaused), FrameOrder.Steps.PauseResume),
        (nameof(EngineSystem.LoopResumed), FrameOrder.Steps.PauseResume),
    ];

    public static TheoryData<Type> EngineSystems()
    {
        var data = new TheoryData<Type>();
        foreach (var type in typeof(EngineSystem).Assembly.GetTypes())
        {
            if (!type.IsAbstract && type.IsSubclassOf(typeof(EngineSystem)))
                data.Add(type);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EngineSystems))]
    public void Every_engine_system_has_a_row_naming_exactly_the_steps_it_works_in(Type system)
    {
        // SingleOrDefault also throws when a system has two rows, so duplicates fail as well as
        // gaps.
        var row = FrameOrder.Rows.SingleOrDefault(r => r.System == system);
        Assert.True(row.System is not null, $"{system.Name} has no row in the frame order");
        var works = FrameOrder.Steps.None;
        foreach (var (method, step) in s_hooks)
        {
            // A hook counts only when the system's own class declares the override. A class that
            // overrides just BeginFrame and LoopPaused gives BeginFrame | PauseResume, and an
            // override inherited from a base class adds nothing.
            if (system.GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)!.DeclaringType == system)
                works |= step;
        }
        Assert.Equal(works, row.Steps);
    }

    [Fact]
    public void The_loop_runs_systems_in_table_order_whatever_order_they_were_added_and_game_systems_in_their_row()
    {
        using var host = new HeadlessHost();
        var loop = host.Loop;
        var first = loop.AddSystem(new FirstGameSystem());
        // Reverse order, with a game system added before and another after, so insertion order
        // can't pass for table order.
        foreach (var row in FrameOrder.Rows.Reverse())
        {
            // The GameSystems type only marks a place in the table and is not created. The others
            // may have non-public constructors, hence nonPublic.
            if (row.System != typeof(FrameOrder.GameSystems))
                loop.AddSystem((EngineSystem)Activator.CreateInstance(row.System, nonPublic: true)!);
        }
        var second = loop.AddSystem(new SecondGameSystem());

        var expected = new List<Type>();
        foreach (var row in FrameOrder.Rows)
        {
            // Both game systems belong at the marker's place, in the order they were added.
            if (row.System == typeof(FrameOrder.GameSystems))
                expected.AddRange([first.GetType(), second.GetType()]);
            else
                expected.Add(row.System);
        }
        Assert.Equal(expected, loop.Systems.Select(s => s.GetType()));
    }
}
