/*
 * Checks what UiEvent does when its listeners are changed or the event is raised again in the
 * middle of a call. Listeners write to a shared log, and the order of its entries shows who was
 * called and when.
 */
using PopTroop.Engine.UI;

namespace PopTroop.Engine.Tests.UI;

/// <summary>A call reaches the listeners as they stood when it began, and every change shows in the next call.</summary>
public sealed class UiEventTests
{
    [Fact]
    public void Listeners_changed_during_or_between_calls_are_called_from_the_next_call_on()
    {
        var e = new UiEvent();
        var log = new List<string>();
        void Late() => log.Add("late");
        // Removes itself while the call is still walking the listeners, which must not make that
        // walk skip or repeat one.
        void Quitter()
        {
            log.Add("quitter");
            e.RemoveListener(Quitter);
        }
        // Lets the first listener add Late only once; otherwise the second call would add it again
        // and later logs would show it twice.
        var addedLate = false;
        e.AddListener(() =>
        {
            log.Add("first");
            if (addedLate) return;
            addedLate = true;
            e.AddListener(Late);
        });
        e.AddListener(Quitter);

        e.Invoke();
        Assert.Equal(["first", "quitter"], log);

        log.Clear();
        e.Invoke();
        Assert.Equal(["first", "late"], log);

        // changes made between calls, after the listeners were walked once as they stand
        log.Clear();
        e.RemoveListener(Late);
        e.Invoke();
        Assert.Equal(["first"], log);

        log.Clear();
        e.AddListener(() => log.Add("newest"));
        e.Invoke();
        Assert.Equal(["first", "newest"], log);

        log.Clear();
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Empty(log);
        Assert.Equal(0, e.ListenerCount);
    }

    /// <summary>
    /// The nested call runs to its end inside the first listener, so a2 and b2 come before b1, and
    /// the outer call still hands its own value 1 to the second listener.
    /// </summary>
    [Fact]
    public void A_value_event_called_again_from_one_of_its_listeners_finishes_both_calls_with_their_values()
    {
        var e = new UiEvent<int>();
        var log = new List<string>();
        e.AddListener(v =>
        {
            log.Add($"a{v}");
            if (v == 1) e.Invoke(2);
        });
        e.AddListener(v => log.Add($"b{v}"));

        e.Invoke(1);
        Assert.Equal(["a1", "a2", "b2", "b1"], log);

        log.Clear();
        // Adding after a nested call shows that the list can still be changed once both calls are
        // over.
        e.AddListener(v => log.Add($"c{v}"));
        e.Invoke(3);
        Assert.Equal(["a3", "b3", "c3"], log);
    }
}
