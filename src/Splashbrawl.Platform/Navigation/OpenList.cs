/*
 * Two parallel arrays form the heap, with slot i's children at 2i+1 and 2i+2; Push sifts up, Pop
 * sifts down, and just the first Count slots are live.
 */
namespace Splashbrawl.Platform.Navigation;

/// <summary>The open list of an A* search: a binary min-heap of node indices by score, reused between queries.</summary>
internal sealed class OpenList
{
    private int[] _idx;
    private float[] _score;

    public OpenList(int capacity)
    {
        _idx = new int[capacity];
        _score = new float[capacity];
    }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>
    /// An index already queued is not looked up, so it can sit here twice with different scores.
    /// </summary>
    public void Push(int idx, float score)
    {
        if (Count == _idx.Length)
        {
            Array.Resize(ref _idx, Count * 2);
            Array.Resize(ref _score, Count * 2);
        }
        int i = Count++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_score[p] <= score) break;
            _score[i] = _score[p]; _idx[i] = _idx[p];
            i = p;
        }
        _score[i] = score; _idx[i] = idx;
    }

    /// <summary>
    /// Needs Count above 0.
    /// </summary>
    public int Pop()
    {
        int top = _idx[0];
        int last = --Count;
        if (last == 0) return top;
        float f = _score[last]; int idx = _idx[last];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= last) break;
            int r = l + 1;
            // With last = 2, l is 1 and r is 2, outside the heap, so the left child is taken.
            int m = r < last && _score[r] < _score[l] ? r : l;
            if (_score[m] >= f) break;
            _score[i] = _score[m]; _idx[i] = _idx[m];
            i = m;
        }
        _score[i] = f; _idx[i] = idx;
        return top;
    }
}
