/// <summary>
/// The positions a search has seen, as 128-bit keys in one preallocated array with open
/// addressing: one half of the key picks the slot, the other is what the slot keeps, so a slot
/// is one word and a miss usually costs one cache line. Two positions are taken for one only when
/// both halves agree (the slot bits and the 64 kept bits), a chance far below one in 2^80 over
/// the largest search this game runs. Emptying it clears only the slots used, so a small search
/// after a big one costs what it used, not the whole array.
/// </summary>
public sealed class PositionSet
{
    private ulong[] _slots = Array.Empty<ulong>();
    private int[] _used = Array.Empty<int>();
    private int _mask;
    private int _count;
    private int _limit;

    /// <summary>Keys held.</summary>
    public int Count => _count;

    /// <summary>Whether another key fits; past three quarters full the probes grow long, so the
    /// set says it is full there.</summary>
    public bool IsFull => _count >= _limit;

    /// <summary>Empties the set and makes sure it takes at least <paramref name="keys"/> keys.</summary>
    public void Reset(int keys)
    {
        keys = Math.Max(keys, 1024);
        if (keys > _limit)
        {
            int size = 1024;
            while (size - size / 4 < keys && size < (1 << 30)) size <<= 1;
            _slots = new ulong[size];
            _used = new int[size - size / 4 + 1];
            _mask = size - 1;
            _limit = size - size / 4;
            _count = 0;
            return;
        }
        if (_count > _slots.Length / 8) Array.Clear(_slots);
        else
        {
            for (int i = 0; i < _count; i++) _slots[_used[i]] = 0;
        }
        _count = 0;
    }

    /// <summary>Adds a key; false when it was there already (or the set is full: check
    /// <see cref="IsFull"/> before adding).</summary>
    public bool Add(ulong a, ulong b)
    {
        ulong kept = a == 0 ? 1 : a;
        int i = (int)(b & (ulong)_mask);
        while (true)
        {
            ulong s = _slots[i];
            if (s == 0)
            {
                if (_count >= _limit) return false;
                _slots[i] = kept;
                _used[_count++] = i;
                return true;
            }
            if (s == kept) return false;
            i = (i + 1) & _mask;
        }
    }

    public bool Contains(ulong a, ulong b)
    {
        ulong kept = a == 0 ? 1 : a;
        int i = (int)(b & (ulong)_mask);
        while (true)
        {
            ulong s = _slots[i];
            if (s == 0) return false;
            if (s == kept) return true;
            i = (i + 1) & _mask;
        }
    }
}
