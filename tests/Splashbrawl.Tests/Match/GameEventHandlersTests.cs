using Splashbrawl.Match;

namespace Splashbrawl.Tests.Match;

public class GameEventHandlersTests
{
    // The same script run against a plain multicast delegate and against the handler list must call the same
    // handlers in the same order. Steps: "+a" subscribe, "-a" unsubscribe, "!" raise; "a-b" is a handler that
    // unsubscribes b when called, "a+c" one that subscribes c.
    [Theory]
    [InlineData("+a +b +a ! -a ! -a ! -a !")]
    [InlineData("+a +b +c -b ! +b !")]
    [InlineData("+a-b +b ! !")]
    [InlineData("+a+c +b ! !")]
    [InlineData("+ab +c +ab ! -ab !")]
    [InlineData("-a +a ! -b !")]
    public void Calls_the_handlers_a_delegate_would_in_the_same_order(string script)
    {
        Assert.Equal(Run(script, useList: false), Run(script, useList: true));
    }

    [Fact]
    public void Subscribing_and_unsubscribing_many_handlers_allocates_nothing_once_grown()
    {
        var list = new GameEventHandlers();
        var handlers = new GameEventFunction[300];
        int calls = 0;
        for (int i = 0; i < handlers.Length; i++) handlers[i] = () => calls++;
        foreach (var h in handlers) list.Add(h);
        list.Raise();
        foreach (var h in handlers) list.Remove(h);
        long allocated = Allocations.Least(() =>
        {
            for (int round = 0; round < 10; round++)
            {
                foreach (var h in handlers) list.Add(h);
                list.Raise();
                for (int i = handlers.Length - 1; i >= 0; i -= 2) list.Remove(handlers[i]);
                for (int i = handlers.Length - 2; i >= 0; i -= 2) list.Remove(handlers[i]);
            }
        });
        Assert.Equal(0, allocated);
        Assert.Equal(300 * 31, calls); // one warm raise, then ten rounds in each of three tries
        Assert.Equal(0, list.Count);
    }

    private static string Run(string script, bool useList)
    {
        var log = new List<string>();
        var list = new GameEventHandlers();
        GameEventFunction? multicast = null;
        var made = new Dictionary<string, GameEventFunction>();
        void Add(GameEventFunction h) { if (useList) list.Add(h); else multicast += h; }
        void Remove(GameEventFunction h) { if (useList) list.Remove(h); else multicast -= h; }
        GameEventFunction Handler(string name)
        {
            if (made.TryGetValue(name, out var h)) return h;
            if (name.Length == 2 && name != "ab")
            {
                // A handler named "ab" is the two handlers a and b combined.
                GameEventFunction single = () => log.Add(name);
                return made[name] = single;
            }
            if (name == "ab") return made[name] = (GameEventFunction)Delegate.Combine(Handler("a"), Handler("b"))!;
            if (name.Length == 3)
            {
                string self = name[..1], other = name[2..];
                bool remove = name[1] == '-';
                return made[name] = () => { log.Add(self); if (remove) Remove(Handler(other)); else Add(Handler(other)); };
            }
            return made[name] = () => log.Add(name);
        }
        foreach (var step in script.Split(' '))
        {
            if (step == "!") { log.Add("|"); if (useList) list.Raise(); else multicast?.Invoke(); continue; }
            var h = Handler(step[1..]);
            if (step[0] == '+') Add(h); else Remove(h);
        }
        return string.Join(",", log);
    }
}
