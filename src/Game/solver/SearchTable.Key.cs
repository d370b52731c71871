// The position's keys: the exact one, the one that takes twins alike, and their round-start forms.

public sealed partial class SearchTable
{
    // ----- position key -----

    /// <summary>
    /// A 128-bit key of the position: two positions with the same key are, but for a chance of
    /// about one in 2^100 over any search this game runs, the same for play. The order of the
    /// tableau piles does not count (a position and the same piles in other places play alike),
    /// nor does the cursor where turning the stock comes back to it (every cursor with draw one).
    /// </summary>
    public (ulong, ulong) Key() => Key(atRoundStart: false);

    /// <summary><see cref="Key"/> of the same table with the cursor at the start of its round (see
    /// <see cref="OffRound"/>).</summary>
    internal (ulong, ulong) RoundStartKey() => Key(atRoundStart: true);

    private (ulong, ulong) Key(bool atRoundStart)
    {
        // A sum of the piles' mixed hashes: the same whichever pile holds which cards.
        var terms = _terms;
        for (int stale = _termStale; stale != 0; stale &= stale - 1)
        {
            int p = System.Numerics.BitOperations.TrailingZeroCount(stale);
            int d = 2 * _down[p];
            ulong a = Mix(_hash[2 * p] ^ Down[d]), b = Mix2(_hash[2 * p + 1] + Down[d + 1]);
            _termSumA += a - terms[2 * p];
            _termSumB += b - terms[2 * p + 1];
            terms[2 * p] = a;
            terms[2 * p + 1] = b;
        }
        _termStale = 0;
        return Finish(0x243F6A8885A308D3UL + _termSumA, 0x13198A2E03707344UL + _termSumB, atRoundStart);
    }

    /// <summary>
    /// Whether, with draw three, the cursor lies out of its round: a card taken from the middle of
    /// the talon left it where turning never brings it back. Turning on to the end and recycling
    /// still takes it to the start of a round, so such a table reaches the same table with the
    /// cursor there, but not the other way round.
    /// </summary>
    internal bool OffRound => Draw == 3 && _recyclesLeft < 0 && _cursor % 3 != 0 && _cursor != _talonCount;

    /// <summary>The foundations, the talon and its cursor folded into a key of the tableau.</summary>
    private (ulong, ulong) Finish(ulong h1, ulong h2, bool atRoundStart = false)
    {
        ulong homes = (uint)_home[0] | (uint)_home[1] << 4 | (uint)_home[2] << 8 | (uint)_home[3] << 12;
        // Turning and recycling go round the cursors 0, 3, 6, ... and the end, and each of them
        // reaches the others: they play alike. Another cursor (left by taking a card out of the
        // middle) reaches that round but cannot come back to itself, so it counts as itself.
        // (Draw one: every cursor. Asked of the constant three, the remainder costs no division.)
        int cursor = atRoundStart || Draw == 1 || _cursor % 3 == 0 || _cursor == _talonCount ? 0 : _cursor;
        // With a pass limit none of that holds: the cursor and the passes left are the position's.
        if (_recyclesLeft >= 0) cursor = _cursor;
        homes |= (ulong)(uint)cursor << 16 | (ulong)(uint)_talonCount << 24;
        if (_recyclesLeft >= 0) homes |= (ulong)(uint)(_recyclesLeft + 1) << 32;
        // The tableau's words and the talon's are sums of random words already: one mix of the
        // whole is enough to spread them over the key.
        return (Mix((h1 ^ homes * 0x9E3779B97F4A7C15UL) + _talonA), Mix2((h2 + homes * 0xC2B2AE3D27D4EB4FUL) ^ _talonB));
    }

    /// <summary>
    /// A key shared by positions that differ only in which of two twins (the two cards of one
    /// rank and colour) carries which cards, when both twins lie face up in the tableau: say the
    /// six of spades on one red seven and nothing on the other, or the other way round. Such
    /// positions win alike. Whatever is played in one, the other plays the same cards between the
    /// same places, each move made on the twin that carries them there; the two stay alike but
    /// for that exchange (a run taken off, a card laid on, a whole pile's run moved with a twin
    /// in it). The only move that needs more is a twin going home while it is bare in one and
    /// carries cards in the other: there the other first slides its cards onto the bare twin,
    /// and from then on the two are the same position.
    /// So the key describes each pile by its face-down cards and its lowest face-up card, and
    /// the face-up cards by which card lies on each, with the two twins' answers taken in a fixed
    /// order when both are face up. Otherwise like <see cref="Key"/>.
    /// </summary>
    public (ulong, ulong) ClassKey() => ClassKey(atRoundStart: false);

    /// <summary><see cref="ClassKey"/> of the same table with the cursor at the start of its round
    /// (see <see cref="OffRound"/>).</summary>
    internal (ulong, ulong) RoundStartClassKey() => ClassKey(atRoundStart: true);

    private (ulong, ulong) ClassKey(bool atRoundStart)
    {
        // The parts are kept as cards come and go (see SetAbove, Toggle): what is left is to make
        // the words of the piles whose lower cards changed since the last key.
        for (int stale = _baseStale; stale != 0; stale &= stale - 1)
        {
            int p = System.Numerics.BitOperations.TrailingZeroCount(stale);
            BaseWords(p, out ulong a, out ulong b);
            _baseSumA += a - _baseA[p];
            _baseSumB += b - _baseB[p];
            _baseA[p] = a;
            _baseB[p] = b;
        }
        _baseStale = 0;
        return Finish(0x452821E638D01377UL + _linksA + _baseSumA, 0xBE5466CF34E90C6CUL + _linksB + _baseSumB, atRoundStart);
    }

    /// <summary>A pile's part of the class key: its face-down cards and its lowest face-up card.</summary>
    private void BaseWordsFromCards(int p, out ulong a, out ulong b)
    {
        int n = _count[p], d = _down[p];
        var cards = _pile[p];
        ulong x = 0x9E3779B97F4A7C15UL ^ (ulong)d, y = 0xC2B2AE3D27D4EB4FUL + (ulong)d;
        int last = Math.Min(d, n - 1);
        for (int k = 0; k <= last; k++)
        {
            x = (x ^ (ulong)(cards[k] + 1)) * 0x100000001B3UL;
            y = (y + (ulong)(cards[k] + 7)) * 0xD6E8FEB86659FD93UL;
        }
        a = Mix(x);
        b = Mix2(y);
    }

    /// <summary><see cref="BaseWordsFromCards"/>, the face-down cards' share taken from
    /// <see cref="_downWords"/>.</summary>
    private void BaseWords(int p, out ulong a, out ulong b)
    {
        int n = _count[p], d = _down[p];
        // A pile with no face-up card (only ever an empty one when a key is made) walks its cards.
        if (n <= d)
        {
            BaseWordsFromCards(p, out a, out b);
            return;
        }
        var cards = _pile[p];
        int at = 2 * (p * 53 + d);
        if ((_downKnown[p] >> d & 1) == 0)
        {
            ulong dx = 0x9E3779B97F4A7C15UL ^ (ulong)d, dy = 0xC2B2AE3D27D4EB4FUL + (ulong)d;
            for (int k = 0; k < d; k++)
            {
                dx = (dx ^ (ulong)(cards[k] + 1)) * 0x100000001B3UL;
                dy = (dy + (ulong)(cards[k] + 7)) * 0xD6E8FEB86659FD93UL;
            }
            _downWords[at] = dx;
            _downWords[at + 1] = dy;
            _downKnown[p] |= 1UL << d;
        }
        ulong x = (_downWords[at] ^ (ulong)(cards[d] + 1)) * 0x100000001B3UL;
        ulong y = (_downWords[at + 1] + (ulong)(cards[d] + 7)) * 0xD6E8FEB86659FD93UL;
        a = Mix(x);
        b = Mix2(y);
    }

    // A pile's face-down cards never move: they are the same whenever it has that many. So their
    // share of the pile's class-key words is worked out once for each pile and number of them.
    private readonly ulong[] _downWords = new ulong[2 * Piles * 53];
    private readonly ulong[] _downKnown = new ulong[Piles];

    /// <summary>The class key made from scratch, walking every card: what the kept parts must
    /// always add up to (the tests hold them to it).</summary>
    internal (ulong, ulong) ClassKeyFromScratch()
    {
        Span<sbyte> above = stackalloc sbyte[52];
        above.Fill(-1);
        ulong h1 = 0x452821E638D01377UL, h2 = 0xBE5466CF34E90C6CUL;
        for (int p = 0; p < Piles; p++)
        {
            int n = _count[p], d = _down[p];
            var cards = _pile[p];
            BaseWordsFromCards(p, out ulong a, out ulong b);
            h1 += a;
            h2 += b;
            for (int k = d; k < n; k++) above[cards[k]] = (sbyte)(k + 1 < n ? cards[k + 1] : 52);
        }
        for (int c = 0; c < 52; c++)
        {
            int on = above[c];
            if (on < 0) continue;
            // Hearts and diamonds are twins, clubs and spades.
            int twin = Suit(c) % 2 == 0 ? c + 13 : c - 13;
            int other = above[twin];
            if (other >= 0) on = Suit(c) % 2 == 0 ? Math.Min(on, other) : Math.Max(on, other);
            int z = c * 53 + on;
            h1 += Link[2 * z];
            h2 += Link[2 * z + 1];
        }
        return Finish(h1, h2);
    }

    private static readonly ulong[] Link = Pairs(RandomWords(52 * 53, 0x5EED0005UL), RandomWords(52 * 53, 0x5EED0006UL));

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static ulong Mix2(ulong z)
    {
        z ^= z >> 33;
        z *= 0xFF51AFD7ED558CCDUL;
        z ^= z >> 33;
        z *= 0xC4CEB9FE1A85EC53UL;
        return z ^ (z >> 33);
    }
}
