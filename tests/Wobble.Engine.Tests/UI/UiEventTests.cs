/*
 * Checks that UiEvent and UiEvent<int> still call every listener when one removes itself during
 * Invoke.
 */
using Wobble.Engine.UI;

namespace Wobble.Engine.Tests.UI;

public sealed class UiEventTests
{
    [Fact]
    public void Listeners_that_remove_themselves_do_not_make_the_next_one_miss_its_call()
    {
        var calls = new List<string>();
        var plain = new UiEvent();
        var typed = new UiEvent<int>();
        Action? once = null;
        Action<int>? onceTyped = null;
        once = () =>
        {
            calls.Add("once");
            // The variable is declared before the lambda so that the lambda can pass itself to
            // RemoveListener. Removal during the call moves "after" to the front, where a plain
            // index loop over the live list would skip it.
            plain.RemoveListener(once!);
        };
        onceTyped = v =>
        {
            calls.Add("once " + v);
            typed.RemoveListener(onceTyped!);
        };
        plain.AddListener(once);
        plain.AddListener(() => calls.Add("after"));
        typed.AddListener(onceTyped);
        typed.AddListener(v => calls.Add("after " + v));

        plain.Invoke();
        plain.Invoke();
        typed.Invoke(1);
        typed.Invoke(2);

        Assert.Equal(["once", "after", "after", "once 1", "after 1", "after 2"], calls);
        Assert.Equal(1, plain.ListenerCount);
        Assert.Equal(1, typed.ListenerCount);
    }
}
