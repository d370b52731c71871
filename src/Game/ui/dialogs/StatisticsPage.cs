using System.Globalization;
using System.Numerics;
using Engine;
using Solitaire.Dialogs;

/// <summary>
/// The player's record on a page of its own, for one mode at a time (draw one or three, and
/// each scoring; it opens on the mode of the game on the table): games played and won, the share
/// won, the current and longest streak, the best time, the fewest moves, the highest score (in
/// Vegas the money, with its running total), and a chart of the last games, one bar each, as high
/// as the game was long, gold when won. "Reset statistics" asks before it clears the mode shown.
/// </summary>
public class StatisticsPage : ScalePopDialog<StatisticsPage>
{
    /// <summary>Games the chart shows, the last ones of the mode.</summary>
    public const int ChartGames = 50;

    public Label? title, figuresLeft, figuresRight, chartCaption, money;
    public Label? drawCaption, scoringCaption;
    public Toggle? cumulative;
    public SceneObject? cumulativeRow;
    public readonly List<Image> bars = new();
    public Vector2 chartSize;

    /// <summary>The mode shown.</summary>
    public StatMode Shown { get; private set; } = StatMode.Default;

    private int _written = -1;
    private StatMode _writtenMode;

    protected override void OnStart()
    {
        cumulative?.SetWithoutNotify(SaveGame.IsVegasCumulative());
        Refresh(force: true);
    }

    protected override void OnFrame()
    {
        if (isShow) Refresh(force: false);
    }

    /// <summary>Opens on the mode of the game on the table; refused while a deal or the win's
    /// ending runs, as the other panels are.</summary>
    public void Open()
    {
        if (!TableGates.MayLookAtTable) return;
        if (isShow) return;
        var gm = GameManager.Instance;
        Shown = gm != null && GameManager.isStartGame ? Statistics.Mode : new StatMode(SaveGame.IsDrawThree() ? 3 : 1, SaveGame.GetScoring());
        cumulative?.SetWithoutNotify(SaveGame.IsVegasCumulative());
        Refresh(force: true);
        isShow = true;
        ShowOrHide(true);
    }

    public void Close()
    {
        if (!isShow) return;
        isShow = false;
        ShowOrHide(false);
    }

    /// <summary>The key opens the page and closes it.</summary>
    public void Toggle()
    {
        if (isShow) Close();
        else Open();
    }

    public void NextDraw()
    {
        if (isLock) return;
        Shown = Shown with { Draw = Shown.Draw == 3 ? 1 : 3 };
        Refresh(force: true);
    }

    public void NextScoring()
    {
        if (isLock) return;
        Shown = Shown with
        {
            Scoring = Shown.Scoring switch
            {
                ScoringMode.Standard => ScoringMode.Vegas,
                ScoringMode.Vegas => ScoringMode.Off,
                _ => ScoringMode.Standard,
            },
        };
        Refresh(force: true);
    }

    public void AskReset()
    {
        if (isLock || !isShow) return;
        var mode = Shown;
        var ask = DialogAbandonGame.Instance;
        if (ask.IsNone())
        {
            Statistics.Reset(mode);
            return;
        }
        ask!.Ask(() => Statistics.Reset(mode), ($"Reset the statistics of {mode.Label}? They cannot be brought back.", "Reset"));
    }

    private void Refresh(bool force)
    {
        if (!force && _written == Statistics.Version && _writtenMode == Shown) return;
        _written = Statistics.Version;
        _writtenMode = Shown;
        var mode = Shown;
        var f = Statistics.For(mode);
        Set(title, "Statistics");
        Set(drawCaption, mode.Draw == 3 ? "Draw three" : "Draw one");
        Set(scoringCaption, mode.Scoring switch { ScoringMode.Vegas => "Vegas", ScoringMode.Off => "No score", _ => "Standard" });
        Set(figuresLeft, Lines(
            ("Games played", Number(f.Played)),
            ("Games won", f.Played > 0 ? Number(f.Won) + " (" + Number(f.Share) + " %)" : Number(f.Won)),
            ("Current streak", Number(f.Streak)),
            ("Longest streak", Number(f.BestStreak))));
        string best = mode.Scoring switch
        {
            ScoringMode.Off => "",
            ScoringMode.Vegas => f.BestScore is int m ? Scoring.Money(m) : "-",
            _ => f.BestScore is int s ? Number(s) : "-",
        };
        var right = new List<(string, string)>
        {
            ("Best time", f.BestTime > 0 ? Statistics.Clock(f.BestTime) : "-"),
            ("Fewest moves", f.FewestMoves > 0 ? Number(f.FewestMoves) : "-"),
        };
        if (mode.Scoring != ScoringMode.Off) right.Add((mode.Scoring == ScoringMode.Vegas ? "Best game" : "Highest score", best));
        Set(figuresRight, Lines(right.ToArray()));
        bool vegas = mode.Scoring == ScoringMode.Vegas;
        cumulativeRow?.SetActive(vegas);
        money?.Owner.SetActive(vegas);
        if (vegas) Set(money, "Running total " + Scoring.Money(Statistics.Money(mode.Draw)));
        DrawChart(Statistics.History.Last(mode, ChartGames));
    }

    /// <summary>One bar a game, oldest on the left: its height the game's time against the
    /// longest of them, gold for a win and grey for a loss, never so low that it cannot be seen.</summary>
    private void DrawChart(IReadOnlyList<GameRecord> games)
    {
        int longest = 1;
        foreach (var g in games) longest = Math.Max(longest, g.Seconds);
        float slot = chartSize.X / ChartGames;
        for (int k = 0; k < bars.Count; k++)
        {
            var bar = bars[k];
            bool has = k < games.Count;
            bar.Owner.SetActive(has);
            if (!has) continue;
            var g = games[k];
            var rect = bar.Owner.GetComponent<UiRect>()!;
            float h = Math.Max(4f, chartSize.Y * g.Seconds / longest);
            rect.AnchoredPosition = new Vector2(k * slot + 1f, 0f);
            rect.Size = new Vector2(Math.Max(2f, slot - 2f), h);
            bar.Color = g.Won ? PanelKit.Gold : LostBar;
        }
        // The scale in the caption rather than on the chart, where a tall bar would cover it.
        Set(chartCaption, games.Count == 0
            ? "No game of this mode finished yet."
            : $"The last {Number(games.Count)} {(games.Count == 1 ? "game" : "games")}: gold won, grey lost; the tallest bar is {Statistics.Clock(longest)}");
    }

    /// <summary>A lost game's bar: light enough to read on the page's dark face.</summary>
    internal static readonly Color LostBar = new(0.62f, 0.66f, 0.64f, 1f);

    private static string Lines(params (string Name, string Value)[] rows) =>
        string.Join("\n", rows.Select(r => r.Name + ":  " + r.Value));

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Set(Label? label, string text)
    {
        if (label.Exists() && label!.Text != text) label.Text = text;
    }
}
