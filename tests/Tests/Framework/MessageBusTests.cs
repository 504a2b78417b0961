/*
 * Exercises MessageBus through a fresh bus and a fake clock for each test. Handlers built by
 * Listener advance that clock and write "name:data" into a shared list, so the order and frame of
 * every delivery can be read from the list. Messages go out either at once, inside the sender's
 * call, or through a queue that is worked off when Host.Step runs a frame. The constructor must
 * step once before a test begins, because the bus starts in its first frame.
 */
using Corvane.GameFramework;
using Engine;
using Xunit;

namespace Tests.Framework;

public class MessageBusTests : EngineTest
{
    const int Ping = 7, Other = 8;
    readonly MessageBus bus;
    readonly List<string> heard = new();
    float clock; // seconds; handlers move it to stand for the time they take

    public MessageBusTests()
    {
        bus = new GameObject("Bus").AddComponent<MessageBus>();
        // The bus measures handler time with this delegate, so a test decides how long a handler
        // "took" and real machine speed has no effect.
        bus.RealClock = () => clock;
        Host.Step(); // the bus starts
    }

    /// <summary>
    /// The clock moves before the entry is written, and both happen inside the delivery, so a
    /// queued message leaves no trace until a frame handles it.
    /// </summary>
    Action<Message> Listener(string name, float takes = 0) => m =>
    {
        clock += takes;
        heard.Add(name + ":" + m.data);
    };

    [Fact]
    public void Queued_messages_spread_over_frames_by_the_time_their_handlers_take()
    {
        bus.Subscribe(Ping, Listener("slow", takes: 0.010f));
        for (int i = 1; i <= 3; i++) MessageBus.Announce(new Message(Ping, i));
        Assert.Empty(heard); // queued, not delivered in the sender's call

        Host.Step();
        // The clock reads 0.010 after the first message and the bus goes on; at 0.020 it stops,
        // leaving the third for the next frame.
        Assert.Equal(new[] { "slow:1", "slow:2" }, heard);
        Host.Step();
        Assert.Equal(new[] { "slow:1", "slow:2", "slow:3" }, heard);
    }

    [Fact]
    public void A_handler_slower_than_a_frame_still_lets_one_message_through_each_frame()
    {
        bus.Subscribe(Ping, Listener("stuck", takes: 1f));
        for (int i = 1; i <= 3; i++) bus.SendMessage(new Message(Ping, i), false);
        for (int frame = 1; frame <= 3; frame++)
        {
            Host.Step();
            Assert.Equal(frame, heard.Count);
        }
        Assert.Equal(new[] { "stuck:1", "stuck:2", "stuck:3" }, heard);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_hear_the_message()
    {
        bus.Subscribe(Ping, Listener("first"));
        bus.Subscribe(Ping, _ => throw new InvalidOperationException("boom"));
        // A null handler is accepted and passed over: the single error found below comes from the
        // throwing handler alone.
        bus.Subscribe(Ping, null);
        bus.Subscribe(Ping, Listener("last"));

        MessageBus.AnnounceHighPriorityMessage(new Message(Ping, "now"));
        Assert.Equal(new[] { "first:now", "last:now" }, heard);
        var error = Assert.Single(Log.Entries(), e => e.Level == LogLevel.Error);
        Assert.StartsWith("Error:System.InvalidOperationException: boom", error.Message);

        // The error count is checked before this second message because the throwing handler is
        // still subscribed and throws again.
        bus.SendMessage(new Message(Ping, "later"), false);
        Host.Step();
        Assert.Equal(new[] { "first:now", "last:now", "first:later", "last:later" }, heard);
    }

    [Fact]
    public void Listeners_are_called_once_per_subscription_and_leave_one_at_a_time()
    {
        var twice = Listener("twice");
        bus.Subscribe(Ping, twice);
        bus.Subscribe(Ping, Listener("other"));
        bus.Subscribe(Ping, twice);
        bus.SendMessage(new Message(Ping, 1), true);
        Assert.Equal(new[] { "twice:1", "other:1", "twice:1" }, heard);

        heard.Clear();
        // The list goes from twice, other, twice to other, twice. Removing the last occurrence
        // instead would give "twice:2" before "other:2".
        bus.Unsubscribe(Ping, twice); // the first occurrence
        bus.Unsubscribe(Other, twice); // a type without listeners: nothing
        bus.SendMessage(new Message(Ping, 2), true);
        bus.SendMessage(new Message(Other, 2), true); // nobody listens: dropped quietly
        Assert.Equal(new[] { "other:2", "twice:2" }, heard);
        Assert.Empty(Log.Entries());
    }

    [Fact]
    public void Handlers_may_leave_or_join_while_a_message_goes_round()
    {
        Action<Message>? once = null;
        once = m =>
        {
            heard.Add("once:" + m.data);
            // Changing the list in mid-delivery must not make "stays" miss message 1, and "joined"
            // hears nothing before message 2.
            bus.Unsubscribe(Ping, once);
            bus.Subscribe(Ping, Listener("joined"));
        };
        bus.Subscribe(Ping, once);
        bus.Subscribe(Ping, Listener("stays"));

        bus.SendMessage(new Message(Ping, 1), true);
        bus.SendMessage(new Message(Ping, 2), true);
        Assert.Equal(new[] { "once:1", "stays:1", "stays:2", "joined:2" }, heard);
    }

    [Fact]
    public void A_message_sent_before_the_bus_started_is_not_lost()
    {
        bus.GameObject.SetActive(false);
        var late = new GameObject("Late bus").AddComponent<MessageBus>();
        late.RealClock = () => clock;
        late.Subscribe(Ping, Listener("late"));
        late.SendMessage(new Message(Ping, "early"), false); // its start runs in the next frame
        Host.Step();
        Assert.Equal(new[] { "late:early" }, heard);
    }

    [Fact]
    public void Without_a_bus_in_the_scene_announcing_does_nothing()
    {
        // Destruction takes effect in the following step. The two calls at the end have no
        // assertion; the test fails only if they throw.
        GameObject.Destroy(bus.GameObject);
        Host.Step();
        Assert.Null(MessageBus.Instance);
        MessageBus.Announce(new Message(Ping));
        MessageBus.AnnounceHighPriorityMessage(new Message(Ping));
    }

    [Fact]
    public void Leaving_while_the_app_quits_is_ignored()
    {
        var listener = Listener("kept");
        bus.Subscribe(Ping, listener);
        Host.CloseApp();
        // The listener remains subscribed, which the message sent afterwards proves by still
        // reaching it.
        bus.Unsubscribe(Ping, listener);
        bus.SendMessage(new Message(Ping, "x"), true);
        Assert.Equal(new[] { "kept:x" }, heard);
    }
}
