/*
 * Builds what lies over the table: backgrounds, the tool bar's tuck-away slide, the notice line,
 * the settings panel, the dialogs and the loading screen. BuildPanels runs the builders in drawing
 * order, since elements made later on the canvas cover earlier ones. Each builder creates its
 * elements through PanelKit, then adds a control component and fills its fields with the labels,
 * buttons and toggles it works on. The tool bar must already exist, because BuildShowButton finds
 * it by name, and BuildLoading looks for the Uicontroler in the scene. Panels that slide take
 * their places and timing from the static fields at the top.
 */
using System.Numerics;
using Engine;
using Solitaire.Dialogs;

public static partial class GameScene
{
    /// <summary>Where the settings panel stands when open, and where it waits off the right edge.</summary>
    public static readonly Vector2 SettingShown = new(0f, -6f);
    /// <summary>
    /// BuildSettings subtracts SettingShown from this to get the slide's offset, here (640, 0).
    /// Both places need the same y for the panel to move level.
    /// </summary>
    public static readonly Vector2 SettingHidden = new(640f, -6f);

    /// <summary>Seconds the settings panel and the tool bar take to slide.</summary>
    public const float PanelSlide = 0.35f;

    /// <summary>How far the tool bar's buttons rise when tucked away: out past the top edge.</summary>
    public const float ToolBarRise = 64f;

    /// <summary>Size of the settings panel; the background buttons and their marker are placed
    /// from its lower left corner.</summary>
    public static readonly Vector2 SettingSize = new(366f, 472f);

    /// <summary>Marker places over the background buttons, in the settings panel's units.</summary>
    public static readonly Vector2[] BackgroundSpots = { new(59f, 321f), new(184f, 321f), new(306f, 321f) };

    // Dialogs, settings panel, loading screen, backgrounds.
    private static void BuildPanels(SceneContext ctx)
    {
        BuildBackgrounds(ctx);
        // Works on the bar and button that BuildToolBar made, so the HUD has to be built before
        // the panels.
        BuildShowButton(ctx);
        // Before the settings panel and the dialogs, so their dimming covers it as it covers the table.
        BuildNotice(ctx);
        BuildSolverStrips(ctx);
        // From here to the help page the order is the exact reverse of the topmost-first list in
        // BuildFocus. Move a builder and its line there must move too, or the keyboard focus and
        // the picture disagree about which panel is on top.
        BuildSettings(ctx);
        BuildAutoCompleteDialog(ctx);
        BuildWinDialog(ctx);
        BuildExitDialog(ctx);
        BuildStatisticsPage(ctx);
        BuildChooseDealDialog(ctx);
        BuildAbandonDialog(ctx);
        BuildHelp(ctx);
        // Last, so it covers everything else until it is done.
        BuildLoading(ctx);
    }

    /// <summary>
    /// Gives the background object its control and one table-sized sprite for each background
    /// index, 16 by 10 world units like the hint backdrop.
    /// </summary>
    private static void BuildBackgrounds(SceneContext ctx)
    {
        var bg = ctx.Background;
        var control = bg.AddComponent<BgControl>();
        var size = new Vector2(16f, 10f);
        control.listSp = Enumerable.Range(0, SpriteNames.BackgroundCount).Select(i => new Sprite(SpriteNames.Background(i), size)).ToArray();
        var renderer = bg.GetComponent<SpriteRenderer>();
        // The table starts on sprite 0, just as the settings marker starts on BackgroundSpots[0].
        // This needs BackgroundCount to be at least 1, as an empty array would throw here.
        if (renderer != null) renderer.Sprite = control.listSp[0];
    }

    /// <summary>The show button sits in the tool bar; it tucks the other tool bar buttons away
    /// (they rise out of view and fade) and brings them back, and its arrow turns over at the
    /// end of each slide.</summary>
    private static void BuildShowButton(SceneContext ctx)
    {
        var scene = ctx.Scene;
        var bar = scene.Find(SceneNames.ToolBar);
        var showObject = scene.Find(SceneNames.ButtonShow);
        var button = showObject?.GetComponent<Button>();
        // If the bar, the show button's object or its Button is missing, the tool bar stays as it
        // was built, with no slide and no ButtonShow.
        if (bar == null || showObject == null || button == null) return;

        // Make room on the button's right for the arrow.
        Label? captionLabel = null;
        // The caption is taken as child 0 before the arrow is added as a further child. With no
        // child, captionLabel stays null and ButtonShow gets no caption.
        if (showObject.Transform.ChildCount > 0)
        {
            var captionObject = showObject.Transform.GetChild(0).Owner;
            var caption = captionObject.GetComponent<UiRect>();
            if (caption != null) caption.AnchoredPosition += new Vector2(-7f, 0f);
            captionLabel = captionObject.GetComponent<Label>();
        }
        // Anchor and pivot are both on the right edge, so the arrow takes the space from 16 to 4
        // units inside it, beside the caption that has just moved 7 to the left.
        var arrowObject = PanelKit.Element(scene.Ui, "ButtonShowArrow", showObject, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f),
            new Vector2(-4f, 0f), new Vector2(12f, 14f));
        var arrowLabel = arrowObject.AddComponent<Label>();
        arrowLabel.Text = "\u25B2";
        arrowLabel.FontSize = 10f;
        arrowLabel.Bold = true;
        var arrow = arrowObject.GetComponent<UiRect>()!;
        arrow.LocalScale = new Vector2(ButtonShow.ArrowScale, ButtonShow.ArrowScale);

        // Collects the bar's other children as they are now. A button added to the bar after this
        // would not slide with the rest, and the show button is left out so it can still be
        // pressed to bring them back.
        var items = new List<SceneObject>();
        for (int i = 0; i < bar.Transform.ChildCount; i++)
        {
            var child = bar.Transform.GetChild(i).Owner;
            if (!ReferenceEquals(child, showObject) && child.GetComponent<UiRect>() != null) items.Add(child);
        }
        // As built, the bar is 58 high and its buttons 40, centred, so a button's lower edge is 49
        // units below the bar's top. A rise of 64 lifts that edge 15 units past it.
        var slide = new SlideGroup(items, new Vector2(0f, ToolBarRise));

        var anim = bar.AddComponent<Animator>();
        // Progress 1 is the raised end and 0 the resting place, so StateIn tucks the buttons away
        // and StateOut returns them. The settings panel's states run the other way round.
        anim.AddState(ButtonShow.StateIn, slide.Clip(1f, PanelSlide, Ease.InOutQuad, EndShow));
        anim.AddState(ButtonShow.StateOut, slide.Clip(0f, PanelSlide, Ease.OutCubic, EndShow));
        var show = bar.AddComponent<ButtonShow>();
        show.btnShow = button;
        show.arrow = arrow;
        show.caption = captionLabel;
        // Called once the caption field is set, so the component has a label to write to.
        show.WriteCaption();

        // The clips are made before ButtonShow is added to the bar, so the component is looked up
        // when a slide ends instead of being captured here.
        static void EndShow(SceneObject o) => o.GetComponent<ButtonShow>()?.SetShowButton();
    }

    /// <summary>
    /// Everything is placed from the panel's lower left corner. The rows use two columns centred on
    /// x 97 and 269, each 168 wide: they span 13 to 181 and 185 to 353, leaving equal margins of 13
    /// in the panel's 366.
    /// </summary>
    private static void BuildSettings(SceneContext ctx)
    {
        var ui = ctx.Scene.Ui;
        var panel = PanelKit.Element(ui, SceneNames.PanelSetting, null, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
            SettingHidden, SettingSize);
        PanelKit.Face(panel, PanelKit.PanelFace, 18f, PanelKit.Edge);

        var corner = new Vector2(0f, 0f);
        PanelKit.Text(ui, "SettingTitle", panel, "Settings", corner, new Vector2(183f, 440f), new Vector2(320f, 36f), 28f, bold: true);
        StatisticsText(ui, SceneNames.SettingStatistics, panel, corner, new Vector2(183f, 404f), new Vector2(346f, 22f));
        // The table's colour and, on the same line, its layout.
        PanelKit.Text(ui, "SettingTableCaption", panel, "Table colour", corner, new Vector2(97f, 364f), new Vector2(168f, 22f), 15f,
            color: PanelKit.Muted);

        // These arrays and BackgroundSpots are read with the same index, so entry i must mean the
        // same colour in all of them. A further colour needs an entry in each and a higher loop
        // bound.
        var names = new[] { SceneNames.ButtonBgGreen, SceneNames.ButtonBgBlue, SceneNames.ButtonBgPink };
        var captions = new[] { "Green", "Blue", "Pink" };
        var swatches = new[] { new Color(0.13f, 0.45f, 0.24f), new Color(0.16f, 0.45f, 0.72f), new Color(0.78f, 0.36f, 0.55f) };
        var handlers = new Action[]
        {
            static () => Uicontroler.Instance?.ButtonChoosenXanhLa(),
            static () => Uicontroler.Instance?.ButtonChoosenXanhDaTroi(),
            static () => Uicontroler.Instance?.ButtonChoosenHong(),
        };
        for (int i = 0; i < 3; i++)
        {
            var b = PanelKit.MakeButton(ui, names[i], panel, captions[i], "Use the " + captions[i].ToLowerInvariant() + " table",
                corner, BackgroundSpots[i], new Vector2(96f, 60f), swatches[i], 15f);
            b.Clicked.AddListener(handlers[i]);
        }

        // The marker: a bright frame with a tick over the chosen button; presses go through it.
        var marker = PanelKit.Element(ui, "SettingSelect", panel, corner, new Vector2(0.5f, 0.5f), BackgroundSpots[0], new Vector2(106f, 70f));
        var select = marker.AddComponent<Image>();
        // A clear fill leaves just the gold outline, so the button's colour and caption show
        // through. The frame is 10 units larger than the button each way and stands 5 outside it
        // on every side.
        select.Color = Color.Clear;
        select.Outline = PanelKit.Gold;
        select.CornerRadius = 12f;
        select.StopsPresses = false;
        var badge = PanelKit.Element(ui, "SettingSelectTick", marker, new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-6f, -6f),
            new Vector2(22f, 22f));
        var badgeFace = badge.AddComponent<Image>();
        badgeFace.Color = PanelKit.Gold;
        badgeFace.CornerRadius = 11f;
        badgeFace.StopsPresses = false;
        var tick = badge.AddComponent<Label>();
        tick.Text = "\u2713";
        tick.FontSize = 15f;
        tick.Bold = true;
        tick.Color = PanelKit.Ink;

        // Two switches a row, so the game's modes and the clock's pause fit beside sound and
        // one-tap moves.
        const float rowWidth = 168f, rowFont = 14f;
        // The sound, one-tap, pause and fast animation listeners ignore the value passed to them
        // and call a control instead. Draw three, winnable deals and rumble hand the new value
        // straight to SaveGame.
        var sound = PanelKit.ToggleRow(ui, SceneNames.ToggleSound, panel, "Sound", corner, new Vector2(97f, 248f), rowWidth, rowFont);
        sound.Changed.AddListener(static _ => Uicontroler.Instance?.ChoosenSound());
        var oneTap = PanelKit.ToggleRow(ui, SceneNames.ToggleDoubleClick, panel, "One-tap moves", corner, new Vector2(269f, 248f), rowWidth,
            rowFont);
        oneTap.Changed.AddListener(static _ => Uicontroler.Instance?.ChoosenDoubleClick());
        var drawThree = PanelKit.ToggleRow(ui, SceneNames.ToggleDrawThree, panel, "Draw three", corner, new Vector2(97f, 200f), rowWidth,
            rowFont);
        drawThree.Changed.AddListener(static on => SaveGame.SaveDrawThree(on));
        var winnable = PanelKit.ToggleRow(ui, SceneNames.ToggleWinnableOnly, panel, "Winnable deals", corner, new Vector2(269f, 200f),
            rowWidth, rowFont);
        winnable.Changed.AddListener(static on => SaveGame.SaveWinnableOnly(on));
        var pause = PanelKit.ToggleRow(ui, SceneNames.TogglePauseInactive, panel, "Pause when inactive", corner, new Vector2(97f, 152f),
            rowWidth, rowFont);
        pause.Changed.AddListener(static _ => SettingControl.Instance?.CheckPauseInactive());
        var fast = PanelKit.ToggleRow(ui, SceneNames.ToggleFastAnimations, panel, "Fast animations", corner, new Vector2(269f, 152f),
            rowWidth, rowFont);
        fast.Changed.AddListener(static _ => SettingControl.Instance?.CheckFastAnimations());

        // How new games are scored, one press to the next choice; and the page of the figures.
        var scoring = PanelKit.MakeButton(ui, SceneNames.ButtonScoring, panel, SettingControl.ScoringCaption(SaveGame.GetScoring()),
            "How new games are scored: Standard (5 a move, a point off a second), Vegas (money, limited passes) or Off", corner,
            new Vector2(97f, 104f), new Vector2(rowWidth, 40f), PanelKit.RowFace, rowFont);
        scoring.Clicked.AddListener(static () => SettingControl.Instance?.NextScoring());
        // The play menu already has a button named ButtonStatistics, and BuildPlayMenu looks it up
        // by that name. The suffix keeps the two names apart.
        var statistics = PanelKit.MakeButton(ui, SceneNames.ButtonStatistics + "Setting", panel, "Statistics...", "Open the statistics page (T)",
            corner, new Vector2(269f, 104f), new Vector2(rowWidth, 40f), PanelKit.RowFace, rowFont);
        statistics.Clicked.AddListener(static () => StatisticsPage.Instance?.Open());

        // One button says which arrangement of the piles is in use and switches to the other.
        var layout = PanelKit.MakeButton(ui, SceneNames.ButtonLayout, panel, SettingControl.LayoutCaption(TableArrangement.OneRow),
            "Switch between the one-row and the classic arrangement of the piles", corner, new Vector2(269f, 371f), new Vector2(rowWidth, 28f),
            PanelKit.RowFace, 13f);
        layout.Clicked.AddListener(static () => SettingControl.Instance?.SwitchLayout());

        // The gamepad's pulse shares the last row with Close.
        var rumble = PanelKit.ToggleRow(ui, SceneNames.ToggleRumble, panel, "Gamepad rumble", corner, new Vector2(269f, 42f), rowWidth,
            rowFont);
        rumble.Changed.AddListener(static on => SaveGame.SaveRumble(on));
        var close = PanelKit.MakeButton(ui, SceneNames.ButtonSettingClose, panel, "Close", "Close the settings", corner,
            new Vector2(97f, 42f), new Vector2(160f, 44f), PanelKit.Gold, 19f, captionColor: PanelKit.Ink);
        close.Clicked.AddListener(static () => Uicontroler.Instance?.ButtonSettingOut());

        // Home is the open place and progress 1 the hidden one, 640 units to the right. The group
        // starts at 1 because the panel was created at SettingHidden; StateIn then runs to 0 and
        // StateOut back to 1.
        var slide = new SlideGroup(new List<SceneObject> { panel }, SettingHidden - SettingShown, home: SettingShown, progress: 1f);
        var anim = panel.AddComponent<Animator>();
        anim.AddState(SettingControl.StateIn, slide.Clip(0f, PanelSlide, Ease.OutCubic, null));
        anim.AddState(SettingControl.StateOut, slide.Clip(1f, PanelSlide, Ease.InOutQuad, null));

        // Added after the controls exist, so its fields can be filled in one go. The toggles are
        // passed whole, since the component has to read or set their state.
        var control = panel.AddComponent<SettingControl>();
        control.checkSound = sound;
        control.checkDuobleClick = oneTap;
        control.checkDrawThree = drawThree;
        control.checkWinnableOnly = winnable;
        control.checkPauseInactive = pause;
        control.checkFastAnimations = fast;
        control.checkRumble = rumble;
        control.select = select;
        control.scoringCaption = scoring.Owner.Transform.GetChild(0).Owner.GetComponent<Label>();
        // This label is found by name, the button's name with "Caption" added, and not as child 0.
        // If the name is not found, the field is left null without an error.
        control.layoutCaption = ctx.Scene.Find(SceneNames.ButtonLayout + "Caption")?.GetComponent<Label>();
        panel.SetActive(false);
    }

    /// <summary>
    /// Unlike the other dialogs this one has no modal root. It is a single panel that starts at
    /// OutY, and the control gets its rectangle so it can move it into view. The texts and captions
    /// start empty and are the control's to fill.
    /// </summary>
    private static void BuildAutoCompleteDialog(SceneContext ctx)
    {
        var ui = ctx.Scene.Ui;
        var dialog = PanelKit.Element(ui, SceneNames.DialogAuto, null, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
            new Vector2(0f, DialogAutoCompolete.OutY), new Vector2(390f, 200f));
        PanelKit.Face(dialog, PanelKit.PanelFace, 18f, PanelKit.Gold);
        var centre = new Vector2(0.5f, 0.5f);
        var title = PanelKit.Text(ui, "DialogAutoTitle", dialog, "", centre, new Vector2(0f, 62f), new Vector2(350f, 38f), 30f, bold: true,
            color: PanelKit.Gold);
        var info = PanelKit.Text(ui, "DialogAutoInfo", dialog, "", centre, new Vector2(0f, 14f), new Vector2(350f, 48f), 19f);
        var (yes, no) = PanelKit.AnswerPair(ui, dialog, 88f, -58f, new Vector2(150f, 46f),
            (SceneNames.DialogAutoYes, "", "Finish the game by itself"), (SceneNames.DialogAutoNo, "", "Go on playing"));

        var control = dialog.AddComponent<DialogAutoCompolete>();
        control.txtTitler = title.GetComponent<Label>();
        control.txtInfo = info.GetComponent<Label>();
        control.btnYes = yes.Owner;
        control.btnNo = no.Owner;
        control.rectransform = dialog.GetComponent<UiRect>();
        dialog.SetActive(false);
    }

    /// <summary>
    /// The component goes on the modal root and the texts on the inner panel. Title, score, moves
    /// and times start empty, and DialogWin gets their labels.
    /// </summary>
    private static void BuildWinDialog(SceneContext ctx)
    {
        var ui = ctx.Scene.Ui;
        var (dialog, panel) = PanelKit.ModalRoot(ui, SceneNames.DialogWin, new Vector2(430f, 440f));
        var centre = new Vector2(0.5f, 0.5f);
        var title = PanelKit.Text(ui, "DialogWinTitle", panel, "", centre, new Vector2(0f, 178f), new Vector2(390f, 44f), 36f, bold: true,
            color: PanelKit.Gold);
        // How the score is made, a line each: the table's score, then each bonus with its reason.
        var lines = new List<(Label Reason, Label Points)>();
        // Rows start at 134 and step down by 24: 134, 110, 86, 62. The score line's top is at 41,
        // so four rows fit, the last one ending at 51; a fifth at 38 would run into it.
        for (int k = 0; k < DialogWin.ScoreLines; k++)
        {
            float y = 134f - k * 24f;
            var reason = PanelKit.Text(ui, "DialogWinLine" + k, panel, "", centre, new Vector2(-40f, y), new Vector2(290f, 22f), 16f,
                align: TextAlign.Left, color: PanelKit.Muted);
            // Reasons align left and points right, so the rows read as two columns with outer
            // edges at -185 and 185.
            var points = PanelKit.Text(ui, "DialogWinLine" + k + "Points", panel, "", centre, new Vector2(140f, y), new Vector2(90f, 22f), 16f,
                bold: true, align: TextAlign.Right);
            lines.Add((reason.GetComponent<Label>()!, points.GetComponent<Label>()!));
        }
        var score = PanelKit.Text(ui, "DialogWinScore", panel, "", centre, new Vector2(0f, 24f), new Vector2(390f, 34f), 27f, bold: true);
        var move = PanelKit.Text(ui, "DialogWinMove", panel, "", centre, new Vector2(0f, -14f), new Vector2(390f, 26f), 19f);
        var best = PanelKit.Text(ui, "DialogWinBestMove", panel, "", centre, new Vector2(0f, -42f), new Vector2(390f, 26f), 19f);
        var time = PanelKit.Text(ui, "DialogWinTime", panel, "", centre, new Vector2(0f, -70f), new Vector2(390f, 26f), 19f);
        StatisticsText(ui, SceneNames.DialogWinStatistics, panel, centre, new Vector2(0f, -104f), new Vector2(410f, 22f));
        var (newGame, menu) = PanelKit.AnswerPair(ui, panel, 98f, -164f, new Vector2(176f, 48f),
            (SceneNames.DialogWinNewGame, "New game", "Deal a new game"), (SceneNames.DialogWinMenu, "Menu", "Back to the table"));

        var control = dialog.AddComponent<DialogWin>();
        control.txtTitle = title.GetComponent<Label>();
        control.txtScore = score.GetComponent<Label>();
        control.txtMove = move.GetComponent<Label>();
        control.txtBestMove = best.GetComponent<Label>();
        control.txtTime = time.GetComponent<Label>();
        control.btnNewGame = newGame.Owner;
        control.btnMenu = menu.Owner;
        // The list runs from the top row to the bottom one, so index k is the row built at step k.
        control.scoreLines = lines;
    }

    /// <summary>A line of the player's statistics that keeps itself up to date.</summary>
    private static void StatisticsText(Canvas ui, string name, SceneObject parent, Vector2 anchor, Vector2 at, Vector2 size)
    {
        // StatisticsLine sits on the text's own object and gets its label, so the settings panel
        // and the win dialog each have an independent line and nothing needs to be handed back to
        // the caller.
        var o = PanelKit.Text(ui, name, parent, "", anchor, at, size, 14f, color: PanelKit.Muted);
        o.AddComponent<StatisticsLine>().label = o.GetComponent<Label>();
    }

    private static void BuildExitDialog(SceneContext ctx)
    {
        var (dialog, title, yes, no) = QuestionDialog(ctx.Scene.Ui, SceneNames.DialogExit, 400f, 360f, "DialogExitTitle",
            SceneNames.DialogExitYes, "Leave the game (it is saved)", SceneNames.DialogExitNo, "Go back to the game", 150f, 90f);
        var control = dialog.AddComponent<DialogExitGame>();
        control.title = title;
        // These fields hold scene objects, not Button components. BuildFocus gets the Button from
        // btnYes to use as the dialog's default control.
        control.btnYes = yes;
        control.btnNo = no;
    }

    /// <summary>A modal question with a title and two buttons: the gold one that acts on the
    /// left, the one that goes back on the right.</summary>
    private static (SceneObject Dialog, SceneObject Title, SceneObject Yes, SceneObject No) QuestionDialog(Canvas ui, string name,
        float width, float titleWidth, string titleName, string yesName, string yesTip, string noName, string noTip, float buttonWidth, float buttonX)
    {
        // The height is fixed at 220 and only the widths vary. No listeners or component are added
        // here: the caller puts its own control on the returned dialog and gives it the title and
        // buttons.
        var (dialog, panel) = PanelKit.ModalRoot(ui, name, new Vector2(width, 220f));
        var centre = new Vector2(0.5f, 0.5f);
        var title = PanelKit.Text(ui, titleName, panel, "", centre, new Vector2(0f, 40f), new Vector2(titleWidth, 70f), 23f, bold: true);
        // Captions are empty and only the tooltips are set, so the dialog's control has to supply
        // the words. The buttons stand at buttonX on either side of the centre, so 90 with a width
        // of 150 leaves 30 between them.
        var (yes, no) = PanelKit.AnswerPair(ui, panel, buttonX, -60f, new Vector2(buttonWidth, 46f), (yesName, "", yesTip), (noName, "", noTip));
        return (dialog, title, yes.Owner, no.Owner);
    }

    /// <summary>The line that tells the player what the game could not do: low over the table,
    /// under the settings panel and the dialogs, taking no clicks.</summary>
    private static void BuildNotice(SceneContext ctx)
    {
        var scene = ctx.Scene;
        var ui = scene.Ui;
        var root = PanelKit.Element(ui, SceneNames.Notice, null, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 14f),
            new Vector2(720f, 40f));
        var face = PanelKit.Face(root, new Color(0.06f, 0.18f, 0.12f, 0.94f), 12f, PanelKit.Gold);
        // The line can appear during play, so presses have to go through it to the table.
        face.StopsPresses = false;
        var line = PanelKit.Text(ui, SceneNames.NoticeText, root, "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 34f), 15f);
        var notice = root.AddComponent<Notice>();
        notice.face = face;
        notice.text = line.GetComponent<Label>();
        root.SetActive(false);

        // The notice hides itself between lines, so what drives it lives on an object that stays.
        var watcher = scene.CreateEmpty(SceneNames.StoreNotices).AddComponent<StoreNotices>();
        watcher.notice = notice;
    }

    private static void BuildAbandonDialog(SceneContext ctx)
    {
        // Wider than the exit question, with buttons of 160 at 95 either side, which keeps the
        // same gap of 30.
        var (dialog, title, yes, no) = QuestionDialog(ctx.Scene.Ui, SceneNames.DialogAbandon, 460f, 430f, "DialogAbandonTitle",
            SceneNames.DialogAbandonYes, "Give this game up and deal a new one", SceneNames.DialogAbandonNo, "Go back to this game (Esc)", 160f, 95f);
        var control = dialog.AddComponent<Solitaire.Dialogs.DialogAbandonGame>();
        control.title = title;
        control.btnYes = yes;
        control.btnNo = no;
    }

    private static void BuildLoading(SceneContext ctx)
    {
        var scene = ctx.Scene;
        var ui = scene.Ui;
        var panel = PanelKit.Element(ui, SceneNames.PanelLoad, null, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero,
            PanelKit.CanvasSize);
        panel.AddComponent<CoversCanvas>();
        // Alpha is 1, so nothing of the table shows through while the loading screen is up.
        panel.AddComponent<Image>().Color = new Color(0.04f, 0.14f, 0.09f, 1f);
        var centre = new Vector2(0.5f, 0.5f);
        PanelKit.Text(ui, "LoadTitle", panel, "Solitaire", centre, new Vector2(0f, 60f), new Vector2(500f, 70f), 56f, bold: true,
            color: PanelKit.Gold);
        PanelKit.Text(ui, "LoadSubtitle", panel, "Klondike", centre, new Vector2(0f, 14f), new Vector2(500f, 28f), 20f,
            color: PanelKit.Muted);

        const float barWidth = 340f;
        var track = PanelKit.Element(ui, "LoadBar", panel, centre, new Vector2(0.5f, 0.5f), new Vector2(0f, -36f), new Vector2(barWidth, 14f));
        PanelKit.Face(track, new Color(1f, 1f, 1f, 0.14f), 7f, Color.Clear);
        // Anchored and pivoted at the track's left end with zero width, so the bar starts empty
        // and grows to the right as its width is raised.
        var fill = PanelKit.Element(ui, "LoadBarFill", track, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 14f));
        PanelKit.Face(fill, PanelKit.Gold, 7f, Color.Clear);
        var text = PanelKit.Text(ui, "LoadText", panel, "", centre, new Vector2(0f, -70f), new Vector2(300f, 28f), 20f);
        var skip = PanelKit.Text(ui, SceneNames.LoadSkip, panel, LoadingControl.SkipText, centre, new Vector2(0f, -108f),
            new Vector2(420f, 24f), 16f, color: PanelKit.Muted);

        // Done before the check below, so the controller has the panel even when the loading
        // screen is turned off.
        var controller = scene.FindFirst<Uicontroler>(includeInactive: true);
        if (controller != null) controller.panelLoad = panel;

        // Without a loading screen the panel is only hidden, and neither LoadingControl nor
        // LoadingBar is created.
        if (!ctx.Options.LoadingScreen)
        {
            panel.SetActive(false);
            return;
        }
        var loading = panel.AddComponent<LoadingControl>();
        loading.textLoad = text.GetComponent<Label>();
        loading.skipLine = skip;
        loading.picturesReady = ctx.Options.PicturesReady;
        // LoadingBar takes its progress from the loading control and gets the track's own width as
        // the full length, so a change of barWidth keeps fill and track equal.
        var bar = panel.AddComponent<LoadingBar>();
        bar.source = loading;
        bar.fill = fill.GetComponent<UiRect>();
        bar.width = barWidth;
    }
}
