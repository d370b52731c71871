using System.Text;

/// <summary>
/// The table reduced to what a search needs: 52 cards as small numbers in thirteen piles, the
/// moves this game's rules allow, applying and taking back a move, and a key for positions
/// reached by different roads. A card is its id on the table: suit = id / 13 (hearts, diamonds,
/// clubs, spades; the first two red), rank = id % 13 + 1.
///
/// The stock and the waste are kept as one row in turning order, the talon, with a cursor: the
/// cards before the cursor are the waste (its top just before the cursor), the cards from the
/// cursor on are the stock (the next card turned is the one at the cursor). A stock turn moves the
/// cursor on, a recycle puts it back to the start, and taking the waste top removes the card just
/// before it. That is exactly how this game turns its stock back over: the card turned first is on
/// top again.
/// </summary>
public sealed partial class SearchTable
{
    public const int Piles = 7;

    private readonly sbyte[][] _pile = new sbyte[Piles][];
    private readonly int[] _count = new int[Piles];
    private readonly int[] _down = new int[Piles];
    private readonly int[] _home = new int[4];
    private readonly sbyte[] _talon = new sbyte[52];
    private int _talonCount;
    private int _cursor;

    // The stock may be turned back over this many times more; -1 for no limit, the game's own
    // rule. With a limit the cursor's place counts in full: a card passed by is gone for good
    // once no pass is left.
    private int _recyclesLeft = -1;

    /// <summary>Turns back of the waste still allowed, or null for no limit.</summary>
    public int? RecyclesLeft
    {
        get => _recyclesLeft < 0 ? null : _recyclesLeft;
        set => _recyclesLeft = value is int v ? Math.Max(0, v) : -1;
    }

    /// <summary>Whether the passes through the stock are limited.</summary>
    public bool PassesLimited => _recyclesLeft >= 0;

    // Each pile's cards hashed by card and height, kept up to date as cards come and go, so that
    // the position key costs seven mixes and the talon instead of a walk over every card.
    // The two words of a pile side by side: 2p and 2p + 1.
    private readonly ulong[] _hash = new ulong[2 * Piles];
    // Each pile's mixed part of the key, made again only for the piles marked changed since.
    private readonly ulong[] _terms = new ulong[2 * Piles];
    // Their sums, kept as a pile's part is made again, so a key adds no seven parts.
    private ulong _termSumA, _termSumB;
    private int _termStale = (1 << Piles) - 1;

    // Each pile's face-up cards, one bit per card, and each tableau card's height in its pile, kept
    // as cards come and go: the search asks which open cards fit anywhere with one mask per pile
    // instead of walking the cards.
    private readonly ulong[] _up = new ulong[Piles];
    // The piles' top cards, one bit each: most positions have no top that fits home, and the
    // search asks that before every look for cards to send home.
    private ulong _tops;
    // And for each card the pile it tops (-1: none), so the search finds where a card may be laid
    // without looking at every pile.
    private readonly sbyte[] _topPile = new sbyte[52];
    private readonly sbyte[] _height = new sbyte[52];

    // The class key's parts, kept up to date the same way (see ClassKey): for each face-up tableau
    // card the card lying on it (52 for none; -1 for a card face down or out of the tableau), the
    // sum of the twin pairs' link words over those, and each pile's word for its face-down cards
    // and lowest face-up card, made again only for the piles marked changed since.
    private readonly sbyte[] _above = new sbyte[52];
    private ulong _linksA, _linksB;
    // Each twin pair's share of those sums as it stands (pair 0-12 the hearts' ranks, 13-25 the
    // clubs'), two words side by side, so a change takes the old share out without working it out.
    private readonly ulong[] _pairWords = new ulong[2 * 26];
    private readonly ulong[] _baseA = new ulong[Piles];
    private readonly ulong[] _baseB = new ulong[Piles];
    private ulong _baseSumA, _baseSumB;
    private int _baseStale;

    // The talon's part of the keys: the sum of a random word for each pair of neighbours in
    // turning order, the talon's two ends counting as a card 52 on either side. The pairs say the
    // whole order, and taking a card out or putting it back changes three of them, so the words
    // are kept as cards come and go instead of walking the talon for every key.
    private ulong _talonA, _talonB;

    public SearchTable(int draw)
    {
        if (draw != 1 && draw != 3) throw new ArgumentOutOfRangeException(nameof(draw), "draw one or draw three");
        Draw = draw;
        for (int p = 0; p < Piles; p++) _pile[p] = new sbyte[52];
    }

    /// <summary>Cards a stock turn takes: 1 or 3.</summary>
    public int Draw { get; }

    public static int Suit(int card) => card / 13;

    public static int Rank(int card) => card % 13 + 1;

    public static bool IsRed(int card) => card < 26;

    private static readonly string[] RankNames = { "A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K" };

    /// <summary>A card as "10D", "KS" (for logs and test failures).</summary>
    public static string Name(int card) => card < 0 || card > 51 ? "?" : RankNames[card % 13] + "HDCS"[card / 13];

    // ----- reading the position -----

    public int PileCount(int pile) => _count[pile];

    public int FaceDown(int pile) => _down[pile];

    public int PileCard(int pile, int index) => _pile[pile][index];

    /// <summary>A pile's top card, or -1 when the pile is empty.</summary>
    public int TopCard(int pile)
    {
        int n = _count[pile];
        return n == 0 ? -1 : _pile[pile][n - 1];
    }

    /// <summary>A pile's face-up cards as bits (bit n for card n).</summary>
    internal ulong FaceUpCards(int pile) => _up[pile];

    /// <summary>Every pile's top card as bits.</summary>
    internal ulong TopCards => _tops;

    /// <summary>For each card the pile whose top it is, -1 for none.</summary>
    internal ReadOnlySpan<sbyte> TopPiles => _topPile;

    /// <summary>Where a tableau card lies in its pile, 0 at the bottom.</summary>
    internal int Height(int card) => _height[card];

    /// <summary>The height of a suit's foundation: 0 when empty, 13 when full.</summary>
    public int Home(int suit) => _home[suit];

    public int TalonCount => _talonCount;

    /// <summary>Cards in the waste; the rest of the talon is the stock.</summary>
    public int WasteCount => _cursor;

    public int StockCount => _talonCount - _cursor;

    public int TalonCard(int index) => _talon[index];

    public int WasteTop => _cursor > 0 ? _talon[_cursor - 1] : -1;

    public bool IsWon => _home[0] + _home[1] + _home[2] + _home[3] == 52;

    /// <summary>The position in the test layout's words: piles bottom to top with a bar after the
    /// face-down cards, the foundations' heights, the waste and the stock.</summary>
    public override string ToString()
    {
        var s = new StringBuilder();
        for (int p = 0; p < Piles; p++)
        {
            s.Append(p + 1).Append(':');
            for (int k = 0; k < _count[p]; k++)
            {
                if (k == _down[p]) s.Append(" |");
                s.Append(' ').Append(Name(_pile[p][k]));
            }
            s.Append('\n');
        }
        s.Append("home ").Append(string.Join(' ', _home)).Append("\nwaste");
        for (int k = 0; k < _cursor; k++) s.Append(' ').Append(Name(_talon[k]));
        s.Append("\nstock (next first)");
        for (int k = _cursor; k < _talonCount; k++) s.Append(' ').Append(Name(_talon[k]));
        return s.Append('\n').ToString();
    }
}
