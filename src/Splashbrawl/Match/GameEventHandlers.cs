using System.Buffers;

namespace Splashbrawl.Match;

/// <summary>
/// The handlers of one match event, kept the way a multicast <see cref="GameEventFunction"/> keeps them (a handler
/// may be added twice; removing takes its last addition; raising calls the handlers that were there when the raise
/// began, once each, in subscription order) but in a list that is reused, so the fighters that subscribe on every
/// show and unsubscribe on every hide allocate nothing however many of them there are.
/// </summary>
internal sealed class GameEventHandlers
{
    private GameEventFunction[] _items = new GameEventFunction[8];
    private int _count;

    /// <summary>Handlers subscribed.</summary>
    public int Count => _count;

    public void Add(GameEventFunction? handler)
    {
        if (handler == null) return;
        if (handler.HasSingleTarget) { Append(handler); return; }
        foreach (var d in handler.GetInvocationList()) Append((GameEventFunction)d);
    }

    public void Remove(GameEventFunction? handler)
    {
        if (handler == null) return;
        if (handler.HasSingleTarget) { RemoveLast(handler); return; }
        // A combined handler comes off as the last run of its handlers in order, as with delegates.
        var list = handler.GetInvocationList();
        for (int start = _count - list.Length; start >= 0; start--)
        {
            bool match = true;
            for (int k = 0; k < list.Length && match; k++) match = _items[start + k].Equals(list[k]);
            if (!match) continue;
            RemoveRange(start, list.Length);
            return;
        }
    }

    /// <summary>Calls every handler subscribed now; changes made by the handlers count from the next raise.</summary>
    public void Raise()
    {
        int n = _count;
        if (n == 0) return;
        var snapshot = ArrayPool<GameEventFunction>.Shared.Rent(n);
        Array.Copy(_items, snapshot, n);
        try
        {
            for (int i = 0; i < n; i++) snapshot[i]();
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            ArrayPool<GameEventFunction>.Shared.Return(snapshot);
        }
    }

    private void Append(GameEventFunction handler)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = handler;
    }

    private void RemoveLast(GameEventFunction handler)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            if (!_items[i].Equals(handler)) continue;
            RemoveRange(i, 1);
            return;
        }
    }

    private void RemoveRange(int start, int length)
    {
        Array.Copy(_items, start + length, _items, start, _count - start - length);
        _count -= length;
        Array.Clear(_items, _count, length);
    }
}
