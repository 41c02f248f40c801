/*
 * Exercises the MessagingManager: listeners kept by channel and event, dispatch that runs them
 * before it returns, a message queue for each channel, and the hash that turns event names into
 * ids. Listeners append to the shared _calls list, and tests compare the whole sequence, so both
 * order and number of calls are checked. The Manager property creates the test channel before
 * handing out the singleton; using a channel that was not created falls back to the general one.
 */
using Avez.Engine;
using QuarlFramework.Core.Messaging;
using QuarlFramework.Core.Messaging.EventSystem;
using QuarlFramework.Core.Messaging.QueuedMessage;

namespace Avez.Game.Tests.Framework;

public sealed class MessagingTests : HeadlessTest
{
    private const string Channel = "PlayerChannel";
    private readonly List<string> _calls = new();

    /// <summary>
    /// Reading this calls CreateChannel each time. The first test reads it repeatedly between
    /// registrations, so creating an existing channel must keep its listeners.
    /// </summary>
    private MessagingManager Manager
    {
        get
        {
            var m = MessagingManager.Instance;
            m.CreateChannel(Channel);
            return m;
        }
    }

    /// <summary>
    /// A named method lets a test build two separate but equal delegates for one receiver, which
    /// unregistering relies on. The recorded text also shows the event's type, or "null" when no
    /// event was sent.
    /// </summary>
    private sealed class Receiver(List<string> calls, string name)
    {
        public void OnEvent(SimpleEvent? evt) => calls.Add(name + ":" + (evt?.m_Type.ToString() ?? "null"));
    }

    [Fact]
    public void Listeners_run_in_registration_order_and_duplicates_run_once_per_entry()
    {
        var a = new Receiver(_calls, "a");
        var b = new Receiver(_calls, "b");
        Manager.RegisterEvent(Channel, "Hit", a.OnEvent);
        Manager.RegisterEvent(Channel, "Hit", b.OnEvent);
        Manager.RegisterEvent(Channel, "Hit", a.OnEvent);
        var evt = new SimpleEvent();
        Manager.DispatchEvent(Channel, "Hit", evt);
        // The event was created without a type, so finding this id in the calls shows that the
        // dispatch writes the hash of the event name into m_Type.
        int id = MessagingManager.Hash("Hit");
        Assert.Equal(new[] { $"a:{id}", $"b:{id}", $"a:{id}" }, _calls);

        // A freshly built delegate for the same receiver and method unregisters one entry.
        Manager.UnregisterEvent(Channel, "Hit", new EventListener(a.OnEvent));
        _calls.Clear();
        Manager.DispatchEvent(Channel, "Hit", null);
        // The entries were a, b, a; the first a was removed, which leaves b before a.
        Assert.Equal(new[] { "b:null", "a:null" }, _calls);
    }

    [Fact]
    public void A_listener_that_unregisters_itself_still_lets_the_running_dispatch_finish()
    {
        var manager = Manager;
        // Declared before it is assigned because the lambda has to refer to itself in order to
        // unregister.
        EventListener? self = null;
        self = _ =>
        {
            _calls.Add("self");
            manager.UnregisterEvent(Channel, "Go", self!);
            manager.RegisterEvent(Channel, "Go", _ => _calls.Add("late"));
        };
        manager.RegisterEvent(Channel, "Go", self);
        manager.RegisterEvent(Channel, "Go", _ => _calls.Add("other"));

        manager.DispatchEvent(Channel, "Go", null);
        // The running dispatch keeps to the listeners it started with: "other" is not skipped by
        // the removal, and "late" has to wait for the next dispatch.
        Assert.Equal(new[] { "self", "other" }, _calls);

        _calls.Clear();
        manager.DispatchEvent(Channel, "Go", null);
        Assert.Equal(new[] { "other", "late" }, _calls);
    }

    [Fact]
    public void Register_single_replaces_every_listener_and_unknown_events_change_nothing()
    {
        var manager = Manager;
        for (int i = 0; i < 3; i++)
        {
            // Each lambda needs its own copy, since they would otherwise all share the loop
            // variable and report its final value, 3.
            int n = i;
            manager.RegisterEvent(Channel, "E", _ => _calls.Add("old" + n));
        }
        manager.RegisterSingleEvent(Channel, "E", _ => _calls.Add("new"));
        manager.DispatchEvent(Channel, "E", null);
        Assert.Equal(new[] { "new" }, _calls);

        // The 7 is a marker: with no listener for the event, the dispatch must not overwrite the
        // type.
        var untouched = new SimpleEvent { m_Type = 7 };
        manager.DispatchEvent(Channel, "Nobody", untouched);
        Assert.Equal(7, untouched.m_Type);

        int observed = 0;
        // The hook is static and would outlive this test, which is why it is cleared in the
        // finally block.
        MessagingExplorerHelper.m_ActionCaller = _ => observed++;
        try
        {
            manager.UnregisterEvent(Channel, "Nobody", _ => { });
            Assert.Equal(0, observed);
        }
        finally
        {
            MessagingExplorerHelper.m_ActionCaller = null;
        }
    }

    [Fact]
    public void An_unknown_channel_warns_and_falls_back_to_the_general_channel()
    {
        var manager = Manager;
        // Registering and dispatching use two different unknown names, so the listener can only be
        // reached if both end up in the same fallback channel.
        manager.RegisterEvent("NoSuchChannel", "E", _ => _calls.Add("general"));
        manager.DispatchEvent("AnotherUnknown", "E", null);
        Assert.Equal(new[] { "general" }, _calls);
        Assert.Contains(Host.LogSink.Entries, e => e.Level == LogLevel.Warning &&
            e.Message == "Channel NoSuchChannel not found. Maybe its missing registering.");
        Assert.Equal("unnamed", manager.GetChannel(MessagingManager.GENERAL_CHANNEL).Name);
    }

    [Fact]
    public void A_failing_listener_stops_the_dispatch_and_reaches_the_poster()
    {
        var manager = Manager;
        manager.RegisterEvent(Channel, "E", _ => throw new InvalidOperationException("boom"));
        manager.RegisterEvent(Channel, "E", _ => _calls.Add("after"));
        Assert.Throws<InvalidOperationException>(() => manager.DispatchEvent(Channel, "E", null));
        // The second listener did not run, because the exception left the dispatch at the first
        // one.
        Assert.Empty(_calls);
        // The pooled snapshot was given back: the next dispatch works as before.
        Assert.Throws<InvalidOperationException>(() => manager.DispatchEvent(Channel, "E", null));
    }

    [Fact]
    public void Nested_dispatch_runs_at_once_inside_the_outer_one()
    {
        var manager = Manager;
        manager.RegisterEvent(Channel, "Outer", _ =>
        {
            _calls.Add("outer-start");
            manager.DispatchEvent(Channel, "Inner", null);
            _calls.Add("outer-end");
        });
        manager.RegisterEvent(Channel, "Inner", _ => _calls.Add("inner"));
        manager.DispatchEvent(Channel, "Outer", null);
        // "inner" lies between the outer marks, so the nested event is neither queued nor put off
        // until the outer dispatch ends.
        Assert.Equal(new[] { "outer-start", "inner", "outer-end" }, _calls);
    }

    [Fact]
    public void Queues_are_first_in_first_out_and_clearing_empties_lists_and_queue()
    {
        var manager = Manager;
        var first = new SimpleMessage();
        var second = new SimpleMessage();
        manager.QueueMessage(Channel, first);
        manager.QueueMessage(Channel, second);
        Assert.True(manager.HasQueueItems(Channel));
        Assert.Same(first, manager.DequeueMessage(Channel));
        manager.RegisterEvent(Channel, "E", _ => _calls.Add("x"));
        // At this point one message is still queued and one listener is registered, so clearing
        // has both to remove.
        manager.ClearChannel(Channel);
        Assert.False(manager.HasQueueItems(Channel));
        manager.DispatchEvent(Channel, "E", null);
        Assert.Empty(_calls);
        Assert.Null(manager.DequeueMessage(Channel));
    }

    [Fact]
    public void The_manager_is_one_object_that_survives_scene_loads()
    {
        var first = MessagingManager.Instance;
        Assert.Same(first, MessagingManager.Instance);
        Assert.Equal(typeof(MessagingManager).FullName, first.GameObject.Name);
        Assert.Equal("DontDestroyOnLoad", first.GameObject.Scene.Name);
    }

    [Theory]
    [InlineData("PlayerEventDamage")]
    [InlineData("WaypointEnabled")]
    [InlineData("")]
    public void The_event_hash_is_fixed_across_runs(string name)
    {
        // FNV-1a written out independently, so a change of the hash function shows here.
        uint h = 2166136261;
        // The loop mixes in whole 16-bit chars and lets the product wrap. For the empty name it
        // does not run, so the start value itself is expected, which is -2128831035 as an int.
        foreach (char c in name)
            h = (h ^ c) * 16777619;
        Assert.Equal(unchecked((int)h), MessagingManager.Hash(name));
        // The manager also remembers the name behind each hash, so an id can be turned back into
        // text.
        Assert.Equal(name, MessagingManager.hashBackups[MessagingManager.Hash(name)]);
    }

    [Fact]
    public void A_dispatch_to_ten_listeners_allocates_nothing()
    {
        var manager = Manager;
        int count = 0;
        for (int i = 0; i < 10; i++)
            manager.RegisterEvent(Channel, "Tick", _ => count++);
        var evt = new SimpleEvent();
        int id = MessagingManager.Hash("Tick");
        // One dispatch before measuring keeps first-use allocations out of the result; it also
        // accounts for the 10 in the final count.
        manager.DispatchEvent(Channel, id, evt);
        int windows = 0;
        long allocated = SteadyAllocations.Least(() =>
        {
            // The helper decides how often this block runs, so the runs are counted: each makes
            // 100 dispatches to 10 listeners, and three runs would give 10 + 3000 calls.
            windows++;
            for (int i = 0; i < 100; i++)
                manager.DispatchEvent(Channel, id, evt);
        });
        Assert.Equal(0, allocated);
        Assert.Equal(10 + 1000 * windows, count);
    }
}
