/*
 * Covers the event channels: the order in which listeners answer, and what happens when the list
 * changes while a raise is under way. GameEvent calls its listeners from the last registered to
 * the first, and ScriptableEventListener registers its own listeners while it is enabled. Most
 * tests make listeners that write their name into a shared list, raise the channel and compare the
 * names in order. The last test covers typed events, where a failing call is logged and the rest
 * still run.
 */
using Racer.Engine.Core;
using Racer.Game.Foundation;
using Racer.Game.Tests.TestSupport;

namespace Racer.Game.Tests.Foundation;

public class EventChannelTests
{
    /// <summary>
    /// Only links the listener to the channel; registering is left to the test or to a component.
    /// The name is recorded before the extra action runs, so a listener that removes itself still
    /// shows up.
    /// </summary>
    private static GameEventListener Listener(GameEvent channel, List<string> calls, string name, Action? extra = null)
    {
        var l = new GameEventListener { Event = channel };
        l.Response.AddListener(() => { calls.Add(name); extra?.Invoke(); });
        return l;
    }

    [Fact]
    public void Raising_calls_the_last_registered_first_and_nothing_without_listeners()
    {
        var channel = new GameEvent();
        // Must pass quietly, as nobody is registered yet.
        channel.Raise();
        var calls = new List<string>();
        var a = Listener(channel, calls, "a");
        channel.RegisterListener(a);
        channel.RegisterListener(Listener(channel, calls, "b"));
        // The same listener may be registered twice and then answers twice.
        channel.RegisterListener(a);

        channel.Raise();

        Assert.Equal(new[] { "a", "b", "a" }, calls);
        // The list a, b, a becomes b, a. Called from the end, that gives a and then b.
        channel.UnregisterListener(a);
        calls.Clear();
        channel.Raise();
        Assert.Equal(new[] { "a", "b" }, calls); // only the first occurrence was removed
    }

    [Fact]
    public void A_listener_that_unregisters_itself_skips_nobody_and_one_added_meanwhile_waits()
    {
        var channel = new GameEvent();
        var calls = new List<string>();
        GameEventListener? self = null;
        var late = Listener(channel, calls, "late");
        channel.RegisterListener(Listener(channel, calls, "first"));
        // The lambda reads self only when the channel is raised, by which time it is assigned. It
        // removes this listener and adds another in the middle of the walk.
        self = Listener(channel, calls, "self", () => { self!.Disable(); channel.RegisterListener(late); });
        channel.RegisterListener(self);
        channel.RegisterListener(Listener(channel, calls, "third"));

        channel.Raise();

        // The walk goes down from the end: third, then self, which takes itself out and appends
        // late behind the current position. The next index is still first, so nobody is skipped
        // and late waits for the next raise.
        Assert.Equal(new[] { "third", "self", "first" }, calls);
    }

    [Fact]
    public void Listener_components_subscribe_while_enabled_and_the_later_enabled_answers_first()
    {
        using var game = new GameTestWorld(registerContent: false);
        var channel = new GameEvent("ProfileLoaded");
        var calls = new List<string>();
        // The listener is added inside the creation callback, so it is in place when the component
        // subscribes.
        ScriptableEventListener Make(string name) =>
            game.World.Create(name, o =>
            {
                var c = o.AddComponent<ScriptableEventListener>();
                c.GameEventListeners.Add(Listener(channel, calls, name));
            }).GetComponent<ScriptableEventListener>()!;

        var first = Make("first");
        var second = Make("second");
        var invoker = game.World.Create("raiser", o => o.AddComponent<ScriptableEventInvoker>()._event = channel)
            .GetComponent<ScriptableEventInvoker>()!;

        invoker.Raise();
        Assert.Equal(new[] { "second", "first" }, calls);

        calls.Clear();
        // Switching off the component is enough to unsubscribe; its object stays active.
        first.Enabled = false;
        invoker.Raise();
        Assert.Equal(new[] { "second" }, calls);

        calls.Clear();
        // Deactivating the whole object unsubscribes as well, although the component's own Enabled
        // is left alone.
        second.Object.SetActive(false);
        invoker.Raise();
        Assert.Empty(calls);
    }

    [Fact]
    public void A_response_that_disables_its_own_component_still_lets_the_others_answer()
    {
        using var game = new GameTestWorld(registerContent: false);
        var channel = new GameEvent();
        var calls = new List<string>();
        ScriptableEventListener? selfComponent = null;
        game.World.Create("other", o => o.AddComponent<ScriptableEventListener>().GameEventListeners.Add(Listener(channel, calls, "other")));
        game.World.Create("self", o =>
        {
            selfComponent = o.AddComponent<ScriptableEventListener>();
            // This component was created last and so answers first. It drops out of the list
            // during the raise while "other" is still waiting for its turn.
            selfComponent.GameEventListeners.Add(Listener(channel, calls, "self", () => selfComponent!.Enabled = false));
        });

        channel.Raise();

        Assert.Equal(new[] { "self", "other" }, calls);
        // Only the listener of "other" is left, which proves that disabling really unregistered
        // the one that ran.
        Assert.Single(channel.listeners);
    }

    [Fact]
    public void Typed_events_pass_their_arguments_and_a_failing_call_does_not_stop_the_rest()
    {
        var e = new IntBoolEvent();
        var seen = new List<(int, bool)>();
        // The failing call is added first, so the second runs only if the exception is caught
        // between the two.
        e.AddListener((_, _) => throw new InvalidOperationException("boom"));
        e.AddListener((i, b) => seen.Add((i, b)));
        // Capturing starts before Invoke, because the logged entry is the one trace the exception
        // leaves.
        using var log = Racer.Engine.Diagnostics.Log.Capture();

        e.Invoke(3, true);

        Assert.Equal(new[] { (3, true) }, seen);
        Assert.Contains(log.Entries, x => x.Exception is InvalidOperationException);
    }
}
