/*
 * Exercises the static ListenerManager: adding, removing and triggering listeners by event code,
 * with and without a payload. Listeners write to _calls, so a test can compare the count Trigger
 * returns with the order in which they really ran. The table is static, and the exact counts hold
 * only if no listener is left from another test. Most tests use Add and Remove; the last one uses
 * AddListener and RemoveListener to bring in a delegate of another kind.
 */
using Wobble.Engine;
using Wobble.Game.Core;

namespace Wobble.Game.Tests.core;

public sealed class ListenerManagerTests
{
    private readonly List<string> _calls = [];

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with its own World and an
    /// empty _calls.
    /// </summary>
    public ListenerManagerTests() => _ = new World();

    [Fact]
    public void A_code_nobody_subscribed_to_returns_0_with_and_without_payload()
    {
        Assert.Equal(0, ListenerManager.Trigger(GEventType.GoldChange));
        Assert.Equal(0, ListenerManager.Trigger(GEventType.GoldChange, new GEventData(5)));
    }

    [Fact]
    public void Listeners_run_in_order_with_the_payload_and_a_listener_added_twice_runs_twice()
    {
        GEventData? seen = null;
        void A(GEventData? d)
        {
            _calls.Add("A");
            seen = d;
        }

        ListenerManager.Add(GEventType.TEST, A);
        ListenerManager.Add(GEventType.TEST, _ => _calls.Add("B"));
        ListenerManager.Add(GEventType.TEST, A);
        var payload = new GEventData(7);

        Assert.Equal(3, ListenerManager.Trigger(GEventType.TEST, payload));
        Assert.Equal(["A", "B", "A"], _calls);
        Assert.Same(payload, seen);

        // A runs again and overwrites seen, so the null shows that the payload of the previous
        // trigger is not kept.
        Assert.Equal(3, ListenerManager.Trigger(GEventType.TEST));
        Assert.Null(seen);
    }

    [Fact]
    public void Removing_the_last_listener_drops_the_code_and_a_second_remove_is_an_error()
    {
        void A(GEventData? d) => _calls.Add("A");
        ListenerManager.Add(GEventType.DayReset, A);
        ListenerManager.Remove(GEventType.DayReset, A);

        Assert.False(ListenerManager.HasEntry(GEventType.DayReset));
        Assert.Equal(0, ListenerManager.Trigger(GEventType.DayReset));
        // The entry went away with its last listener, so this Remove finds no code at all and
        // throws, unlike a Remove that finds the code but not the listener.
        var ex = Assert.Throws<InvalidOperationException>(() => ListenerManager.Remove(GEventType.DayReset, A));
        Assert.Equal("移除监听错误：没有事件码DayReset", ex.Message);
    }

    [Fact]
    public void Remove_takes_the_last_occurrence_and_ignores_a_listener_that_was_never_added()
    {
        void A(GEventData? d) => _calls.Add("A");
        void B(GEventData? d) => _calls.Add("B");
        ListenerManager.Add(GEventType.TEST, A);
        ListenerManager.Add(GEventType.TEST, B);
        ListenerManager.Add(GEventType.TEST, A);

        // This lambda is a different delegate from those added. TEST still has listeners, so the
        // call changes nothing and does not throw.
        ListenerManager.Remove(GEventType.TEST, _ => { });
        ListenerManager.Remove(GEventType.TEST, A);

        Assert.Equal(2, ListenerManager.Trigger(GEventType.TEST));
        // From A, B, A the last A is gone. Dropping the first would leave B, A, which the count of
        // 2 could not tell apart.
        Assert.Equal(["A", "B"], _calls);
    }

    [Fact]
    public void Changes_made_by_a_listener_during_a_trigger_apply_from_the_next_trigger()
    {
        void Late(GEventData? d) => _calls.Add("late");
        void Self(GEventData? d)
        {
            _calls.Add("self");
            ListenerManager.Remove(GEventType.TEST, Self);
            ListenerManager.Add(GEventType.TEST, Late);
        }

        ListenerManager.Add(GEventType.TEST, Self);
        ListenerManager.Add(GEventType.TEST, _ => _calls.Add("other"));

        // Self removes itself and adds Late while running, yet this pass covers exactly the two
        // listeners it began with.
        Assert.Equal(2, ListenerManager.Trigger(GEventType.TEST));
        Assert.Equal(["self", "other"], _calls);

        _calls.Clear();
        Assert.Equal(2, ListenerManager.Trigger(GEventType.TEST));
        Assert.Equal(["other", "late"], _calls);
    }

    [Fact]
    public void A_failing_listener_stops_the_trigger_and_the_error_reaches_the_publisher()
    {
        ListenerManager.Add(GEventType.TEST, _ => throw new InvalidDataException("boom"));
        ListenerManager.Add(GEventType.TEST, _ => _calls.Add("after"));

        Assert.Throws<InvalidDataException>(() => ListenerManager.Trigger(GEventType.TEST));
        Assert.Empty(_calls);
    }

    [Fact]
    public void Listeners_of_another_kind_are_refused_with_the_kinds_named()
    {
        Action<GEventData?> game = _ => { };
        Action<int> other = _ => { };
        ListenerManager.Add(GEventType.TEST, game);

        var add = Assert.Throws<InvalidOperationException>(() => ListenerManager.AddListener(GEventType.TEST, other));
        // Nullable annotations do not exist in run-time types, so the text says GEventData without
        // a question mark.
        Assert.Equal("尝试为事件TEST添加不同类型的委托，当前事件所对应的委托是Action<GEventData>，要添加的委托类型为Action<Int32>", add.Message);
        var remove = Assert.Throws<InvalidOperationException>(() => ListenerManager.RemoveListener(GEventType.TEST, other));
        Assert.Equal("移除监听错误：尝试为事件TEST移除不同类型的委托，当前委托类型为Action<GEventData>，要移除的委托类型为Action<Int32>", remove.Message);
        // Both refused calls left the first listener in place.
        Assert.Equal(1, ListenerManager.Trigger(GEventType.TEST));

        // GameRestart has no listeners yet, so a delegate of any kind gets in here and the
        // mismatch only shows at Trigger, whose error text differs with and without a payload
        // argument.
        ListenerManager.AddListener(GEventType.GameRestart, other);
        Assert.Equal("广播事件错误：事件GameRestart对应委托具有不同的类型",
            Assert.Throws<InvalidOperationException>(() => ListenerManager.Trigger(GEventType.GameRestart, null)).Message);
        Assert.Equal("事件错误：事件GameRestart对应委托具有不同的类型",
            Assert.Throws<InvalidOperationException>(() => ListenerManager.Trigger(GEventType.GameRestart)).Message);
    }
}
