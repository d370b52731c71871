/// <summary>
/// Whether a saved game describes a table that play could have left: every card once, each pile
/// built by the rules, each card where its record says it lies. A restore asks before it clears
/// anything, so a damaged or edited saved game is refused whole and the table stays as it was.
///
/// A game saved while a card was still on its way is restorable (the restore settles such a
/// card), so the checks read each card as the restore will lay it: waste and foundation cards
/// face up, stock cards face down, and a face-down card on top of a tableau pile is one that was
/// turning over.
/// </summary>
internal static class SavedTableCheck
{
    public const int DeckSize = 52;

    /// <summary>
    /// What play can leave face down in the tableau. The deal gives the seven piles one to seven
    /// cards, all but the top one face down (21 in all, at most 6 in a pile), and play never
    /// turns a card face down again. With the run checks (one run, king down to ace at most) this
    /// bounds a pile at 19 cards. The bounds are those of the tableau as a whole and of its
    /// fullest pile, not of each pile's own deal: a saved pile 1 with a face-down card under its
    /// run (the saved game's own example) restores.
    /// </summary>
    public const int MostFaceDownInPile = 6, MostFaceDownInTableau = 21;

    private static readonly string[] SuitNames = { "co", "ro", "nhep", "bich" };
    private static readonly string[] SuitWords = { "hearts", "diamonds", "clubs", "spades" };
    private static readonly string[] RankWords = { "ace", "2", "3", "4", "5", "6", "7", "8", "9", "10", "jack", "queen", "king" };

    /// <summary>The rank (1 to 13) a card id stands for.</summary>
    public static int RankOf(int id) => id % 13 + 1;

    public static string SuitOf(int id) => SuitNames[id / 13];

    public static bool RedOf(int id) => id < 26;

    /// <summary>A card as a player would name it: "the 10 of diamonds".</summary>
    public static string Name(int id) => "the " + Bare(id);

    private static string Bare(int id) => $"{RankWords[id % 13]} of {SuitWords[id / 13]}";

    /// <summary>
    /// The first fault of pile strings as the game writes them now (indexed by pile number, 1 to
    /// 13; entry 0 is unused), every card naming its own pile; null when there is none.
    /// </summary>
    public static string? FirstFaultOfOwnSave(IReadOnlyList<string> piles)
    {
        var records = new List<IReadOnlyList<CardRecord[]>> { Array.Empty<CardRecord[]>() };
        for (int n = 1; n < piles.Count; n++)
        {
            var groups = new List<CardRecord[]>();
            records.Add(groups);
            if (string.IsNullOrWhiteSpace(piles[n])) continue;
            int k = 0;
            foreach (var group in piles[n].Split('@'))
            {
                var texts = group.Split('$');
                var cards = new CardRecord[texts.Length];
                for (int r = 0; r < texts.Length; r++)
                {
                    k++;
                    if (!CardRecord.TryParseStrict(texts[r], out cards[r], out var why)) return $"pile {n}, record {k}: {why}";
                }
                groups.Add(cards);
            }
        }
        return FirstFault(records, out _, out _, ridersNameOwnPile: true);
    }

    /// <summary>
    /// The first fault of the table, as the end of a sentence ("pile 3, record 2: ..."), or null
    /// when the table can be restored. <paramref name="records"/> holds, by pile number (1 to 13;
    /// entry 0 is unused), the pile's groups, each the records of a list entry and the cards
    /// lying on it. <paramref name="relabelled"/> counts the records whose rank, suit or colour
    /// disagree with their card id (the restore takes them from the id) and
    /// <paramref name="firstRelabelled"/> names the first.
    /// </summary>
    /// <param name="ridersNameOwnPile">Whether the cards riding on a run must name their own pile,
    /// as every save the game writes now does. Games saved by earlier versions gave a rider the
    /// code of the pile its run began in, so a load takes any tableau code there (the restore
    /// files each card in the pile it is saved in, whatever its code says).</param>
    public static string? FirstFault(IReadOnlyList<IReadOnlyList<CardRecord[]>> records,
        out int relabelled, out string? firstRelabelled, bool ridersNameOwnPile = false)
    {
        relabelled = 0;
        firstRelabelled = null;
        var seenIn = new int[DeckSize];
        int count = 0;
        int tableauFaceDown = 0;
        for (int n = 1; n < records.Count; n++)
        {
            var groups = records[n];
            int k = 0;
            bool lastFaceUp = false;
            int lastId = -1;
            int foundationSuit = -1;
            int faceDown = 0;
            for (int g = 0; g < groups.Count; g++)
            {
                var group = groups[g];
                for (int j = 0; j < group.Length; j++)
                {
                    k++;
                    var r = group[j];
                    string Where(string why) => $"pile {n}, record {k}: {why}";
                    int id = r.Id;
                    if (seenIn[id] != 0) return Where($"{Name(id)} is saved twice (also in pile {seenIn[id]})");
                    seenIn[id] = n;
                    count++;
                    // The card a run hangs from, and every single card, must name its own pile,
                    // or a later move takes it from the wrong list; a rider may carry an older
                    // save's code (see ridersNameOwnPile).
                    bool ridesOnRun = !ridersNameOwnPile && PileCode.IsTableau(n) && j > 0;
                    if (ridesOnRun ? !PileCode.IsTableau(r.Pos) : r.Pos != PileCode.FromSaved(n))
                    {
                        return Where($"{Name(id)} is marked as lying in pile code {r.Pos}");
                    }
                    if (r.Thutu != RankOf(id) || r.NameQuanBai != SuitOf(id) || r.IsQuanDo != RedOf(id))
                    {
                        relabelled++;
                        firstRelabelled ??= $"pile {n}, record {k}: card {id} was written as rank {r.Thutu} of \"{r.NameQuanBai}\"";
                    }

                    if (n >= PileCode.FirstFoundation && j > 0) return Where($"{Name(id)} lies on another card in a pile of single cards");
                    if (PileCode.IsFoundation(n))
                    {
                        if (g == 0) foundationSuit = id / 13;
                        if (RankOf(id) != g + 1) return Where($"{Name(id)} cannot be card {g + 1} of a foundation");
                        if (id / 13 != foundationSuit) return Where($"{Name(id)} is not of the suit of the foundation's ace");
                    }
                    if (!PileCode.IsTableau(n)) continue;

                    // The tableau: face-down list entries, then at most one face-up run on top.
                    bool faceUp = r.IsShow;
                    if (k > 1)
                    {
                        if (!faceUp && lastFaceUp) return Where($"the face-down {Bare(id)} lies on the face-up {Bare(lastId)}");
                        if (faceUp && j == 0 && lastFaceUp) return Where($"{Name(id)} lies on {Name(lastId)} without being part of its run");
                        if (j > 0 && !lastFaceUp) return Where($"{Name(id)} lies on the face-down {Bare(lastId)}");
                        if (j > 0 && (RankOf(id) != RankOf(lastId) - 1 || RedOf(id) == RedOf(lastId)))
                        {
                            return Where($"{Name(id)} cannot lie on {Name(lastId)}");
                        }
                    }
                    lastFaceUp = faceUp;
                    lastId = id;
                    if (!faceUp) faceDown++;
                }
            }
            if (!PileCode.IsTableau(n)) continue;
            if (faceDown > MostFaceDownInPile)
            {
                return $"pile {n} holds {faceDown} face-down cards of {k}, and a deal gives a pile at most {MostFaceDownInPile}";
            }
            tableauFaceDown += faceDown;
            if (tableauFaceDown > MostFaceDownInTableau)
            {
                return $"the tableau holds {tableauFaceDown} face-down cards by pile {n}, more than the {MostFaceDownInTableau} a deal gives it";
            }
        }
        if (count != DeckSize)
        {
            int missing = Array.IndexOf(seenIn, 0);
            return $"it holds {count} of the {DeckSize} cards ({Name(missing)} is missing)";
        }
        return null;
    }
}
