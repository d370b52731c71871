using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

// Putting cards on and off piles and the talon, keeping the key's parts up to date as they go.

public sealed partial class SearchTable
{
    // ----- keeping the piles, the talon and the keys' parts -----

    private void Push(int pile, int card)
    {
        int k = _count[pile]++;
        _pile[pile][k] = (sbyte)card;
        _up[pile] |= 1UL << card;
        _tops = (k > 0 ? _tops & ~(1UL << _pile[pile][k - 1]) : _tops) | 1UL << card;
        if (k > 0) _topPile[_pile[pile][k - 1]] = -1;
        _topPile[card] = (sbyte)pile;
        _height[card] = (sbyte)k;
        Toggle(pile, k, card);
        // The card it lands on is covered now, if that one lies face up.
        if (k > _down[pile]) SetAbove(_pile[pile][k - 1], card);
        SetAbove(card, 52);
    }

    /// <summary>Drops the top card of a pile (the cards are not read again before they are written).</summary>
    private void Pop(int pile)
    {
        int k = --_count[pile];
        int card = _pile[pile][k];
        _up[pile] &= ~(1UL << card);
        _tops = (_tops & ~(1UL << card)) | (k > 0 ? 1UL << _pile[pile][k - 1] : 0);
        _topPile[card] = -1;
        if (k > 0) _topPile[_pile[pile][k - 1]] = (sbyte)pile;
        Toggle(pile, k, card);
        SetAbove(card, -1);
        if (k > _down[pile]) SetAbove(_pile[pile][k - 1], 52);
    }

    /// <summary>Moves the top <paramref name="n"/> cards of one pile onto another, order kept.</summary>
    private void MoveRun(int from, int to, int n)
    {
        int start = _count[from] - n, at = _count[to];
        var src = _pile[from].AsSpan(start, n);
        var dst = _pile[to].AsSpan(at, n);
        // The run's words taken out of one pile's hashes and put into the other's, summed first,
        // each pair of words as one vector. (Heights and cards are below 52, so the reads stay
        // inside the table.)
        var outWords = Vector128<ulong>.Zero;
        var inWords = Vector128<ulong>.Zero;
        ulong run = 0;
        ref ulong zobrist = ref MemoryMarshal.GetArrayDataReference(Zobrist);
        for (int i = 0; i < n; i++)
        {
            int card = src[i];
            dst[i] = (sbyte)card;
            run |= 1UL << card;
            _height[card] = (sbyte)(at + i);
            outWords ^= Vector128.LoadUnsafe(ref zobrist, (nuint)(2 * ((start + i) * 52 + card)));
            inWords ^= Vector128.LoadUnsafe(ref zobrist, (nuint)(2 * ((at + i) * 52 + card)));
        }
        var hash = _hash.AsSpan();
        var fromWords = hash.Slice(2 * from, 2);
        var toWords = hash.Slice(2 * to, 2);
        (Vector128.Create<ulong>(fromWords) ^ outWords).CopyTo(fromWords);
        (Vector128.Create<ulong>(toWords) ^ inWords).CopyTo(toWords);
        _up[from] &= ~run;
        _up[to] |= run;
        // The run's last card stays a top; the card it lands on stops being one, the card it
        // leaves becomes one.
        _tops = (at > 0 ? _tops & ~(1UL << _pile[to][at - 1]) : _tops) | (start > 0 ? 1UL << _pile[from][start - 1] : 0);
        if (at > 0) _topPile[_pile[to][at - 1]] = -1;
        if (start > 0) _topPile[_pile[from][start - 1]] = (sbyte)from;
        _topPile[dst[n - 1]] = (sbyte)to;
        if (start <= _down[from]) _baseStale |= 1 << from;
        if (at <= _down[to]) _baseStale |= 1 << to;
        _termStale |= 1 << from | 1 << to;
        _count[to] = at + n;
        _count[from] = start;
        // The run keeps its own links; only the cards it leaves and lands on change what lies on them.
        if (start > _down[from]) SetAbove(_pile[from][start - 1], 52);
        if (at > _down[to]) SetAbove(_pile[to][at - 1], dst[0]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Toggle(int pile, int height, int card)
    {
        var words = _hash.AsSpan(2 * pile, 2);
        (Vector128.Create<ulong>(words) ^ Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(Zobrist), (nuint)(2 * (height * 52 + card)))).CopyTo(words);
        if (height <= _down[pile]) _baseStale |= 1 << pile;
        _termStale |= 1 << pile;
    }

    /// <summary>Notes the card lying on a face-up tableau card (52: none; -1: the card is face down or
    /// gone), and keeps the sum of link words right: a twin's word depends on its twin's card too,
    /// so the pair's words are taken out before and put back after.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SetAbove(int card, int on)
    {
        if (_above[card] == on) return;
        int first = card % 26 < 13 ? card : card - 13;
        _above[card] = (sbyte)on;
        PairLinks(first, out ulong a, out ulong b);
        int pair = 2 * (first < 13 ? first : first - 13);
        _linksA += a - _pairWords[pair];
        _linksB += b - _pairWords[pair + 1];
        _pairWords[pair] = a;
        _pairWords[pair + 1] = b;
    }

    /// <summary>The link words of a pair of twins (<paramref name="first"/> a heart or a club, its
    /// twin thirteen on): each face-up card's word for the card on it, the two answers taken lower
    /// first when both twins are face up, so that swapping what they carry changes nothing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PairLinks(int first, out ulong a, out ulong b)
    {
        int second = first + 13;
        int on1 = _above[first], on2 = _above[second];
        a = b = 0;
        if (on1 >= 0 && on2 >= 0)
        {
            int lo = Math.Min(on1, on2), hi = Math.Max(on1, on2);
            on1 = lo;
            on2 = hi;
        }
        if (on1 >= 0)
        {
            a += Link[2 * (first * 53 + on1)];
            b += Link[2 * (first * 53 + on1) + 1];
        }
        if (on2 >= 0)
        {
            a += Link[2 * (second * 53 + on2)];
            b += Link[2 * (second * 53 + on2) + 1];
        }
    }

    /// <summary>A pile whose top card turns face up (after everything on it has gone).</summary>
    private void TurnUp(int pile)
    {
        _down[pile]--;
        _baseStale |= 1 << pile;
        _termStale |= 1 << pile;
        int card = _pile[pile][_down[pile]];
        _up[pile] |= 1UL << card;
        SetAbove(card, 52);
    }

    /// <summary>Takes back <see cref="TurnUp"/>: the pile's top card lies face down again.</summary>
    private void TurnDown(int pile)
    {
        int card = _pile[pile][_down[pile]];
        _up[pile] &= ~(1UL << card);
        SetAbove(card, -1);
        _down[pile]++;
        _baseStale |= 1 << pile;
        _termStale |= 1 << pile;
    }

    /// <summary>The pile hashes from scratch, for a table just built.</summary>
    private void Rehash()
    {
        Array.Fill(_above, (sbyte)-1);
        _tops = 0;
        Array.Fill(_topPile, (sbyte)-1);
        Array.Clear(_downKnown);
        for (int p = 0; p < Piles; p++)
        {
            _hash[2 * p] = _hash[2 * p + 1] = 0;
            _up[p] = 0;
            if (_count[p] > 0)
            {
                _tops |= 1UL << _pile[p][_count[p] - 1];
                _topPile[_pile[p][_count[p] - 1]] = (sbyte)p;
            }
            for (int k = 0; k < _count[p]; k++)
            {
                _height[_pile[p][k]] = (sbyte)k;
                if (k >= _down[p]) _up[p] |= 1UL << _pile[p][k];
                int z = 2 * (k * 52 + _pile[p][k]);
                _hash[2 * p] ^= Zobrist[z];
                _hash[2 * p + 1] ^= Zobrist[z + 1];
                if (k >= _down[p]) _above[_pile[p][k]] = (sbyte)(k + 1 < _count[p] ? _pile[p][k + 1] : 52);
            }
        }
        _linksA = _linksB = 0;
        for (int first = 0; first < 52; first += first % 26 == 12 ? 14 : 1)
        {
            PairLinks(first, out ulong a, out ulong b);
            _linksA += a;
            _linksB += b;
            int pair = 2 * (first < 13 ? first : first - 13);
            _pairWords[pair] = a;
            _pairWords[pair + 1] = b;
        }
        _baseStale = (1 << Piles) - 1;
        _termStale = (1 << Piles) - 1;
        _talonA = _talonB = 0;
        for (int k = 0; k <= _talonCount; k++)
        {
            int z = TalonPairIndex(k > 0 ? _talon[k - 1] : 52, k < _talonCount ? _talon[k] : 52);
            _talonA += TalonPairs[z];
            _talonB += TalonPairs[z + 1];
        }
    }

    // Random words for each card at each height of a pile (a pile holds at most 52 cards); drawn
    // from a fixed seed so that keys are the same from run to run. The two words a key takes
    // from each table lie side by side, to be read together.
    private static readonly ulong[] Zobrist = Pairs(RandomWords(52 * 52, 0x5EED0001UL), RandomWords(52 * 52, 0x5EED0002UL));
    private static readonly ulong[] Down = Pairs(RandomWords(53, 0x5EED0003UL), RandomWords(53, 0x5EED0004UL));

    private static ulong[] Pairs(ulong[] a, ulong[] b)
    {
        var both = new ulong[2 * a.Length];
        for (int i = 0; i < a.Length; i++)
        {
            both[2 * i] = a[i];
            both[2 * i + 1] = b[i];
        }
        return both;
    }

    private static ulong[] RandomWords(int n, ulong seed)
    {
        var words = new ulong[n];
        ulong x = seed;
        for (int i = 0; i < n; i++)
        {
            x += 0x9E3779B97F4A7C15UL;
            words[i] = Mix(x);
        }
        return words;
    }

    /// <summary>A pile whose face-up cards have all gone turns its next card up.</summary>
    private bool Uncover(int pile)
    {
        if (_count[pile] > 0 && _down[pile] == _count[pile])
        {
            TurnUp(pile);
            return true;
        }
        return false;
    }

    private int TakeTalon(int index)
    {
        var talon = _talon;
        int n = _talonCount;
        int card = talon[index];
        int before = index > 0 ? talon[index - 1] : 52, after = index + 1 < n ? talon[index + 1] : 52;
        RelinkTalon(before, after, card, -1);
        // A few cards at most: a loop beats a call to copy them.
        for (int k = index + 1; k < n; k++) talon[k - 1] = talon[k];
        _talonCount = n - 1;
        return card;
    }

    private void PutTalon(int index, int card)
    {
        var talon = _talon;
        int n = _talonCount;
        int before = index > 0 ? talon[index - 1] : 52, after = index < n ? talon[index] : 52;
        RelinkTalon(before, after, card, 1);
        for (int k = n; k > index; k--) talon[k] = talon[k - 1];
        talon[index] = (sbyte)card;
        _talonCount = n + 1;
    }

    /// <summary>The talon's words with <paramref name="card"/> put between two neighbours
    /// (<paramref name="sign"/> 1) or taken from between them (-1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void RelinkTalon(int before, int after, int card, int sign)
    {
        ref ulong pairs = ref MemoryMarshal.GetArrayDataReference(TalonPairs);
        // Every index is below 53 * 53 pairs: no bounds checks needed.
        int gone = TalonPairIndex(before, after), left = TalonPairIndex(before, card), right = TalonPairIndex(card, after);
        ulong a = Unsafe.Add(ref pairs, left) + Unsafe.Add(ref pairs, right) - Unsafe.Add(ref pairs, gone);
        ulong b = Unsafe.Add(ref pairs, left + 1) + Unsafe.Add(ref pairs, right + 1) - Unsafe.Add(ref pairs, gone + 1);
        ulong s = (ulong)(long)sign;
        _talonA += a * s;
        _talonB += b * s;
    }

    private static int TalonPairIndex(int before, int after) => 2 * (before * 53 + after);

    private static readonly ulong[] TalonPairs = Pairs(RandomWords(53 * 53, 0x5EED0007UL), RandomWords(53 * 53, 0x5EED0008UL));
}
