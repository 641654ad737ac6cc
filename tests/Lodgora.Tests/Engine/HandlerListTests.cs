using Lodgora.Engine;

namespace Lodgora.Tests.Engine;

public class HandlerListTests
{
    /// <summary>
    /// Listeners behave as an event's: called in the order added; one removed during a call is still reached by that
    /// call, one added during it is not; a removal takes the last of equal listeners; a call made from inside a call
    /// reaches only those present then; afterwards the list holds exactly what was added and not removed.
    /// </summary>
    [Fact]
    public void Listeners_come_and_go_as_an_events_would_also_during_a_call()
    {
        var list = new HandlerList<int>();
        var log = new List<string>();
        Action<int> a = n => log.Add("a" + n), c = n => log.Add("c" + n), late = n => log.Add("late" + n);
        Action<int> nested = null!;
        Action<int> b = n =>
        {
            log.Add("b" + n);
            if (n != 1) return;
            list.Remove(c);
            list.Add(late);
            list.Invoke(2);
        };
        nested = b;
        list.Add(a);
        list.Add(b);
        list.Add(c);

        list.Invoke(1);
        // the inner call skips c (gone) and reaches late (there now); the outer one still reaches c, not late
        Assert.Equal(["a1", "b1", "a2", "b2", "late2", "c1"], log);
        Assert.Equal(3, list.Count);

        log.Clear();
        list.Remove(nested);
        list.Invoke(3);
        Assert.Equal(["a3", "late3"], log);

        log.Clear();
        list.Add(a);
        list.Remove(a);
        list.Remove(c);
        list.Invoke(4);
        Assert.Equal(["a4", "late4"], log);
    }

    [Fact]
    public void A_listeners_exception_ends_the_call_and_the_list_serves_on()
    {
        var list = new HandlerList<int>();
        var log = new List<int>();
        Action<int> thrower = _ => throw new InvalidOperationException("boom");
        Action<int> leaver = null!;
        leaver = n => { log.Add(n); list.Remove(leaver); };
        list.Add(leaver);
        list.Add(thrower);
        list.Add(n => log.Add(n * 10));

        Assert.Throws<InvalidOperationException>(() => list.Invoke(1));
        Assert.Equal([1], log);
        list.Remove(thrower);
        list.Invoke(2);
        Assert.Equal([1, 20], log);
        Assert.Equal(1, list.Count);
    }

    /// <summary>A listener leaving in the middle of a call, as one of several, allocates nothing (a .NET event would).</summary>
    [Fact]
    public void Leaving_and_coming_back_allocate_nothing_once_the_list_has_its_size()
    {
        var list = new HandlerList<int, float, bool>();
        int calls = 0;
        Action<int, float, bool> stay1 = (_, _, _) => calls++, stay2 = (_, _, _) => calls++, stay3 = (_, _, _) => calls++;
        Action<int, float, bool> leaver = null!;
        leaver = (_, _, _) => list.Remove(leaver);
        list.Add(stay1);
        list.Add(stay2);
        list.Add(stay3);
        list.Add(leaver);
        list.Invoke(0, 0f, false);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            list.Add(leaver);
            list.Invoke(i, 0f, false);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(303, calls);
        Assert.Equal(3, list.Count);
    }
}
