using Engine;

namespace Solitaire.Desktop;

/// <summary>The gallery's pictures of the player's records: the statistics page over a history of
/// games on each table colour, the choose-deal dialog, a Vegas game.</summary>
public static class RecordsGallery
{
    public static (string File, Action<ScenePlayer> Script) Statistics(int background, string file) =>
        (file, p => OpenStatistics(p, background, vegas: false));

    /// <summary>Seventy games of draw one and Standard, and a few in Vegas, written into the store
    /// as play would have left them, then the page opened with its key.</summary>
    public static void OpenStatistics(ScenePlayer p, int background, bool vegas)
    {
        p.WaitFor(() => !MyStatic.isLoad, 10f);
        p.Step(5);
        Uicontroler.Instance?.ButtonChoosenXanhLa();
        if (background == 1) Uicontroler.Instance?.ButtonChoosenXanhDaTroi();
        if (background == 2) Uicontroler.Instance?.ButtonChoosenHong();
        FillRecords(p.Scene.Preferences);
        if (vegas) SaveGame.SaveScoring(ScoringMode.Vegas);
        p.StartFirstGame();
        p.Key(Key.T);
        p.Step(40);
    }

    private static void FillRecords(PreferenceStore store)
    {
        var random = new Random(7);
        var lines = new List<string>();
        int played = 0, won = 0, streak = 0, best = 0, bestTime = 0, fewest = 0, bestScore = 0;
        var day = new DateTime(2026, 11, 1, 18, 0, 0, DateTimeKind.Utc);
        for (int k = 0; k < 70; k++)
        {
            // Better as the player learns: from a third of the games won to two thirds.
            bool win = random.NextDouble() < 0.3 + 0.4 * k / 70.0;
            int seconds = win ? 180 + random.Next(420) : 60 + random.Next(600);
            int moves = win ? 90 + random.Next(80) : 20 + random.Next(120);
            int score = win ? 500 + random.Next(400) : random.Next(200);
            lines.Add(new GameRecord(random.Next(1, int.MaxValue), 1, ScoringMode.Standard, win, moves, seconds, score, day.AddHours(k * 9)).ToLine());
            played++;
            if (win)
            {
                won++;
                best = Math.Max(best, ++streak);
                bestTime = bestTime == 0 ? seconds : Math.Min(bestTime, seconds);
                fewest = fewest == 0 ? moves : Math.Min(fewest, moves);
                bestScore = Math.Max(bestScore, score);
            }
            else streak = 0;
        }
        int money = 0;
        for (int k = 0; k < 12; k++)
        {
            bool win = k % 4 == 1;
            int cards = win ? 52 : 8 + random.Next(30);
            int score = -52 + 5 * cards;
            money += score;
            lines.Add(new GameRecord(random.Next(1, int.MaxValue), 1, ScoringMode.Vegas, win, 60 + random.Next(90), 120 + random.Next(500), score,
                day.AddDays(30 + k)).ToLine());
        }
        store.SetString(GameHistory.KEY_HISTORY, string.Join("\n", lines));
        void Set(string key, int value, string suffix = "") => store.SetInt(key + suffix, value);
        Set(global::Statistics.KEY_PLAYED, played);
        Set(global::Statistics.KEY_WON, won);
        Set(global::Statistics.KEY_STREAK, streak);
        Set(global::Statistics.KEY_BEST_STREAK, best);
        Set(global::Statistics.KEY_BEST_TIME, bestTime);
        Set(global::Statistics.KEY_FEWEST_MOVES, fewest);
        Set(global::Statistics.KEY_BEST_SCORE, bestScore);
        Set(global::Statistics.KEY_PLAYED, 12, "_VEGAS");
        Set(global::Statistics.KEY_WON, 3, "_VEGAS");
        Set(global::Statistics.KEY_BEST_STREAK, 1, "_VEGAS");
        Set(global::Statistics.KEY_BEST_SCORE, 208, "_VEGAS");
        Set(global::Statistics.KEY_MONEY, money, "_VEGAS");
        store.Flush();
        global::Statistics.ForgetHistory();
    }

    /// <summary>The dialog opened with its key over a dealt table, and keys typed into it.</summary>
    public static void ChooseDeal(ScenePlayer p, string typed)
    {
        p.StartFirstGame();
        p.Key(Key.D);
        p.Step(30);
        foreach (char c in typed) p.Key(c is >= '0' and <= '9' ? Key.D0 + (c - '0') : Key.A + (char.ToUpperInvariant(c) - 'A'));
        p.Step(5);
    }

    /// <summary>A Vegas game of draw one with a few cards home; with its pass spent, the stock
    /// turned through to the end.</summary>
    public static void VegasGame(ScenePlayer p, bool passesSpent)
    {
        p.WaitFor(() => !MyStatic.isLoad, 10f);
        SaveGame.SaveScoring(ScoringMode.Vegas);
        p.Scene.Preferences.SetInt(global::Statistics.KEY_MONEY + "_VEGAS", -37);
        p.StartFirstGame();
        int turns = passesSpent ? 24 : 5;
        for (int k = 0; k < turns && p.Table.listUp.Count > 0; k++)
        {
            p.Tap(GameScene.StockPosition);
            p.WaitIdle();
            SendHomeWhatFits(p);
        }
        p.Step(20);
    }

    /// <summary>Double-clicks every tableau top and the waste top that a foundation takes.</summary>
    private static void SendHomeWhatFits(ScenePlayer p)
    {
        for (bool sent = true; sent;)
        {
            sent = false;
            var tops = Enumerable.Range(PileCode.FirstTableau, 7).Select(k => TableCards.Pile(p.Table, k)).Where(l => l.Count > 0).Select(l => l[^1]).ToList();
            var waste = TableCards.Top(p.Table.listMo);
            if (waste != null) tops.Add(waste);
            foreach (var card in tops)
            {
                if (!card.isShow || !FitsHome(p.Table, card)) continue;
                p.DoubleTap(TableCards.Pos(card));
                p.WaitIdle();
                sent = true;
                break;
            }
        }
    }

    private static bool FitsHome(GameManager gm, QuanBai q)
    {
        for (int f = 1; f <= 4; f++)
        {
            var top = TableCards.Top(gm.GetArraylistDich(f));
            if (q.thutu == 1 && top == null) return true;
            if (top != null && top.nameQuanBai == q.nameQuanBai && top.thutu + 1 == q.thutu) return true;
        }
        return false;
    }
}
