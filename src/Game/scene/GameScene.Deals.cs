/*
 * Builds three pieces of the game's interface: the deal number line, the statistics page and the
 * choose-a-deal dialog. Each builder lays out elements through PanelKit, adds one component that
 * runs the piece, and stores in its fields the labels and controls it has to change later. Button
 * listeners capture nothing; they look up the component's Instance when pressed and do nothing if
 * it is null. BuildPanels calls the page and dialog builders after the settings panel, so both
 * draw over it.
 */
using System.Numerics;
using Engine;

public static partial class GameScene
{
    /// <summary>The deal's number, low in the table's left corner, under every panel and dialog;
    /// and, when the command line names a deal, what deals it after the loading screen.</summary>
    private static void BuildDealLine(SceneContext ctx)
    {
        var scene = ctx.Scene;
        // Anchor and pivot are both zero, so the text's own lower left corner stands 12 units in
        // and 8 up from the canvas corner. It starts empty, and DealLine is given the label to
        // write.
        var o = PanelKit.Text(scene.Ui, SceneNames.DealLine, scene.Ui.Root, "", Vector2.Zero, new Vector2(12f, 8f), new Vector2(300f, 18f), 13f,
            color: PanelKit.Muted, align: TextAlign.Left, pivot: Vector2.Zero);
        o.AddComponent<DealLine>().label = o.GetComponent<Label>();
        // The pattern fails on null, so without a deal in the options, or with one IsNumber turns
        // down, no DealAtStart object is made at all.
        if (ctx.Options.Deal is int deal && DealShuffle.IsNumber(deal))
            scene.CreateEmpty(SceneNames.DealAtStart).AddComponent<DealAtStart>().number = deal;
    }
}

public static partial class GameScene
{
    /// <summary>Size of the statistics page and of its chart.</summary>
    public static readonly Vector2 StatisticsSize = new(600f, 440f);
    /// <summary>
    /// BuildStatisticsPage uses this both for the area the bars stand in and for the size it gives
    /// the page, so the two change together.
    /// </summary>
    public static readonly Vector2 ChartSize = new(540f, 118f);

    /// <summary>
    /// The component sits on the modal root while texts and buttons hang from its inner panel.
    /// Positions are offsets from the panel's centre, with y growing upwards, so the title is at
    /// 190 and the answer buttons at -194.
    /// </summary>
    private static void BuildStatisticsPage(SceneContext ctx)
    {
        var ui = ctx.Scene.Ui;
        var (root, panel) = PanelKit.ModalRoot(ui, SceneNames.PanelStatistics, StatisticsSize);
        var centre = new Vector2(0.5f, 0.5f);
        var page = root.AddComponent<StatisticsPage>();
        page.title = PanelKit.Text(ui, "StatisticsTitle", panel, "Statistics", centre, new Vector2(0f, 190f), new Vector2(400f, 40f), 28f,
            bold: true, color: PanelKit.Gold).GetComponent<Label>();

        // The mode shown: each button goes on to the next draw mode or scoring.
        var draw = PanelKit.MakeButton(ui, SceneNames.StatisticsDraw, panel, "Draw one", "Show the other draw mode", centre,
            new Vector2(-80f, 146f), new Vector2(150f, 36f), PanelKit.ButtonFace, 16f);
        draw.Clicked.AddListener(static () => StatisticsPage.Instance?.NextDraw());
        var scoring = PanelKit.MakeButton(ui, SceneNames.StatisticsScoring, panel, "Standard", "Show the next scoring", centre,
            new Vector2(80f, 146f), new Vector2(150f, 36f), PanelKit.ButtonFace, 16f);
        scoring.Clicked.AddListener(static () => StatisticsPage.Instance?.NextScoring());
        // A button's caption is its first child. The page keeps both caption labels because the
        // words must follow the mode shown; "Draw one" and "Standard" are only the starting texts.
        page.drawCaption = draw.Owner.Transform.GetChild(0).Owner.GetComponent<Label>();
        page.scoringCaption = scoring.Owner.Transform.GetChild(0).Owner.GetComponent<Label>();

        page.figuresLeft = PanelKit.Text(ui, "StatisticsLeft", panel, "", centre, new Vector2(-140f, 72f), new Vector2(260f, 96f), 17f,
            align: TextAlign.Left).GetComponent<Label>();
        page.figuresRight = PanelKit.Text(ui, "StatisticsRight", panel, "", centre, new Vector2(140f, 72f), new Vector2(260f, 96f), 17f,
            align: TextAlign.Left).GetComponent<Label>();
        page.money = PanelKit.Text(ui, "StatisticsMoney", panel, "", centre, new Vector2(-140f, 8f), new Vector2(260f, 24f), 16f,
            bold: true, align: TextAlign.Left).GetComponent<Label>();
        var cumulative = PanelKit.ToggleRow(ui, SceneNames.StatisticsCumulative, panel, "Cumulative", centre, new Vector2(140f, 8f), 200f, 15f);
        // The choice is saved before the scoreboard is asked to show the carried sum, so the
        // refresh comes after the new setting is stored.
        cumulative.Changed.AddListener(static on =>
        {
            SaveGame.SaveVegasCumulative(on);
            GameInfo.Instance?.ShowCarried();
        });
        page.cumulative = cumulative;
        page.cumulativeRow = cumulative.Owner;

        // The chart: a dark strip, bars standing on its foot, oldest game on the left.
        var chart = PanelKit.Element(ui, SceneNames.StatisticsChart, panel, centre, centre, new Vector2(0f, -104f), ChartSize + new Vector2(12f, 12f));
        PanelKit.Face(chart, new Color(0f, 0f, 0f, 0.35f), 8f, PanelKit.Edge).StopsPresses = false;
        var foot = PanelKit.Element(ui, "StatisticsChartBars", chart, new Vector2(0f, 0f), Vector2.Zero, new Vector2(6f, 6f), ChartSize);
        // All the bars are made once and kept hidden, and the page gets their images in index
        // order. With a zero anchor and pivot, a bar given a new size grows right and up from the
        // foot; 8 by 4 is only a starting size.
        for (int k = 0; k < StatisticsPage.ChartGames; k++)
        {
            var bar = PanelKit.Element(ui, "StatisticsBar" + k, foot, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(8f, 4f));
            var face = bar.AddComponent<Image>();
            face.CornerRadius = 2f;
            face.StopsPresses = false;
            page.bars.Add(face);
            bar.SetActive(false);
        }
        page.chartSize = ChartSize;
        page.chartCaption = PanelKit.Text(ui, "StatisticsChartCaption", panel, "", centre, new Vector2(0f, -27f), new Vector2(560f, 20f), 14f,
            color: PanelKit.Muted).GetComponent<Label>();

        var (reset, close) = PanelKit.AnswerPair(ui, panel, 100f, -194f, new Vector2(180f, 40f),
            (SceneNames.StatisticsReset, "Reset statistics", "Clear the figures of the mode shown"),
            (SceneNames.StatisticsClose, "Close", "Back to the game (T or Esc)"));
        reset.Clicked.AddListener(static () => StatisticsPage.Instance?.AskReset());
        close.Clicked.AddListener(static () => StatisticsPage.Instance?.Close());
    }

    /// <summary>
    /// Typing has no input control here: the field is a framed box with a label in it, and
    /// ChooseDealDialog is given that label and the message line below it.
    /// </summary>
    private static void BuildChooseDealDialog(SceneContext ctx)
    {
        var ui = ctx.Scene.Ui;
        var (root, panel) = PanelKit.ModalRoot(ui, SceneNames.DialogChooseDeal, new Vector2(440f, 260f));
        var centre = new Vector2(0.5f, 0.5f);
        var dialog = root.AddComponent<ChooseDealDialog>();
        PanelKit.Text(ui, "ChooseDealTitle", panel, "Choose a deal", centre, new Vector2(0f, 96f), new Vector2(400f, 36f), 26f, bold: true,
            color: PanelKit.Gold);
        // The upper limit is read from DealShuffle, so the hint follows a change of LastNumber.
        PanelKit.Text(ui, "ChooseDealHint", panel, $"Type a deal number from 1 to {DealShuffle.Spaced(DealShuffle.LastNumber)}", centre,
            new Vector2(0f, 62f), new Vector2(400f, 20f), 14f, color: PanelKit.Muted);
        var box = PanelKit.Element(ui, SceneNames.ChooseDealField, panel, centre, centre, new Vector2(0f, 22f), new Vector2(300f, 44f));
        PanelKit.Face(box, new Color(0f, 0f, 0f, 0.4f), 8f, PanelKit.Edge);
        dialog.field = PanelKit.Text(ui, "ChooseDealFieldText", box, "|", centre, Vector2.Zero, new Vector2(280f, 36f), 24f, bold: true)
            .GetComponent<Label>();
        dialog.message = PanelKit.Text(ui, SceneNames.ChooseDealMessage, panel, "", centre, new Vector2(0f, -18f), new Vector2(400f, 22f), 15f,
            color: PanelKit.Gold).GetComponent<Label>();
        // The three buttons are 120 wide and stand 130 apart, which leaves 10 units between
        // neighbours.
        var play = PanelKit.MakeButton(ui, SceneNames.ChooseDealPlay, panel, "Play", "Deal this number (Enter)", centre, new Vector2(-130f, -76f),
            new Vector2(120f, 44f), PanelKit.Gold, 20f, captionColor: PanelKit.Ink);
        play.Clicked.AddListener(static () => ChooseDealDialog.Instance?.Play());
        var random = PanelKit.MakeButton(ui, SceneNames.ChooseDealRandom, panel, "Random", "Put a number drawn at random in the field", centre,
            new Vector2(0f, -76f), new Vector2(120f, 44f), PanelKit.ButtonFace, 20f);
        random.Clicked.AddListener(static () => ChooseDealDialog.Instance?.Random());
        var close = PanelKit.MakeButton(ui, SceneNames.ChooseDealClose, panel, "Close", "Back to the game (Esc)", centre, new Vector2(130f, -76f),
            new Vector2(120f, 44f), PanelKit.ButtonFace, 20f);
        close.Clicked.AddListener(static () => ChooseDealDialog.Instance?.Close());
    }
}
