using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>
/// The positions a search has seen, as 128-bit keys in one array with open addressing: both
/// halves of a key side by side in one slot, so a probe reads one cache line. The array is made
/// for the search's budget (or small, see <see cref="Reset"/>) and doubles when three quarters full;
/// it is kept between searches (no garbage for the collector to stop the game for) and emptied
/// by clearing the slots used, or the whole array when most of it was.
/// A big search probes the array all over, nearly once per position, and mostly waits on memory
/// there: the search can ask for a key's slot ahead of the look-up (<see cref="Prefetch"/>).
/// </summary>
public sealed unsafe class PositionSet
{
    private const int FirstSize = 1 << 14;

    private ulong[] _slots = new ulong[2 * FirstSize];
    private int[] _used = new int[FirstSize - FirstSize / 4];
    private int _mask = FirstSize - 1;
    private int _count;
    private int _most = int.MaxValue;

    /// <summary>Keys held.</summary>
    public int Count => _count;

    /// <summary>Whether the set holds as many keys as it may (see <see cref="Reset"/>).</summary>
    public bool IsFull => _count >= _most;

    /// <summary>Empties the set; it then takes up to <paramref name="most"/> keys. Made
    /// <paramref name="roomy"/>, it has room for them all at once (up to a million): an array
    /// grown in the middle of a search is garbage the collector may stop the game's frame for.
    /// Otherwise it starts small, which is quicker for small searches.</summary>
    public void Reset(int most, bool roomy = true)
    {
        _most = Math.Max(most, 1);
        int want = roomy ? Math.Min(_most, 1 << 20) : 0;
        if (_used.Length < want)
        {
            int size = FirstSize;
            while (size - size / 4 < want) size <<= 1;
            _slots = new ulong[2 * size];
            _used = new int[size - size / 4];
            _mask = size - 1;
            _count = 0;
            return;
        }
        if (_count > _used.Length / 4) Array.Clear(_slots);
        else
        {
            for (int i = 0; i < _count; i++)
            {
                _slots[2 * _used[i]] = 0;
                _slots[2 * _used[i] + 1] = 0;
            }
        }
        _count = 0;
    }

    /// <summary>Adds a key; false when it was there already. Check <see cref="IsFull"/> first.</summary>
    public bool Add(ulong a, ulong b)
    {
        // The empty slot is all zeros: a key never is.
        a |= 1;
        int i = Find(a, b, out bool found);
        if (found) return false;
        if (_count == _used.Length)
        {
            Grow();
            return Add(a, b);
        }
        ref ulong slot = ref Slot(i);
        slot = a;
        Unsafe.Add(ref slot, 1) = b;
        _used[_count++] = i;
        return true;
    }

    public bool Contains(ulong a, ulong b)
    {
        Find(a | 1, b, out bool found);
        return found;
    }

    /// <summary>Starts bringing in the slot where a key's look-up begins, so that a look-up made a
    /// little later does not wait for memory.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Prefetch(ulong a, ulong b)
    {
        // A hint only: were the array moved meanwhile, nothing is read amiss.
        if (System.Runtime.Intrinsics.X86.Sse.IsSupported) System.Runtime.Intrinsics.X86.Sse.Prefetch0(Unsafe.AsPointer(ref Slot((int)(b & (ulong)_mask))));
    }

    /// <summary>The slot that holds the key, or the empty one where it would go.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Find(ulong a, ulong b, out bool found)
    {
        int mask = _mask;
        int i = (int)(b & (ulong)mask);
        while (true)
        {
            ref ulong slot = ref Slot(i);
            ulong s = slot;
            if (s == 0) { found = false; return i; }
            if (s == a && Unsafe.Add(ref slot, 1) == b) { found = true; return i; }
            i = (i + 1) & mask;
        }
    }

    // Every index is masked to the table's size, so the reads need no bounds check: the set is
    // probed for nearly every position a search makes.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref ulong Slot(int i) => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_slots), 2 * i);

    private void Grow()
    {
        var old = _slots;
        int oldSize = _mask + 1;
        int size = 2 * oldSize;
        _slots = new ulong[2 * size];
        _used = new int[size - size / 4];
        _mask = size - 1;
        _count = 0;
        // The old table in its own order: its keys land in the new one in the same order, near
        // each other, where taking them in the order they came would hop across all of it.
        for (int j = 0; j < oldSize; j++)
        {
            ulong a = old[2 * j];
            if (a == 0) continue;
            ulong b = old[2 * j + 1];
            int i = (int)(b & (ulong)_mask);
            while (Slot(i) != 0) i = (i + 1) & _mask;
            ref ulong slot = ref Slot(i);
            slot = a;
            Unsafe.Add(ref slot, 1) = b;
            _used[_count++] = i;
        }
    }
}
