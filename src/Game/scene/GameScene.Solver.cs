using System.Numerics;
using Engine;

public static partial class GameScene
{
    /// <summary>Size of the lost banner, along the foot of the canvas.</summary>
    public static readonly Vector2 LostBannerSize = new(600f, 58f);

    /// <summary>The lost banner and the solver's note, made with the panels before the settings
    /// and the dialogs: a dialog's dimming covers them as it covers the table, and the focus ring,
    /// made after everything, draws over the banner's buttons.</summary>
    private static void BuildSolverStrips(SceneContext ctx)
    {
        var scene = ctx.Scene;
        var ui = scene.Ui;
        var bottom = new Vector2(0.5f, 0f);
        var root = PanelKit.Element(ui, SceneNames.LostBanner, null, bottom, bottom, new Vector2(0f, 40f), LostBannerSize);
        // The table now reaches the window's bottom edge: the cards under the banner's words stay
        // playable, only its buttons take presses.
        PanelKit.Face(root, new Color(0.05f, 0.1f, 0.08f, 0.86f), 12f, PanelKit.Edge).StopsPresses = false;
        var left = new Vector2(0f, 0.5f);
        PanelKit.Text(ui, "LostBannerText", root, LostBanner.LostText, left, new Vector2(180f, 9f),
            new Vector2(340f, 24f), 16f, bold: true, align: TextAlign.Left);
        PanelKit.Text(ui, "LostBannerNote", root, LostBanner.LostNote, left, new Vector2(180f, -12f),
            new Vector2(340f, 18f), 12f, color: PanelKit.Muted, align: TextAlign.Left);
        var undo = PanelKit.MakeButton(ui, SceneNames.LostBannerUndo, root, "Undo", "Take moves back to a table that can still be won",
            left, new Vector2(430f, 0f), new Vector2(136f, 40f), PanelKit.ButtonFace, 14f);
        undo.Clicked.AddListener(static () => SolverWatch.Instance?.UndoToWinnable());
        var fresh = PanelKit.MakeButton(ui, SceneNames.LostBannerNewGame, root, "New game", "Deal a new game", left,
            new Vector2(548f, 0f), new Vector2(88f, 40f), PanelKit.Gold, 14f, captionColor: PanelKit.Ink);
        fresh.Clicked.AddListener(static () => Uicontroler.Instance?.ButtonPlay());
        var banner = root.AddComponent<LostBanner>();
        banner.undoCaption = scene.Find(SceneNames.LostBannerUndo + "Caption")?.GetComponent<Label>();
        banner.undoButton = undo;
        root.SetActive(false);

        var note = PanelKit.Element(ui, SceneNames.SolverNote, null, bottom, bottom, new Vector2(0f, 108f), new Vector2(520f, 34f));
        PanelKit.Face(note, new Color(0.05f, 0.1f, 0.08f, 0.8f), 10f, Color.Clear);
        PanelKit.Text(ui, "SolverNoteText", note, "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 28f), 14f);
        note.SetActive(false);
    }

    // The background solver, what it tells the player, and the draw-three waste fan.
    private static void BuildSolver(SceneContext ctx)
    {
        var scene = ctx.Scene;
        ctx.Table.Owner.AddComponent<WasteFan>();

        var root = scene.Find(SceneNames.LostBanner)!;
        var banner = root.GetComponent<LostBanner>()!;
        // The focus is made after the banner, so the banner joins it here. Its buttons come round with the tool bar's
        // under Tab; the arrows stay with the table, since the banner blocks nothing but itself.
        scene.Find(SceneNames.KeyboardControl)?.GetComponent<KeyboardFocus>()?.AddBarStrip(root);

        var watch = scene.CreateEmpty("SolverWatch").AddComponent<SolverWatch>();
        watch.banner = banner;
        watch.Owner.AddComponent<WinnableDeals>();

        // An always-active owner, so the note's own frame can put it away after its seconds.
        var noteControl = watch.Owner.AddComponent<SolverNote>();
        var note = scene.Find(SceneNames.SolverNote)!;
        noteControl.label = scene.Find("SolverNoteText")?.GetComponent<Label>();
        noteControl.box = note;
    }
}
