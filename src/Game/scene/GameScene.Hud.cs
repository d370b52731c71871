using System.Numerics;
using Engine;

public static partial class GameScene
{
    /// <summary>Height of the strip above the tableau that holds the scoreboard and tool bar.</summary>
    public const float HudHeight = 58f;

    /// <summary>The bar along the top edge that holds the scoreboard and the tool bar; the
    /// table's layout stretches it across the window.</summary>
    public const string HudBarName = "Hud";

    /// <summary>The play menu's place when shown, and where it waits off the left edge: low enough
    /// that its top stays below the top row of cards, which can be played while it is up.</summary>
    public static readonly Vector2 MenuShown = new(0f, -74f);
    public static readonly Vector2 MenuHidden = new(-640f, -74f);

    /// <summary>Seconds the play menu takes to slide in or out.</summary>
    public const float MenuSlide = 0.35f;

    private static readonly Color HudBar = new(0f, 0f, 0f, 0.28f);
    private static readonly Color ButtonFace = new(0.12f, 0.3f, 0.2f, 0.92f);
    private const float ButtonRadius = 8f;
    private static readonly Color MenuFace = new(0.06f, 0.17f, 0.12f, 0.94f);
    private static readonly Color PlayFace = new(0.85f, 0.62f, 0.16f, 1f);
    private static readonly Color Muted = new(1f, 1f, 1f, 0.7f);

    // Scoreboard, tool bar and play menu.
    private static void BuildHud(SceneContext ctx)
    {
        var ui = ctx.Scene.Ui;

        var controllerObject = ctx.Scene.CreateEmpty("Uicontroler");
        var controller = controllerObject.AddComponent<Uicontroler>();
        ctx.Controller = controller;

        var bar = PanelKit.Element(ui, HudBarName, null, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero,
            new Vector2(Canvas.ReferenceWidth, HudHeight));
        var barFace = bar.AddComponent<Image>();
        barFace.Color = HudBar;
        barFace.StopsPresses = false;

        BuildScoreboard(ctx, bar);
        BuildToolBar(ctx, bar, controller);
        BuildPlayMenu(ctx, controller);
    }

    private static void BuildScoreboard(SceneContext ctx, SceneObject bar)
    {
        var ui = ctx.Scene.Ui;
        var board = ui.CreateElement("Scoreboard", bar);
        PanelKit.Place(board, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(360f, HudHeight));
        var info = board.AddComponent<GameInfo>();
        ctx.Scoreboard = info;

        info.scoreObj = Text(ui, SceneNames.TextScore, board, "Score : 0", new Vector2(0f, 0f), 150f, 22f, TextAlign.Left, bold: true);
        Text(ui, "CaptionTime", board, "Time", new Vector2(160f, 11f), 110f, 13f, TextAlign.Left, color: Muted);
        info.countTime = Text(ui, SceneNames.TextTime, board, ClockText.Format(0, 0, 0), new Vector2(160f, -8f), 110f, 19f, TextAlign.Left);
        Text(ui, "CaptionMove", board, "Moves", new Vector2(275f, 11f), 80f, 13f, TextAlign.Left, color: Muted);
        info.countMove = Text(ui, SceneNames.TextMove, board, "0", new Vector2(275f, -8f), 80f, 19f, TextAlign.Left);
    }

    private static void BuildToolBar(SceneContext ctx, SceneObject bar, Uicontroler controller)
    {
        var ui = ctx.Scene.Ui;
        var tools = ui.CreateElement(SceneNames.ToolBar, bar);
        var entries = new (string Name, string Caption, string Tooltip, Action Click)[]
        {
            (SceneNames.ButtonMenu, "Menu", "Open or close the play menu (M)", controller.ShowPanelMenuPlay),
            (SceneNames.ButtonUndo, "Undo", "Take back the last move (Ctrl+Z)", static () => UndoHistory.Instance?.Undo()),
            (SceneNames.ButtonRedo, "Redo", "Make the move taken back again (Ctrl+Y)", static () => UndoHistory.Instance?.Redo()),
            (SceneNames.ButtonHint, "Hint", "Show the moves that can be made, or the solver's next one when the tableau has none (H)", controller.ButtonHint),
            (SceneNames.ButtonSettings, "Settings", "Table colour, sound, one-tap moves, draw three, winnable deals, pause when inactive, fast animations, scoring, gamepad rumble (S)",
                static () => SettingControl.Instance?.SettingIn()),
            (SceneNames.ButtonShow, ButtonShow.CaptionHide, ButtonShow.TooltipHide, controller.BtnShow),
            (SceneNames.ButtonExit, "Exit", "Leave the game (Esc)", controller.ButtonExit),
        };
        const float width = 61f, gap = 4f;
        PanelKit.Place(tools, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10f, 0f),
            new Vector2(entries.Length * width + (entries.Length - 1) * gap, 40f));

        for (int k = 0; k < entries.Length; k++)
        {
            var e = entries[k];
            var button = PanelKit.MakeButton(ui, e.Name, tools, e.Caption, e.Tooltip, new Vector2(0f, 0.5f), new Vector2(k * (width + gap), 0f),
                new Vector2(width, 40f), ButtonFace, 15f, radius: ButtonRadius, pivot: new Vector2(0f, 0.5f));
            button.Clicked.AddListener(e.Click);
        }
    }

    private static void BuildPlayMenu(SceneContext ctx, Uicontroler controller)
    {
        var ui = ctx.Scene.Ui;
        var centre = new Vector2(0.5f, 0.5f);
        // Play first and largest, then the other ways into a game, each a row below the last.
        var entries = new (string Name, string Caption, string Tooltip, Action Click)[]
        {
            (SceneNames.ButtonPlay, "Play", "Deal a new game (N)", controller.ButtonPlay),
            (SceneNames.ButtonLoadGame, "Load game", "Continue the game saved when you last left (L)", controller.ButtonLoadGame),
            (SceneNames.ButtonRestart, "Restart this deal", "Deal the same cards again from the start (R)", controller.ButtonRestart),
            (SceneNames.ButtonChooseDeal, "Choose deal...", "Play a deal by its number (D)", static () => ChooseDealDialog.Instance?.Open()),
            (SceneNames.ButtonStatistics, "Statistics", "Games, wins, streaks, best times and the last games (T)",
                static () => StatisticsPage.Instance?.Open()),
        };
        const float row = 46f, playHeight = 48f, top = 64f;
        float height = top + playHeight + (entries.Length - 1) * row + 22f;
        var panel = PanelKit.Element(ui, SceneNames.PanelMenuPlay, null, centre, centre, MenuShown, new Vector2(320f, height));
        PanelKit.Face(panel, MenuFace, 14f, PanelKit.Edge);

        var anim = panel.AddComponent<Animator>();
        anim.AddState(PanelMenuControl.StateIn, Slide(MenuShown, Ease.OutCubic, showFirst: true));
        anim.AddState(PanelMenuControl.StateOut, Slide(MenuHidden, Ease.InOutQuad, hideAtEnd: true));
        panel.AddComponent<PanelMenuControl>();

        Text(ui, "MenuTitle", panel, "Solitaire", new Vector2(0f, height / 2f - 39f), 280f, 30f, TextAlign.Center, bold: true);
        float y = height / 2f - top - playHeight / 2f;
        for (int k = 0; k < entries.Length; k++)
        {
            var e = entries[k];
            bool play = k == 0;
            var button = PanelKit.MakeButton(ui, e.Name, panel, e.Caption, e.Tooltip, centre, new Vector2(0f, y),
                new Vector2(220f, play ? playHeight : 40f), play ? PlayFace : ButtonFace, play ? 22f : 18f, radius: ButtonRadius);
            button.Clicked.AddListener(e.Click);
            y -= play ? playHeight / 2f + 6f + 20f : row;
        }

        // How to play shares the last row with the statistics, so the menu keeps its height and
        // leaves the top row of cards free.
        const float half = 108f, apart = 56f;
        var statistics = ctx.Scene.Find(SceneNames.ButtonStatistics);
        if (statistics == null) return;
        var rect = statistics.GetComponent<UiRect>()!;
        float lastY = rect.AnchoredPosition.Y;
        rect.AnchoredPosition = new Vector2(-apart, lastY);
        rect.Size = new Vector2(half, rect.Size.Y);
        var caption = statistics.Transform.GetChild(0).Owner;
        caption.GetComponent<UiRect>()!.Size = rect.Size;
        caption.GetComponent<Label>()!.FontSize = 16f;
        var help = PanelKit.MakeButton(ui, SceneNames.ButtonHelp, panel, "How to play", "The rules, the controls and the scoring (F1)", centre,
            new Vector2(apart, lastY), new Vector2(half, 40f), ButtonFace, 16f, radius: ButtonRadius);
        help.Clicked.AddListener(static () => HelpPage.Instance?.Open());
    }

    /// <summary>A clip that slides a panel from wherever it stands to <paramref name="to"/>.
    /// Sliding in shows the panel first; sliding out hides it at the end, so nothing of it can
    /// be pressed in the margins beside the table while it is away.</summary>
    private static AnimationClip Slide(Vector2 to, Ease ease, bool showFirst = false, bool hideAtEnd = false)
    {
        // Kept by the clip between samples, and each clip has its own. Only a sample at t <= 0
        // refreshes it, so a run has to begin with one; otherwise it would slide from the place
        // the previous run started at.
        var from = Vector2.Zero;
        return new AnimationClip(MenuSlide,
            (obj, t) =>
            {
                var r = obj.GetComponent<UiRect>();
                if (r == null) return;
                if (t <= 0f)
                {
                    from = r.AnchoredPosition;
                    if (showFirst) obj.SetActive(true);
                }
                // A menu sent back while at x = -200 slides in from -200 and stands at -100 when t
                // is 0.5, with no jump to either end.
                r.AnchoredPosition = Vector2.Lerp(from, to, t);
            },
            hideAtEnd ? static obj => obj.SetActive(false) : null,
            ease);
    }

    /// <summary>
    /// The box is the font size plus 6 high, so 28 for the score's 22. One point serves as both the
    /// anchor and the spot the box is placed by, so a score that gains digits grows to the right
    /// and keeps its left end.
    /// </summary>
    private static SceneObject Text(Canvas ui, string name, SceneObject parent, string text, Vector2 at, float width, float size,
        TextAlign align, bool bold = false, Color? color = null)
    {
        // Texts stand from their left end, centred ones from their middle.
        var side = align == TextAlign.Center ? new Vector2(0.5f, 0.5f) : new Vector2(0f, 0.5f);
        return PanelKit.Text(ui, name, parent, text, side, at, new Vector2(width, size + 6f), size, bold, color, align, side);
    }
}
