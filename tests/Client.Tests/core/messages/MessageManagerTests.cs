/*
 * Pins down how MessageManager delivers messages, both by string name and by message type. Each
 * test has a bus of its own, because the test framework creates a new instance per test, whose
 * field initializer calls UseIsolatedBus and whose Dispose ends the isolation. Listeners write to
 * the shared _calls list, so the order of its entries is the order of delivery. The cases cover
 * priorities, listeners that change the registrations during a broadcast, a listener that throws,
 * Reset, and games running side by side.
 */
using Tidecall.Client.Tests.Core;
using InGameMessages;
using InGameMessages.Messages;

namespace Tidecall.Client.Tests.Core.Messages;

public sealed class MessageManagerTests : IDisposable
{
    private readonly IDisposable _isolation = MessageManager.UseIsolatedBus();
    private readonly List<string> _calls = new();

    public void Dispose() => _isolation.Dispose();

    private sealed class Receiver(string name, List<string> calls)
    {
        public void Handle() => calls.Add(name);

        /// <summary>
        /// A second method on the same object shows that a duplicate is recognised by target and
        /// method together, not by target alone.
        /// </summary>
        public void Other() => calls.Add(name + ".other");

        public void OnCast(CastDurationMessage message) => calls.Add($"{name}:{message.CastDuration}");
    }

    /// <summary>
    /// Read anew on each use and not kept in a field, because Reset replaces the instance.
    /// </summary>
    private static MessageManager Bus => MessageManager.Instance;

    [Fact]
    public void Listeners_run_by_priority_then_registration_order_and_duplicates_keep_their_first_priority()
    {
        var a = new Receiver("A", _calls);
        var b = new Receiver("B", _calls);
        var c = new Receiver("C", _calls);
        // Nobody listens yet, so this must pass without an error and leave nothing to deliver
        // later.
        Bus.BroadcastMessage("Cast");
        Bus.RegisterListener(a.Handle, "Cast", 0);
        Bus.RegisterListener(b.Handle, "Cast", 5);
        Bus.RegisterListener(c.Handle, "Cast", 0);
        // a.Handle is already registered with priority 0, so this call changes nothing; if 10
        // counted, A would run before B.
        Bus.RegisterListener(a.Handle, "Cast", 10);
        Bus.RegisterListener(a.Other, "Cast", 0);

        Bus.BroadcastMessage("Cast");
        // Names are case-sensitive: "cast" reaches nobody, or the list below would be longer.
        Bus.BroadcastMessage("cast");

        Assert.Equal(new[] { "B", "A", "C", "A.other" }, _calls);
    }

    [Fact]
    public void Removing_during_a_dispatch_skips_nobody_and_a_newcomer_is_called_last_in_the_same_dispatch()
    {
        var first = new Receiver("first", _calls);
        var third = new Receiver("third", _calls);
        var late = new Receiver("late", _calls);
        void SelfRemoving()
        {
            _calls.Add("second");
            // Removing the running listener from a plain list would move third into its place, and
            // a simple index loop would then pass over it.
            Bus.UnregisterListener(SelfRemoving, "ReelPressed");
            // Priority 99 has no effect on the broadcast under way, where late still runs last;
            // from the next broadcast on it runs first.
            Bus.RegisterListener(late.Handle, "ReelPressed", 99);
        }
        Bus.RegisterListener(first.Handle, "ReelPressed");
        Bus.RegisterListener(SelfRemoving, "ReelPressed");
        Bus.RegisterListener(third.Handle, "ReelPressed");

        Bus.BroadcastMessage("ReelPressed");
        Assert.Equal(new[] { "first", "second", "third", "late" }, _calls);

        _calls.Clear();
        Bus.BroadcastMessage("ReelPressed");
        Assert.Equal(new[] { "late", "first", "third" }, _calls);
    }

    [Fact]
    public void Removing_an_earlier_listener_during_a_dispatch_still_calls_the_next_one()
    {
        var first = new Receiver("first", _calls);
        var third = new Receiver("third", _calls);
        void RemovesFirst()
        {
            _calls.Add("second");
            // first has already run, and taking it out must not shift third out of the broadcast's
            // reach.
            Bus.UnregisterListener(first.Handle, "Cast");
        }
        Bus.RegisterListener(first.Handle, "Cast");
        Bus.RegisterListener(RemovesFirst, "Cast");
        Bus.RegisterListener(third.Handle, "Cast");

        Bus.BroadcastMessage("Cast");

        Assert.Equal(new[] { "first", "second", "third" }, _calls);
    }

    [Fact]
    public void Typed_messages_reach_only_listeners_of_their_type_and_unregister_by_a_fresh_delegate()
    {
        var receiver = new Receiver("r", _calls);
        Bus.RegisterListener<CastDurationMessage>(receiver.OnCast);
        Bus.RegisterListener<TensionChangedMessage>(_ => _calls.Add("tension"));
        // Registered under the type's name as a string, which is a separate channel: the typed
        // broadcast must not add a plain "r" to the list.
        Bus.RegisterListener(receiver.Handle, nameof(CastDurationMessage));

        Bus.BroadcastMessage(new CastDurationMessage(0.5f));
        // receiver.OnCast creates a new delegate here; removal still works because delegates are
        // equal when target and method are, so 0.75 is not heard.
        Bus.UnregisterListener<CastDurationMessage>(receiver.OnCast);
        Bus.BroadcastMessage(new CastDurationMessage(0.75f));

        Assert.Equal(new[] { "r:0.5" }, _calls);
    }

    [Fact]
    public void A_failing_listener_fails_the_broadcast_and_stops_it_but_keeps_the_registrations()
    {
        var after = new Receiver("after", _calls);
        Bus.RegisterListener(() => throw new InvalidOperationException("bad"), "FishingEnded");
        Bus.RegisterListener(after.Handle, "FishingEnded");

        Assert.Throws<InvalidOperationException>(() => Bus.BroadcastMessage("FishingEnded"));
        Assert.Empty(_calls);
        // Throwing a second time shows that the failing listener is still registered and that the
        // bus can broadcast again after an exception.
        Assert.Throws<InvalidOperationException>(() => Bus.BroadcastMessage("FishingEnded"));
    }

    [Fact]
    public void Reset_gives_a_new_empty_bus()
    {
        var receiver = new Receiver("r", _calls);
        var old = Bus;
        Bus.RegisterListener(receiver.Handle, "Cast");

        MessageManager.Reset();
        Bus.BroadcastMessage("Cast");
        // The new bus never knew this listener, so removing it has to be harmless.
        Bus.UnregisterListener(receiver.Handle, "Cast");

        Assert.NotSame(old, Bus);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Games_side_by_side_each_hear_only_their_own_messages()
    {
        const int Rounds = 300;
        // Each game's listener raises only its own element. On a shared bus it would also count
        // the other game's broadcasts and pass 300.
        var heard = new int[2];
        using var games = new GamesSideBySide(2);

        games.Run(
            (index, _) => MessageManager.Instance.RegisterListener(() => heard[index]++, "Cast"),
            (index, _) =>
            {
                for (int round = 0; round < Rounds; round++)
                {
                    // A name the bus meets for the first time: what the screens of two games once added to one bus at once.
                    MessageManager.Instance.RegisterListener(() => { }, $"game{index}-{round}");
                    MessageManager.Instance.BroadcastMessage("Cast");
                }
            });

        Assert.Equal([Rounds, Rounds], heard);
        // The test's own bus heard none of it.
        Bus.BroadcastMessage("Cast");
        Assert.Equal([Rounds, Rounds], heard);
    }
}
