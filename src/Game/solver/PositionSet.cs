using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>
/// The positions a search has seen, as 128-bit keys in one table with open addressing: both
/// halves of a key side by side in one slot, so a probe reads one cache line. The table starts
/// small and doubles when three quarters full (or is made for the search's budget, see
/// <see cref="Reset"/>); it is emptied between searches by clearing the slots used, or the whole
/// table when most of it was.
/// <para>
/// The slots lie outside the collected heap, in memory of the set's own: a table grown in the
/// middle of a search, or let go after it, is no garbage for the collector to stop the game's
/// frame for, and <see cref="Release"/> hands a big one back to the system at once. Most searches
/// of a game in play need a few hundred positions, a few need hundreds of thousands: a table made
/// for the biggest (tens of megabytes) and kept would be the bulk of the program's memory.
/// </para>
/// A big search probes the table all over, nearly once per position, and mostly waits on memory
/// there: the search can ask for a key's slot ahead of the look-up (<see cref="Prefetch"/>).
/// </summary>
public sealed unsafe class PositionSet : IDisposable
{
    private const int FirstSize = 1 << 14;

    private ulong* _slots;
    private int* _used;
    private int _usedLength;
    private int _mask;
    private int _count;
    private int _most = int.MaxValue;

    public PositionSet() => Allocate(FirstSize);

    ~PositionSet() => Free();

    /// <summary>Keys held.</summary>
    public int Count => _count;

    /// <summary>Whether the set holds as many keys as it may (see <see cref="Reset"/>).</summary>
    public bool IsFull => _count >= _most;

    /// <summary>Bytes the table holds now (its slots and the list of those used).</summary>
    public long Bytes => 16L * (_mask + 1) + 4L * _usedLength;

    /// <summary>Empties the set; it then takes up to <paramref name="most"/> keys. Made
    /// <paramref name="roomy"/>, it has room for them all at once (up to a million), so the search
    /// never stops to grow it; otherwise it starts as it is and grows as needed.</summary>
    public void Reset(int most, bool roomy = false)
    {
        _most = Math.Max(most, 1);
        int want = roomy ? Math.Min(_most, 1 << 20) : 0;
        if (_usedLength < want)
        {
            int size = FirstSize;
            while (size - size / 4 < want) size <<= 1;
            Free();
            Allocate(size);
            return;
        }
        if (_count > _usedLength / 4) new Span<ulong>(_slots, 2 * (_mask + 1)).Clear();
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

    /// <summary>Empties the set and gives back all but the small table it starts with.</summary>
    public void Release()
    {
        if (_mask + 1 <= FirstSize)
        {
            Reset(_most);
            return;
        }
        Free();
        Allocate(FirstSize);
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    /// <summary>Adds a key; false when it was there already. Check <see cref="IsFull"/> first.</summary>
    public bool Add(ulong a, ulong b)
    {
        // The empty slot is all zeros: a key never is.
        a |= 1;
        int i = Find(a, b, out bool found);
        if (found) return false;
        if (_count == _usedLength)
        {
            Grow();
            return Add(a, b);
        }
        ulong* slot = _slots + 2 * i;
        slot[0] = a;
        slot[1] = b;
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
        if (System.Runtime.Intrinsics.X86.Sse.IsSupported) System.Runtime.Intrinsics.X86.Sse.Prefetch0(_slots + 2 * (int)(b & (ulong)_mask));
    }

    /// <summary>The slot that holds the key, or the empty one where it would go.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Find(ulong a, ulong b, out bool found)
    {
        int mask = _mask;
        ulong* slots = _slots;
        int i = (int)(b & (ulong)mask);
        while (true)
        {
            ulong* slot = slots + 2 * i;
            ulong s = slot[0];
            if (s == 0) { found = false; return i; }
            if (s == a && slot[1] == b) { found = true; return i; }
            i = (i + 1) & mask;
        }
    }

    private void Allocate(int size)
    {
        _slots = (ulong*)NativeMemory.AllocZeroed((nuint)size * 16);
        _usedLength = size - size / 4;
        _used = (int*)NativeMemory.Alloc((nuint)_usedLength * 4);
        _mask = size - 1;
        _count = 0;
    }

    private void Free()
    {
        if (_slots != null) NativeMemory.Free(_slots);
        if (_used != null) NativeMemory.Free(_used);
        _slots = null;
        _used = null;
        _usedLength = 0;
        _count = 0;
    }

    private void Grow()
    {
        var old = _slots;
        var oldUsed = _used;
        int oldSize = _mask + 1;
        _slots = null;
        _used = null;
        Allocate(2 * oldSize);
        // The old table in its own order: its keys land in the new one in the same order, near
        // each other, where taking them in the order they came would hop across all of it.
        for (int j = 0; j < oldSize; j++)
        {
            ulong a = old[2 * j];
            if (a == 0) continue;
            ulong b = old[2 * j + 1];
            int i = (int)(b & (ulong)_mask);
            while (_slots[2 * i] != 0) i = (i + 1) & _mask;
            _slots[2 * i] = a;
            _slots[2 * i + 1] = b;
            _used[_count++] = i;
        }
        NativeMemory.Free(old);
        NativeMemory.Free(oldUsed);
    }
}
