using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text;

/// <summary>What a move of the search table does.</summary>
public enum SearchMoveKind : byte
{
    /// <summary>Turns one card (draw one) or three (draw three, or what is left) from the stock onto the waste.</summary>
    StockTurn,

    /// <summary>Turns the whole waste back over into the stock.</summary>
    Recycle,

    WasteToTableau,
    WasteToFoundation,

    /// <summary>A face-up card with everything lying on it, from one tableau pile onto another.</summary>
    TableauToTableau,

    TableauToFoundation,
    FoundationToTableau,

    /// <summary>The solver's own step: turns the stock as often as it takes to bring one talon card
    /// to the top of the waste, then plays it. Expanded into stock turns, recycles and one waste
    /// move before anyone outside the solver sees it.</summary>
    TalonToTableau,

    TalonToFoundation,
}

/// <summary>
/// One move on the search table. <see cref="From"/> and <see cref="To"/> are tableau piles 0-6 or
/// suits 0-3 (foundations are kept per suit here, whichever of the four spots a suit has taken on
/// the table). The remaining fields are what applying the move found, kept for taking it back.
/// </summary>
public struct SearchMove
{
    public SearchMoveKind Kind;
    public sbyte From;
    public sbyte To;

    /// <summary>Cards moved with a tableau run (the card taken and those lying on it).</summary>
    public byte Count;

    /// <summary>Talon moves: the index of the card played in the talon's turning order.</summary>
    public byte TalonIndex;

    /// <summary>The card that moved (a stock turn or recycle moves no single card: -1).</summary>
    public sbyte Card;

    // What applying the move changed, so that Undo can put it back.
    internal byte OldCursor;
    internal bool Uncovered;

    /// <summary>A talon step that went round the stock once more (with a pass limit, it spent one).</summary>
    internal bool Recycled;

    public static SearchMove Of(SearchMoveKind kind, int from = -1, int to = -1, int count = 1) =>
        new() { Kind = kind, From = (sbyte)from, To = (sbyte)to, Count = (byte)count, Card = -1 };

    public override readonly string ToString() => Kind switch
    {
        SearchMoveKind.StockTurn => "stock",
        SearchMoveKind.Recycle => "recycle",
        SearchMoveKind.WasteToTableau => $"{SearchTable.Name(Card)} waste->pile {To + 1}",
        SearchMoveKind.WasteToFoundation => $"{SearchTable.Name(Card)} waste->home",
        SearchMoveKind.TableauToTableau => $"{SearchTable.Name(Card)} pile {From + 1}->pile {To + 1} ({Count})",
        SearchMoveKind.TableauToFoundation => $"{SearchTable.Name(Card)} pile {From + 1}->home",
        SearchMoveKind.FoundationToTableau => $"{SearchTable.Name(Card)} home->pile {To + 1}",
        SearchMoveKind.TalonToTableau => $"{SearchTable.Name(Card)} talon#{TalonIndex}->pile {To + 1}",
        SearchMoveKind.TalonToFoundation => $"{SearchTable.Name(Card)} talon#{TalonIndex}->home",
        _ => Kind.ToString(),
    };
}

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

    // ----- building -----

    /// <summary>
    /// The table from the pile strings of the saved game (index 1-7 tableau, 8-11 foundations, 12 the
    /// stock with its next card last, 13 the waste with its top last), as the game writes them for
    /// its saved game and its undo snapshots. Null when the strings do not hold each of the 52
    /// cards exactly once or a foundation is not one suit from the ace up.
    /// A tableau pile's last card counts as face up (the game turns it over on arrival, a save may
    /// catch it mid-turn), and so do waste and foundation cards.
    /// </summary>
    public static SearchTable? FromSavedPiles(IReadOnlyList<string> piles, int draw, out string why)
    {
        var t = new SearchTable(draw);
        var seen = new bool[52];
        why = "";
        string? fault = null;

        List<(int id, bool up)>? Read(int n)
        {
            var text = n < piles.Count ? piles[n] : "";
            var cards = new List<(int, bool)>();
            if (string.IsNullOrWhiteSpace(text)) return cards;
            // Records are cut out of the text in place: this runs after every move, and the
            // strings a split would make are garbage the collector would stop the frame for.
            var rest = text.AsSpan();
            while (true)
            {
                int end = rest.IndexOfAny('@', '$');
                var record = end < 0 ? rest : rest[..end];
                if (!TryReadRecord(record, out int id, out bool up))
                {
                    // What the quick reader does not take, the game's own reader decides on (it reads
                    // some damaged fields its own way) and says what is wrong.
                    if (!CardRecord.TryParse(record.ToString(), out var r, out var whyNot))
                    {
                        fault = $"pile {n}: {whyNot}";
                        return null;
                    }
                    id = r.Id;
                    up = r.IsShow;
                }
                if (seen[id])
                {
                    fault = $"{Name(id)} is on the table twice";
                    return null;
                }
                seen[id] = true;
                cards.Add((id, up));
                if (end < 0) break;
                rest = rest[(end + 1)..];
            }
            return cards;
        }

        for (int p = 0; p < Piles; p++)
        {
            var cards = Read(p + 1);
            if (cards == null) { why = fault!; return null; }
            int down = 0;
            while (down < cards.Count && !cards[down].up) down++;
            // Face-down cards lie under the run; the last card is always face up once it has landed.
            if (down == cards.Count && down > 0) down--;
            for (int k = 0; k < cards.Count; k++) t._pile[p][k] = (sbyte)cards[k].id;
            t._count[p] = cards.Count;
            t._down[p] = down;
        }
        for (int f = 0; f < 4; f++)
        {
            var cards = Read(8 + f);
            if (cards == null) { why = fault!; return null; }
            if (cards.Count == 0) continue;
            int suit = Suit(cards[0].id);
            for (int k = 0; k < cards.Count; k++)
            {
                if (cards[k].id != suit * 13 + k) { why = $"foundation {f + 1} is not one suit from the ace up"; return null; }
            }
            if (t._home[suit] != 0) { why = $"two foundations hold {Name(suit * 13)}"; return null; }
            t._home[suit] = cards.Count;
        }
        var stock = Read(12);
        var waste = Read(13);
        if (stock == null || waste == null) { why = fault!; return null; }
        foreach (var (id, _) in waste) t._talon[t._talonCount++] = (sbyte)id;
        t._cursor = t._talonCount;
        for (int k = stock.Count - 1; k >= 0; k--) t._talon[t._talonCount++] = (sbyte)stock[k].id;
        for (int id = 0; id < 52; id++)
        {
            if (!seen[id]) { why = $"{Name(id)} is missing"; return null; }
        }
        t.Rehash();
        return t;
    }

    /// <summary>
    /// The two fields of a saved card record the search needs: which way up it lies (the third field,
    /// read as the game reads it: only a true is true) and its id (the fifth, 0 to 51). The record
    /// must have the nine fields of a card and numbers for x and y, as the restore demands.
    /// </summary>
    private static bool TryReadRecord(ReadOnlySpan<char> record, out int id, out bool up)
    {
        id = -1;
        up = false;
        Span<Range> fields = stackalloc Range[CardRecord.FieldCount + 1];
        int count = record.Split(fields, ',');
        if (count < CardRecord.FieldCount) return false;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (!float.TryParse(record[fields[0]], System.Globalization.NumberStyles.Float, inv, out float x) || !float.IsFinite(x)) return false;
        if (!float.TryParse(record[fields[1]], System.Globalization.NumberStyles.Float, inv, out float y) || !float.IsFinite(y)) return false;
        up = record[fields[2]].Trim().Equals("True", StringComparison.OrdinalIgnoreCase);
        if (!int.TryParse(record[fields[4]], System.Globalization.NumberStyles.Integer, inv, out id) || id < 0 || id > 51) return false;
        return true;
    }

    /// <summary>
    /// A fresh deal from the cards in dealing order (as the table deals them: row by row across
    /// the piles, pile 1 taking one card, pile 7 seven, each pile's last card face up; the other 24
    /// cards go to the stock, the last of them on top).
    /// </summary>
    /// <param name="passes">Passes through the stock the game allows (the first included), or null for no limit.</param>
    public static SearchTable FromDeal(IReadOnlyList<int> order, int draw, int? passes)
    {
        var t = FromDeal(order, draw);
        t.RecyclesLeft = passes - 1;
        return t;
    }

    public static SearchTable FromDeal(IReadOnlyList<int> order, int draw)
    {
        if (order.Count != 52) throw new ArgumentException("a deal has 52 cards", nameof(order));
        var t = new SearchTable(draw);
        int i = 0;
        for (int row = 0; row < Piles; row++)
        {
            for (int p = row; p < Piles; p++) t._pile[p][t._count[p]++] = (sbyte)order[i++];
        }
        for (int p = 0; p < Piles; p++) t._down[p] = p;
        // The stock's last card is its top, the first to be turned.
        for (int k = 51; k >= i; k--) t._talon[t._talonCount++] = (sbyte)order[k];
        t.Rehash();
        return t;
    }

    public SearchTable Clone() => Clone(Draw);

    /// <summary>A copy, played with <paramref name="draw"/> cards a turn. Played with another draw
    /// it has no pass limit: the copy only ever stands for a game that allows more.</summary>
    public SearchTable Clone(int draw)
    {
        var c = new SearchTable(draw);
        c._recyclesLeft = draw == Draw ? _recyclesLeft : -1;
        for (int p = 0; p < Piles; p++)
        {
            Array.Copy(_pile[p], c._pile[p], _count[p]);
            c._count[p] = _count[p];
            c._down[p] = _down[p];
        }
        Array.Copy(_hash, c._hash, 2 * Piles);
        Array.Copy(_terms, c._terms, 2 * Piles);
        c._termSumA = _termSumA;
        c._termSumB = _termSumB;
        c._termStale = _termStale;
        Array.Copy(_up, c._up, Piles);
        c._tops = _tops;
        Array.Copy(_topPile, c._topPile, 52);
        Array.Copy(_height, c._height, 52);
        Array.Copy(_above, c._above, 52);
        c._linksA = _linksA;
        c._linksB = _linksB;
        Array.Copy(_pairWords, c._pairWords, _pairWords.Length);
        Array.Copy(_baseA, c._baseA, Piles);
        Array.Copy(_baseB, c._baseB, Piles);
        c._baseSumA = _baseSumA;
        c._baseSumB = _baseSumB;
        c._baseStale = _baseStale;
        Array.Copy(_home, c._home, 4);
        Array.Copy(_talon, c._talon, _talonCount);
        c._talonCount = _talonCount;
        c._cursor = _cursor;
        c._talonA = _talonA;
        c._talonB = _talonB;
        return c;
    }

    /// <summary>What is wrong with the kept face-up masks and heights, read against the piles
    /// (null when nothing): the tests hold them to it.</summary>
    internal string? KeptCardsFault()
    {
        ulong tops = 0;
        for (int p = 0; p < Piles; p++) if (_count[p] > 0) tops |= 1UL << _pile[p][_count[p] - 1];
        if (tops != _tops) return $"top cards kept as {_tops:X}, are {tops:X}";
        for (int c = 0; c < 52; c++)
        {
            int on = -1;
            for (int p = 0; p < Piles; p++) if (_count[p] > 0 && _pile[p][_count[p] - 1] == c) on = p;
            if (_topPile[c] != on) return $"{Name(c)} kept as the top of pile {_topPile[c] + 1}, tops pile {on + 1}";
        }
        for (int p = 0; p < Piles; p++)
        {
            ulong up = 0;
            for (int k = 0; k < _count[p]; k++)
            {
                int c = _pile[p][k];
                if (_height[c] != k) return $"{Name(c)} kept at height {_height[c]}, lies at {k} in pile {p + 1}";
                if (k >= _down[p]) up |= 1UL << c;
            }
            if (up != _up[p]) return $"pile {p + 1}: face-up cards kept as {_up[p]:X}, are {up:X}";
        }
        return null;
    }

    /// <summary>A copy with every kept part of its keys made again from its cards: what the kept
    /// parts must always equal (the tests hold them to it).</summary>
    internal SearchTable Refreshed()
    {
        var c = Clone();
        c.Rehash();
        return c;
    }

    // ----- rules -----

    /// <summary>Whether a card may be laid on a tableau pile: a king on an empty pile, otherwise
    /// the other colour one rank down on the pile's top.</summary>
    public bool FitsTableau(int card, int pile)
    {
        int n = _count[pile];
        if (n == 0) return Rank(card) == 13;
        int top = _pile[pile][n - 1];
        return Rank(top) == Rank(card) + 1 && IsRed(top) != IsRed(card);
    }

    public bool FitsHome(int card)
    {
        // One division for suit and rank: the search asks this of many cards.
        int suit = card / 13;
        return _home[suit] == card - 13 * suit;
    }

    /// <summary>The cards that fit on their foundations now, one bit each.</summary>
    internal ulong NextHomeCards()
    {
        ulong cards = 0;
        for (int s = 0; s < 4; s++)
        {
            if (_home[s] < 13) cards |= 1UL << (s * 13 + _home[s]);
        }
        return cards;
    }

    /// <summary>
    /// Makes one of the legal moves, picked by <paramref name="random"/> (<paramref name="moves"/>
    /// is scratch); false when there is none. With <paramref name="homeHalfTheTime"/> each move
    /// home from the tableau or the waste is taken instead half the time, so that play gets on to
    /// the late game. Random play makes the positions the solver's checks and benches run on.
    /// </summary>
    public bool PlayRandomMove(Random random, List<SearchMove> moves, bool homeHalfTheTime = false)
    {
        LegalMoves(moves);
        if (moves.Count == 0) return false;
        var m = moves[random.Next(moves.Count)];
        if (homeHalfTheTime)
        {
            foreach (var home in moves)
            {
                if (home.Kind is SearchMoveKind.TableauToFoundation or SearchMoveKind.WasteToFoundation && random.Next(2) == 0) { m = home; break; }
            }
        }
        Apply(ref m);
        return true;
    }

    /// <summary>
    /// Every move the rules allow now, plainly (stock turns and recycles as they are, no talon
    /// steps). A run may be taken from any face-up card; a foundation top may come back onto the
    /// tableau; a recycle needs an empty stock and a waste.
    /// </summary>
    public void LegalMoves(List<SearchMove> moves)
    {
        moves.Clear();
        for (int p = 0; p < Piles; p++)
        {
            int n = _count[p];
            if (n == 0) continue;
            int top = _pile[p][n - 1];
            if (FitsHome(top)) moves.Add(Of(SearchMoveKind.TableauToFoundation, p, Suit(top), 1, top));
            for (int k = _down[p]; k < n; k++)
            {
                int card = _pile[p][k];
                for (int q = 0; q < Piles; q++)
                {
                    if (q != p && FitsTableau(card, q)) moves.Add(Of(SearchMoveKind.TableauToTableau, p, q, n - k, card));
                }
            }
        }
        int w = WasteTop;
        if (w >= 0)
        {
            if (FitsHome(w)) moves.Add(Of(SearchMoveKind.WasteToFoundation, -1, Suit(w), 1, w));
            for (int q = 0; q < Piles; q++)
            {
                if (FitsTableau(w, q)) moves.Add(Of(SearchMoveKind.WasteToTableau, -1, q, 1, w));
            }
        }
        for (int s = 0; s < 4; s++)
        {
            if (_home[s] == 0) continue;
            int card = s * 13 + _home[s] - 1;
            for (int q = 0; q < Piles; q++)
            {
                if (FitsTableau(card, q)) moves.Add(Of(SearchMoveKind.FoundationToTableau, s, q, 1, card));
            }
        }
        if (StockCount > 0) moves.Add(SearchMove.Of(SearchMoveKind.StockTurn));
        else if (_cursor > 0 && _recyclesLeft != 0) moves.Add(SearchMove.Of(SearchMoveKind.Recycle));
    }

    internal static SearchMove Of(SearchMoveKind kind, int from, int to, int count, int card)
    {
        var m = SearchMove.Of(kind, from, to, count);
        m.Card = (sbyte)card;
        return m;
    }

    /// <summary>Whether the move can be made now (its card where the move says, the target taking it).</summary>
    public bool IsLegal(in SearchMove m)
    {
        switch (m.Kind)
        {
            case SearchMoveKind.StockTurn: return StockCount > 0;
            case SearchMoveKind.Recycle: return StockCount == 0 && _cursor > 0 && _recyclesLeft != 0;
            case SearchMoveKind.WasteToTableau: return WasteTop >= 0 && FitsTableau(WasteTop, m.To);
            case SearchMoveKind.WasteToFoundation: return WasteTop >= 0 && FitsHome(WasteTop);
            case SearchMoveKind.TableauToTableau:
            {
                int n = _count[m.From];
                if (m.From == m.To || m.Count < 1 || m.Count > n - _down[m.From]) return false;
                return FitsTableau(_pile[m.From][n - m.Count], m.To);
            }
            case SearchMoveKind.TableauToFoundation:
                return _count[m.From] > 0 && FitsHome(_pile[m.From][_count[m.From] - 1]);
            case SearchMoveKind.FoundationToTableau:
                return _home[m.From] > 0 && FitsTableau(m.From * 13 + _home[m.From] - 1, m.To);
            default: return false;
        }
    }

    /// <summary>Makes the move (which must be legal) and notes in it what is needed to take it back.</summary>
    public void Apply(ref SearchMove m)
    {
        m.Uncovered = false;
        m.Recycled = false;
        m.OldCursor = (byte)_cursor;
        switch (m.Kind)
        {
            case SearchMoveKind.StockTurn:
                _cursor = Math.Min(_cursor + Draw, _talonCount);
                break;
            case SearchMoveKind.Recycle:
                _cursor = 0;
                m.Recycled = true;
                if (_recyclesLeft > 0) _recyclesLeft--;
                break;
            case SearchMoveKind.WasteToTableau:
                m.Card = (sbyte)TakeTalon(_cursor - 1);
                _cursor--;
                Push(m.To, m.Card);
                break;
            case SearchMoveKind.WasteToFoundation:
                m.Card = (sbyte)TakeTalon(_cursor - 1);
                _cursor--;
                _home[Suit(m.Card)]++;
                break;
            case SearchMoveKind.TalonToTableau:
                SpendPassFor(ref m);
                m.Card = (sbyte)TakeTalon(m.TalonIndex);
                _cursor = m.TalonIndex;
                Push(m.To, m.Card);
                break;
            case SearchMoveKind.TalonToFoundation:
                SpendPassFor(ref m);
                m.Card = (sbyte)TakeTalon(m.TalonIndex);
                _cursor = m.TalonIndex;
                _home[Suit(m.Card)]++;
                break;
            case SearchMoveKind.TableauToTableau:
            {
                int from = m.From;
                m.Card = _pile[from][_count[from] - m.Count];
                MoveRun(from, m.To, m.Count);
                m.Uncovered = Uncover(from);
                break;
            }
            case SearchMoveKind.TableauToFoundation:
            {
                int from = m.From;
                m.Card = _pile[from][_count[from] - 1];
                Pop(from);
                _home[Suit(m.Card)]++;
                m.Uncovered = Uncover(from);
                break;
            }
            case SearchMoveKind.FoundationToTableau:
                m.Card = (sbyte)(m.From * 13 + _home[m.From] - 1);
                _home[m.From]--;
                Push(m.To, m.Card);
                break;
        }
    }

    /// <summary>With a pass limit, a talon step whose card the turns of this pass do not bring up
    /// goes round the stock once more, and that takes a pass.</summary>
    private void SpendPassFor(ref SearchMove m)
    {
        if (_recyclesLeft < 0 || InThisPass(m.TalonIndex)) return;
        m.Recycled = true;
        _recyclesLeft--;
    }

    /// <summary>Whether the turns from the cursor bring talon card <paramref name="index"/> to the
    /// waste's top before the stock runs out (the top itself included).</summary>
    internal bool InThisPass(int index)
    {
        int shows = index + 1;
        return shows >= _cursor && ((shows - _cursor) % Draw == 0 || shows == _talonCount);
    }

    /// <summary>Takes back the move last applied with <see cref="Apply"/>.</summary>
    public void Undo(in SearchMove m)
    {
        if (m.Recycled && _recyclesLeft >= 0) _recyclesLeft++;
        switch (m.Kind)
        {
            case SearchMoveKind.StockTurn:
            case SearchMoveKind.Recycle:
                break;
            case SearchMoveKind.WasteToTableau:
                Pop(m.To);
                PutTalon(m.OldCursor - 1, m.Card);
                break;
            case SearchMoveKind.WasteToFoundation:
                _home[Suit(m.Card)]--;
                PutTalon(m.OldCursor - 1, m.Card);
                break;
            case SearchMoveKind.TalonToTableau:
                Pop(m.To);
                PutTalon(m.TalonIndex, m.Card);
                break;
            case SearchMoveKind.TalonToFoundation:
                _home[Suit(m.Card)]--;
                PutTalon(m.TalonIndex, m.Card);
                break;
            case SearchMoveKind.TableauToTableau:
            {
                if (m.Uncovered) TurnDown(m.From);
                MoveRun(m.To, m.From, m.Count);
                break;
            }
            case SearchMoveKind.TableauToFoundation:
                if (m.Uncovered) TurnDown(m.From);
                _home[Suit(m.Card)]--;
                Push(m.From, m.Card);
                break;
            case SearchMoveKind.FoundationToTableau:
                Pop(m.To);
                _home[m.From]++;
                break;
        }
        _cursor = m.OldCursor;
    }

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

    // ----- the talon as the solver sees it -----

    /// <summary>
    /// The talon cards that stock turns and recycles can bring to the top of the waste from here,
    /// each once, with the cursor that shows it, in the order the turns reach them (the waste top
    /// first). For draw one that is every talon card; for draw three only those that land on top
    /// of a turn of three.
    /// </summary>
    public int ReachableTalon(Span<int> indices)
    {
        int n = _talonCount, found = 0;
        if (n == 0) return 0;
        // Cursors run from 0 to 52: one bit each. Each cursor shows the card just before it, so a
        // cursor seen before means its card is listed already.
        ulong seenCursor = 0;
        int c = _cursor;
        while ((seenCursor >> c & 1) == 0)
        {
            seenCursor |= 1UL << c;
            if (c > 0) indices[found++] = c - 1;
            // With no pass left the stock stays empty once it has run out.
            if (c == n && _recyclesLeft == 0) break;
            c = c == n ? 0 : Math.Min(c + Draw, n);
        }
        return found;
    }

    /// <summary>What <see cref="ReachableTalon"/> lists, for the search: which cards the turns
    /// bring up depends on the talon's size and the cursor only, not on its cards, so each pair's
    /// list is worked out once and kept for every table of that draw. (Two threads may both work
    /// out a missing list; they make the same one.)</summary>
    internal ReadOnlySpan<byte> ReachableIndices()
    {
        var cache = _recyclesLeft == 0 ? (Draw == 1 ? ReachOneLastPass : ReachThreeLastPass) : Draw == 1 ? ReachOne : ReachThree;
        int slot = _talonCount * 53 + _cursor;
        return cache[slot] ?? (cache[slot] = ListReachable());
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private byte[] ListReachable()
    {
        Span<int> indices = stackalloc int[52];
        int found = ReachableTalon(indices);
        var list = new byte[found];
        for (int i = 0; i < found; i++) list[i] = (byte)indices[i];
        return list;
    }

    private static readonly byte[]?[] ReachOne = new byte[]?[53 * 53];
    private static readonly byte[]?[] ReachThree = new byte[]?[53 * 53];
    private static readonly byte[]?[] ReachOneLastPass = new byte[]?[53 * 53];
    private static readonly byte[]?[] ReachThreeLastPass = new byte[]?[53 * 53];

    /// <summary>The plain moves that bring talon card <paramref name="index"/> to the waste top
    /// from the cursor as it is (none when it is the top already).</summary>
    public void TurnsToReach(int index, List<SearchMove> into)
    {
        int n = _talonCount, c = _cursor;
        for (int guard = 0; c != index + 1; guard++)
        {
            if (guard > 2 * n + 4) throw new InvalidOperationException("that talon card cannot be reached");
            if (c == n)
            {
                into.Add(SearchMove.Of(SearchMoveKind.Recycle));
                c = 0;
            }
            else
            {
                into.Add(SearchMove.Of(SearchMoveKind.StockTurn));
                c = Math.Min(c + Draw, n);
            }
        }
    }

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
