using PopTroop.Engine;
using static PopTroop.Game.Tests.UnitTests.UnitFixture;

namespace PopTroop.Game.Tests.UnitTests;

/// <summary>
/// A unit's death listeners keep the rules of a multicast event: called in the order they were added, a removal
/// takes away the last time a listener was added, and what listeners add or remove while the death is raised
/// changes nothing in that raise. Each case plays the same script on the unit and on a plain delegate.
/// </summary>
public sealed class DeathListenerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Scripts => new()
    {
        "+a +b +c",
        "+a +b +a +c -a",
        "+a +b -a -b +c",
        "+a -z +b",
        "+a +r +c",
        "+a +n +c",
        "+r +a -a +a",
    };

    // +x adds listener x, -x removes it; r removes c and n adds z when called
    [Theory]
    [MemberData(nameof(Scripts))]
    public void Listeners_are_called_as_a_multicast_delegate_calls_them(string script)
    {
        var unit = Spawn(Card("U", 10, attacks: false), true, 0f);
        var calls = new List<string>();
        Action? reference = null;
        var health = unit.Health();
        var listeners = Listeners(calls, add: x => health.OnDeath += x, remove: x => health.OnDeath -= x);
        var referenceListeners = Listeners(calls, add: x => reference += x, remove: x => reference -= x);

        Play(script, listeners, x => health.OnDeath += x, x => health.OnDeath -= x);
        Play(script, referenceListeners, x => reference += x, x => reference -= x);
        health.Kill();
        var onUnit = calls.ToList();
        calls.Clear();
        reference?.Invoke();

        Assert.Equal(calls, onUnit);
        Assert.NotEmpty(onUnit);
    }

    [Fact]
    public void A_unit_given_room_for_its_attackers_takes_their_listeners_without_allocating_and_calls_them_in_order()
    {
        const int attackers = 12;
        var unit = Spawn(Card("U", 10, attacks: false), true, 0f);
        var health = unit.Health();
        health.KeepRoomForAttackers(attackers);
        var calls = new List<int>(attackers);
        var listeners = Enumerable.Range(0, attackers).Select(i => (Action)(() => calls.Add(i))).ToArray();

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var listener in listeners) health.OnDeath += listener;
        var made = GC.GetAllocatedBytesForCurrentThread() - before;
        health.Kill();

        Assert.Equal(0, made);
        Assert.Equal(Enumerable.Range(0, attackers), calls);
    }

    [Fact]
    public void Listeners_added_in_play_come_after_those_the_unit_was_born_with()
    {
        var unit = Spawn(Card("U", 10, speed: 1f), true, 0f);
        unit.StartUnit();
        _host.Step(2);
        Assert.NotEqual(Unit.STATE.NONE, unit.State);
        var stoppedFirst = false;
        unit.Health().OnDeath += () => stoppedFirst = unit.State == Unit.STATE.NONE;
        unit.Health().Kill();
        Assert.True(stoppedFirst, "a listener added in play ran before the unit's own death handling");
    }

    private static Dictionary<string, Action> Listeners(List<string> calls, Action<Action> add, Action<Action> remove)
    {
        var listeners = new Dictionary<string, Action>();
        foreach (var name in new[] { "a", "b", "c", "z" }) listeners[name] = () => calls.Add(name);
        listeners["r"] = () =>
        {
            calls.Add("r");
            remove(listeners["c"]);
        };
        listeners["n"] = () =>
        {
            calls.Add("n");
            add(listeners["z"]);
        };
        return listeners;
    }

    private static void Play(string script, Dictionary<string, Action> listeners, Action<Action> add, Action<Action> remove)
    {
        foreach (var step in script.Split(' '))
            (step[0] == '+' ? add : remove)(listeners[step[1..]]);
    }
}
