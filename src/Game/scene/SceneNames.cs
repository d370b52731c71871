/// <summary>
/// Names of the scene objects that players (and tests and tools) reach: buttons and panels.
/// Each part of the scene builder adds the names it creates.
/// </summary>
public static class SceneNames
{
    // Tool bar and play menu.
    public const string ButtonPlay = "ButtonPlay";
    /// <summary>
    /// Constants are copied into the code that uses them at compile time, so changing a text here
    /// means rebuilding every assembly that refers to it. A name that matches no object does not
    /// throw in ScenePlayer.Click, which just returns false.
    /// </summary>
    public const string ButtonLoadGame = "ButtonLoadGame";
    public const string ButtonMenu = "ButtonMenu";
    public const string ButtonHint = "ButtonHint";
    public const string ButtonSettings = "ButtonSettings";
    public const string ButtonExit = "ButtonExit";
    public const string ButtonShow = "ButtonShow";
    /// <summary>The settings' button that switches the arrangement of the piles.</summary>
    public const string ButtonLayout = "ButtonLayout";

    public const string ButtonUndo = "ButtonUndo";
    public const string ButtonRedo = "ButtonRedo";
    public const string PanelMenuPlay = "PanelMenuPlay";
    /// <summary>
    /// The layout reserves room for the bar by height, not by asking this object: TopBandFor scales
    /// GameScene.HudHeight by the smaller of the window's two canvas ratios, and the top row of
    /// piles starts under that band.
    /// </summary>
    public const string ToolBar = "ToolBar";

    // The stock's count of cards left and its recycle mark.
    public const string StockCount = "StockCount";
    public const string StockRecycle = "StockRecycle";

    // Scoreboard texts.
    public const string TextScore = "TextScore";
    public const string TextTime = "TextTime";
    public const string TextMove = "TextMove";

    // Dialogs and panels.
    public const string DialogExit = "DialogExit";
    /// <summary>
    /// Click finds a control by its name alone, with no parent given, so the answers carry their
    /// dialog's name to tell one Yes from another.
    /// </summary>
    public const string DialogExitYes = "DialogExitYes";
    public const string DialogExitNo = "DialogExitNo";
    public const string DialogAbandon = "DialogAbandon";
    public const string DialogAbandonYes = "DialogAbandonYes";
    public const string DialogAbandonNo = "DialogAbandonNo";
    public const string DialogWin = "DialogWin";
    public const string DialogWinNewGame = "DialogWinNewGame";
    public const string DialogWinMenu = "DialogWinMenu";
    /// <summary>
    /// The text differs from the constant's name, unlike the others here, so a search for the
    /// object must use DialogAutoComplete.
    /// </summary>
    public const string DialogAuto = "DialogAutoComplete";
    public const string DialogAutoYes = "DialogAutoYes";
    public const string DialogAutoNo = "DialogAutoNo";
    public const string Notice = "Notice";
    public const string NoticeText = "NoticeText";
    public const string StoreNotices = "StoreNotices";
    public const string PanelSetting = "PanelSetting";
    public const string ButtonSettingClose = "ButtonSettingClose";
    public const string ToggleSound = "ToggleSound";
    /// <summary>
    /// A second press counts within GameOptions.DoubleClickTime, which falls back to 0.5 s for
    /// none, zero, a negative or anything above 5. ScenePlayer.DoubleTap presses again after 6
    /// frames, or 0.1 s.
    /// </summary>
    public const string ToggleDoubleClick = "ToggleDoubleClick";
    public const string ToggleDrawThree = "ToggleDrawThree";
    public const string LostBanner = "LostBanner";
    public const string SolverNote = "SolverNote";
    public const string LostBannerUndo = "LostBannerUndo";
    public const string LostBannerNewGame = "LostBannerNewGame";
    public const string ToggleWinnableOnly = "ToggleWinnableOnly";

    public const string TogglePauseInactive = "TogglePauseInactive";
    public const string ToggleFastAnimations = "ToggleFastAnimations";
    public const string ToggleRumble = "ToggleRumble";
    /// <summary>
    /// The three background buttons match SpriteNames.BackgroundCount, whose pictures run from bg_0
    /// to bg_2. A fourth needs the count raised too, or Background(3) is out of range and
    /// BackgroundIndex gives -1 for bg_3.
    /// </summary>
    public const string ButtonBgGreen = "ButtonBgGreen";
    public const string ButtonBgBlue = "ButtonBgBlue";
    public const string ButtonBgPink = "ButtonBgPink";
    /// <summary>
    /// The scene's start steps raise the loading screen, so ScenePlayer runs them in its
    /// constructor; otherwise a wait on MyStatic.isLoad could end before the screen was up.
    /// </summary>
    public const string PanelLoad = "PanelLoad";
    public const string LoadSkip = "LoadSkip";

    // The How to play page and its way in from the play menu.
    public const string PanelHelp = "PanelHelp";
    public const string HelpClose = "HelpClose";
    public const string ButtonHelp = "ButtonHelp";

    // Keyboard, undo and statistics.
    public const string KeyboardControl = "KeyboardControl";
    public const string PadStrip = "PadStrip";
    public const string PadStripText = "PadStripText";
    public const string TableFocusRing = "TableFocusRing";
    public const string ControlFocusRing = "ControlFocusRing";
    /// <summary>
    /// The order of names here has no effect on the game: frame steps follow the order in which
    /// GameScene.Build creates the objects.
    /// </summary>
    public const string UndoHistory = "UndoHistory";
    public const string StatisticsWatcher = "StatisticsWatcher";
    public const string DealLine = "DealLine";
    public const string DealAtStart = "DealAtStart";
    public const string ButtonChooseDeal = "ButtonChooseDeal";
    public const string ButtonRestart = "ButtonRestart";
    public const string ButtonStatistics = "ButtonStatistics";
    public const string ButtonScoring = "ButtonScoring";
    public const string PanelStatistics = "PanelStatistics";
    public const string StatisticsClose = "StatisticsClose";
    public const string StatisticsReset = "StatisticsReset";
    public const string StatisticsDraw = "StatisticsDraw";
    public const string StatisticsScoring = "StatisticsScoring";
    public const string StatisticsCumulative = "StatisticsCumulative";
    public const string StatisticsChart = "StatisticsChart";
    public const string DialogChooseDeal = "DialogChooseDeal";
    public const string ChooseDealField = "ChooseDealField";
    public const string ChooseDealMessage = "ChooseDealMessage";
    public const string ChooseDealPlay = "ChooseDealPlay";
    public const string ChooseDealRandom = "ChooseDealRandom";
    public const string ChooseDealClose = "ChooseDealClose";
    public const string DialogWinStatistics = "DialogWinStatistics";
    public const string SettingStatistics = "SettingStatistics";

    // Hints.
    public const string HintControl = "HintControl";
    /// <summary>
    /// Names the scene object, while SpriteNames.HintBackdrop (hint_backdrop) names its picture.
    /// Both are plain strings, so the compiler will not catch one used for the other.
    /// </summary>
    public const string HintBackdrop = "HintBackdrop";
}
