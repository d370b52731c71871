using System.Text;
using Engine;

public partial class GameManager
{
    /// <summary>The highest pile number of the saved game (see <see cref="PileCode"/>).</summary>
    internal const int SavedPileCount = PileCode.SavedLast;

    /// <summary>
    /// Writes the game in progress: thirteen pile strings, then the scoreboard. All fourteen
    /// values reach the disk in one flush, so a game killed while saving keeps either the last
    /// saved game or this one, never the first piles of one beside the last piles of the other.
    /// The strings are all built before anything is written, for the same reason.
    /// </summary>
    public void SaveCards()
    {
        var piles = BuildSavedPiles();
        var info = GameInfo.Instance?.SaveData() ?? "";

        using (GamePreferences.Store.Batch())
        {
            SaveGame.SaveDrawOfGame(DrawCount);
            SaveGame.SaveGameFields(DealNumber, DealProvedWinnable, ScoringOfGame, Passes);
            Statistics.Saving();
            for (int n = 1; n <= SavedPileCount; n++) SaveGame.SaveData(piles[n], n);
            SaveGame.SaveInfo(info);
        }
        savedOfThisGame = SavedGameText();
    }

    /// <summary>The thirteen pile strings and the scoreboard as the store holds them, in one text.</summary>
    internal static string SavedGameText()
    {
        var text = new StringBuilder();
        for (int n = 1; n <= SavedPileCount; n++) text.Append(SaveGame.GetData(n)).Append('\n');
        return text.Append(SaveGame.GetInfo()).ToString();
    }

    /// <summary>Leaves no saved game to load: the thirteen pile strings and the scoreboard are
    /// written empty (the keys stay), in one flush.</summary>
    internal void ForgetSavedGame()
    {
        using (GamePreferences.Store.Batch())
        {
            for (int n = 1; n <= SavedPileCount; n++) SaveGame.SaveData("", n);
            SaveGame.SaveInfo("");
        }
    }

    /// <summary>
    /// The pile strings of the table as it lies now, indexed by pile number (1 to 13; entry 0,
    /// which names no pile, is the empty string). Reads the table and changes nothing, so the
    /// undo history can keep the table in the very form the saved game has.
    /// </summary>
    internal string[] BuildSavedPiles()
    {
        var piles = new string[SavedPileCount + 1];
        piles[0] = "";
        for (int n = 1; n <= SavedPileCount; n++)
        {
            var pile = new StringBuilder();
            foreach (var obj in SavedPile(n)!)
            {
                // Only cards belong in a pile; anything else would leave an empty group that
                // the restore refuses.
                if (obj.IsNone() || obj.GetComponent<QuanBai>() == null) continue;
                GetStringCards(obj);
                pile.Append(tempData).Append('@');
                tempData = "";
            }
            if (pile.Length >= 2) pile.Length--;
            piles[n] = pile.ToString();
        }
        return piles;
    }

    /// <summary>
    /// The group of one pile entry into <see cref="tempData"/>: its record, then the record of
    /// each card lying on it, following first children as a run hangs in the tableau.
    /// </summary>
    public void GetStringCards(SceneObject obj)
    {
        var card = obj.GetComponent<QuanBai>();
        if (card == null) return;
        while (true)
        {
            tempData += card.SaveData() + "$";
            checkChild++;
            var next = TableCards.OnTop(card);
            if (next == null) break;
            card = next;
        }
        tempData = tempData.Substring(0, tempData.Length - 1);
        checkChild = 0;
    }

    /// <summary>Whether a saved group is a run (several records) rather than a single card.</summary>
    public bool CheckChar(string input) => input != null && input.Contains('$');

    /// <summary>
    /// Puts the last saved game back on the table. The whole saved game is read and checked
    /// before anything changes: one that could not have come from play leaves the table, the
    /// menu, the flags and the saved game itself as they were, and one line in the log names
    /// its first fault. Refused while a deal, an auto-complete or a won game's ending runs:
    /// their timed steps would go on working on cards cleared away.
    /// </summary>
    public void LoadGame() => TryLoadGame();

    /// <summary>The restore of <see cref="LoadGame"/>; true when the saved game is on the table.</summary>
    internal bool TryLoadGame()
    {
        if (!TableGates.TableMayRestore(this)) return false;
        var piles = new string[SavedPileCount + 1];
        piles[0] = "";
        for (int n = 1; n <= SavedPileCount; n++) piles[n] = SaveGame.GetData(n);
        if (piles.All(string.IsNullOrWhiteSpace))
        {
            Log.Info("There is no saved game to load.");
            Notice.Show(Notice.NoSavedGame);
            return false;
        }
        var saved = ReadSavedGame(piles, wholeTable: true);
        if (saved == null)
        {
            Notice.Show(Notice.SavedGameDamaged);
            return false;
        }

        var infoText = SaveGame.GetInfo();
        var fields = SaveGame.GetGameFields();
        bool infoRead = GameInfo.TryReadSaved(infoText, out _, out var infoFault, money: fields.Scoring == ScoringMode.Vegas);
        if (!infoRead && infoFault.Length > 0)
        {
            Log.Error($"The saved game's score, moves and time were not restored ({infoFault}); they start from 0.");
        }
        // The mode first: the waste is laid out fanned or on one spot by it.
        DrawCount = SaveGame.GetDrawOfGame();
        // Then what the scoreboard shows and the stock allows; a game saved before these were
        // kept has no deal number, Standard scoring and its first pass.
        (DealNumber, DealProvedWinnable, ScoringOfGame, Passes) = fields;
        Restore(saved, infoRead ? infoText : "");
        if (!infoRead && ScoringOfGame == ScoringMode.Vegas && GameInfo.Instance is { } board)
        {
            // Without its counters a Vegas game's money is still known: the deal's cost and 5 a card at home.
            int home = listDuocXep1.Count + listDuocXep2.Count + listDuocXep3.Count + listDuocXep4.Count;
            board.TakeBack(Scoring.StartScore(ScoringMode.Vegas) + 5 * home, board.move, 5 * home);
        }

        savedOfThisGame = SavedGameText();

        // The restored game goes on from where it was saved: its moves cannot be taken back
        // past this point, and it is the same game, not a new one, for the statistics. Without
        // its counters, the table itself tells whether it had been played.
        UndoHistory.Instance?.StartOver();
        Statistics.GameRestored(GameInfo.Instance?.move ?? 0, !infoRead && !LiesAsDealt());
        return true;
    }

    /// <summary>
    /// Puts a saved game given as its strings (pile strings indexed by pile number, and the
    /// info string) on the table, with the play menu out of the way and the scoreboard and its
    /// clock taken from the info string. False, with nothing changed, when a record cannot be
    /// restored.
    /// </summary>
    internal bool RestoreFrom(string[] piles, string info)
    {
        var saved = ReadSavedGame(piles, wholeTable: false);
        if (saved == null) return false;
        Restore(saved, info);
        return true;
    }

    private void Restore(List<string>[] saved, string info)
    {
        panelMenuControl?.PlayOut();
        isShow = false;
        MyStatic.isShowPanelPlay = false;
        isShowAutoComplate = false;
        ResetGame();
        Rebuild(saved);
        GameInfo.Instance?.LoadData(info);
    }

    /// <summary>
    /// Lays the table out from pile strings alone: the scoreboard, its clock, the menu and the
    /// once-per-game auto-complete offer are left as they are (taking back a move is not a new
    /// start). False, with nothing changed, when a record cannot be restored.
    /// </summary>
    internal bool RestoreTableFrom(string[] piles)
    {
        var saved = ReadSavedGame(piles, wholeTable: false);
        if (saved == null) return false;
        ClearTable();
        Rebuild(saved);
        return true;
    }

    /// <summary>
    /// A dealt or restored table that is whole and not won: what the exit dialog keeps. Before
    /// the first deal, during one, or once every card is on the foundations there is no game to
    /// keep, and writing the table then would replace the game the player left last time.
    /// </summary>
    internal bool HasGameInProgress
    {
        get
        {
            if (!TableGates.DealtAndLanded(this)) return false;
            int cards = 0;
            foreach (var _ in TableCards.All(this)) cards++;
            bool won = listDuocXep1.Count == 13 && listDuocXep2.Count == 13 && listDuocXep3.Count == 13 && listDuocXep4.Count == 13;
            return cards == SavedTableCheck.DeckSize && !won;
        }
    }

    /// <summary>The table as a deal leaves it: pile k holds k cards with only the last face up,
    /// the other 24 in the stock, nothing on the waste or the foundations.</summary>
    private bool LiesAsDealt()
    {
        if (listUp.Count != 24 || listMo.Count != 0) return false;
        if (listDuocXep1.Count + listDuocXep2.Count + listDuocXep3.Count + listDuocXep4.Count != 0) return false;
        for (int code = PileCode.FirstTableau; code <= PileCode.LastTableau; code++)
        {
            var list = ListForCode(code)!;
            if (list.Count != code) return false;
            for (int e = 0; e < list.Count; e++)
            {
                var card = list[e].GetComponent<QuanBai>();
                if (card == null || list[e].Transform.ChildCount > 0) return false;
                if (e < list.Count - 1 && card.isShow) return false;
            }
        }
        return true;
    }

    private void Rebuild(List<string>[] saved)
    {
        isStartGame = true;
        CountCards = 0;
        for (int n = 1; n <= SavedPileCount; n++)
        {
            foreach (var group in saved[n]) RestoreGroup(n, group);
        }
        listQbTemp.Clear();
        LayWasteOut();
        AddBoxFrom8To13();
        OpenEmptyPiles();
        TurnUpExposedCards();
        // The saved positions are the design table's: laid out for the window, each card goes
        // where its pile puts it.
        TableLayoutKeeper.Instance?.PlaceCards(retarget: true);
    }

    /// <summary>
    /// A game saved while a card was still on its way is written as the card stood at that
    /// moment: halfway to the waste or a foundation, or not yet turned face up. Cards of the
    /// waste, the foundations and the stock always rest on their pile's spot, and waste and
    /// foundation cards always show their face, so such a card is restored where and as it was
    /// going; otherwise it would stay face down on the waste, out of reach, for good.
    /// </summary>
    private void SettleMidMove(int n, QuanBai card)
    {
        System.Numerics.Vector2? spot = n switch
        {
            >= PileCode.FirstFoundation and <= PileCode.LastFoundation => Pos2(AnchorForCode(n)!),
            PileCode.SavedStock => Pos2(quanbaiUp),
            PileCode.SavedWaste => WastePosition,
            _ => null,
        };
        if (spot is { } at)
        {
            card.Transform.Position = new System.Numerics.Vector3(at, 0f);
            card.targetPosition = at;
        }
        if (PileCode.IsFoundation(n) || n == PileCode.SavedWaste) card.isShow = true;
        if (n == PileCode.SavedStock) card.isShow = false;
    }

    /// <summary>Each waste card at the place its depth under the top calls for (fanned in draw
    /// three), so a restored table and a move taken back show the waste as play left it and the
    /// flights of an undo end where the cards rest.</summary>
    private void LayWasteOut()
    {
        for (int k = 0; k < listMo.Count; k++)
        {
            var card = listMo[k].GetComponent<QuanBai>();
            if (card == null) continue;
            var at = WasteSlot(listMo.Count - 1 - k);
            card.Transform.Position = new System.Numerics.Vector3(at, 0f);
            card.targetPosition = at;
        }
    }

    private static System.Numerics.Vector2 Pos2(SceneObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);

    /// <summary>
    /// The last card of a tableau pile is always turned up in play; one saved while it was still
    /// turning would otherwise lie face down with nothing able to turn it, and the game could
    /// not be finished. It turns over now, as it would have.
    /// </summary>
    private void TurnUpExposedCards()
    {
        for (int code = PileCode.FirstTableau; code <= PileCode.LastTableau; code++)
        {
            var list = ListForCode(code)!;
            if (list.Count == 0) continue;
            var last = list[^1];
            var card = last.GetComponent<QuanBai>();
            if (card != null && !card.isShow && last.Transform.ChildCount == 0) card.isRotation = true;
        }
    }

    /// <summary>Files a restored card into the pile list of a saved pile number.</summary>
    public void AddToListWhenLoad(int i, SceneObject obj) => SavedPile(i)?.Add(obj);

    /// <summary>
    /// Of the foundations and the waste only the top card may be taken: it gets the full
    /// collider, and a foundation that holds cards no longer needs its anchor's collider.
    /// </summary>
    public void AddBoxFrom8To13()
    {
        var foundations = new[] { listDuocXep1, listDuocXep2, listDuocXep3, listDuocXep4 };
        var anchors = FoundationAnchors;
        for (int f = 0; f < 4; f++)
        {
            if (foundations[f].Count == 0) continue;
            QuanBai.GiveFullBox(foundations[f][^1]);
            anchors[f]?.RemoveComponent<BoxCollider>();
        }
        if (listMo.Count > 0) QuanBai.GiveFullBox(listMo[^1]);
    }

    /// <summary>The list behind a saved pile number, or null for a number that names no pile.</summary>
    private List<SceneObject>? SavedPile(int n) => n switch
    {
        >= PileCode.FirstTableau and <= PileCode.LastFoundation => ListForCode(n),
        PileCode.SavedStock => listUp,
        PileCode.SavedWaste => listMo,
        _ => null,
    };

    /// <summary>
    /// Reads the thirteen pile strings into groups and checks every record, and with
    /// <paramref name="wholeTable"/> the table they make together (a saved game from the store;
    /// the undo history's tables are the game's own and may be any part of one). Pile number 0
    /// is never written; reading it would only make cards that belong to no pile, which nothing
    /// would ever clear away, so it is not read. Null, after one line in the log, when the
    /// saved game cannot be restored.
    /// </summary>
    private List<string>[]? ReadSavedGame(string[] texts, bool wholeTable)
    {
        var piles = new List<string>[SavedPileCount + 1];
        var records = new List<CardRecord[]>[SavedPileCount + 1];
        piles[0] = new List<string>();
        records[0] = new List<CardRecord[]>();
        for (int n = 1; n <= SavedPileCount; n++)
        {
            var groups = new List<string>();
            var parsed = new List<CardRecord[]>();
            piles[n] = groups;
            records[n] = parsed;
            var text = n < texts.Length ? texts[n] : "";
            if (string.IsNullOrWhiteSpace(text)) continue;
            groups.AddRange(text.Split('@'));

            int recordNumber = 0;
            foreach (var group in groups)
            {
                var recordTexts = RecordsOf(group);
                var cards = new CardRecord[recordTexts.Length];
                for (int r = 0; r < recordTexts.Length; r++)
                {
                    recordNumber++;
                    if (CardRecord.TryParseStrict(recordTexts[r], out cards[r], out var why)) continue;
                    Log.Error($"The saved game was not restored: pile {n}, record {recordNumber}: {why}.");
                    return null;
                }
                parsed.Add(cards);
            }
        }
        if (!wholeTable) return piles;

        var fault = SavedTableCheck.FirstFault(records, out int relabelled, out var first);
        if (fault != null)
        {
            Log.Error($"The saved game was not restored: {fault}.");
            return null;
        }
        if (relabelled > 0)
        {
            Log.Info($"The saved game's rank, suit or colour of {relabelled} card(s) disagreed with the card id and were taken from it (first: {first}).");
        }
        return piles;
    }

    private string[] RecordsOf(string group) => CheckChar(group) ? group.Split('$') : new[] { group };

    /// <summary>One saved group: a single card joins its pile; a run is rebuilt card by card,
    /// each card the child of the one before, and only its first card joins the pile.</summary>
    private void RestoreGroup(int n, string group)
    {
        if (!CheckChar(group))
        {
            var obj = Util.CreateObjectFromPrefab(quanBai, 0f, 0f);
            var card = obj.GetComponent<QuanBai>()!;
            card.LoadData(group);
            card.pos = PileCode.FromSaved(n);
            NameFromId(card);
            SettleMidMove(n, card);
            card.UpdateBoxAfterLoad();
            card.LoadSprite(DeckSprite(card.id), DeckSprite(52));
            AddToListWhenLoad(n, obj);
            return;
        }

        foreach (var record in group.Split('$'))
        {
            var obj = Util.CreateObjectFromPrefab(quanBai, 0f, 0f);
            var card = obj.GetComponent<QuanBai>()!;
            card.LoadData(record);
            // Games saved before riders learnt their new pile say where the run began.
            card.pos = PileCode.FromSaved(n);
            NameFromId(card);
            card.LoadSprite(DeckSprite(card.id), DeckSprite(52));
            card.UpdateBoxAfterLoad();
            if (listQbTemp.Count > 0)
            {
                var parentCard = listQbTemp[^1];
                QuanBai.GiveStripBox(parentCard);
                Util.Parent(parentCard, obj);
            }
            else
            {
                AddToListWhenLoad(n, obj);
            }
            listQbTemp.Add(obj);
        }
        listQbTemp.Clear();
    }

    /// <summary>
    /// An empty tableau pile must take a king and an empty foundation an ace, and a drop finds a
    /// pile only through its anchor's collider, so every empty pile's anchor gets one (clearing
    /// the table strips the tableau anchors, and the last game may have left foundations bare).
    /// </summary>
    private void OpenEmptyPiles()
    {
        for (int code = PileCode.FirstTableau; code <= PileCode.LastFoundation; code++)
        {
            var anchor = AnchorForCode(code);
            if (anchor.IsNone() || ListForCode(code)!.Count > 0) continue;
            var box = anchor!.GetComponent<BoxCollider>() ?? anchor.AddComponent<BoxCollider>();
            box.IsTrigger = true;
        }
    }

    /// <summary>The face the player sees is the card id's, so the rules must read the same card.</summary>
    private static void NameFromId(QuanBai card)
    {
        card.thutu = SavedTableCheck.RankOf(card.id);
        card.nameQuanBai = SavedTableCheck.SuitOf(card.id);
        card.isQuanDo = SavedTableCheck.RedOf(card.id);
    }

    private Sprite? DeckSprite(int k) => k >= 0 && k < listSpr.Length ? listSpr[k] : null;
}
