using Solitaire.Dialogs;

namespace Game.Tests.TableChecks;

/// <summary>
/// Every gate of <see cref="TableGates"/> in every state of the game that one of them asks
/// about: the states are the rows, the gates the columns, and a cell is what the gate answers
/// there (x yes, . no). A change to one composition shows as the cells it moves.
/// </summary>
public class GatesTests
{
    private const string Layout = "t1=5S | 10C 9H; t3=KD; f1=AH 2H; w=4D 6D; s=7C 8C";

    /// <summary>The columns, in the order of the cells, each with the short name that heads it below.</summary>
    private static readonly (string Short, string Name, Func<TableFixture, bool> Gate)[] Gates =
    {
        ("TS", "TableStill", t => TableGates.TableStill(t.Table)),
        ("TR", "TableAtRest", t => TableGates.TableAtRest(t.Table)),
        ("DM", "DealMovesAtRest", t => TableGates.DealMovesAtRest(t.Table)),
        ("Pi", "PileAtRest", t => TableGates.PileAtRest(t.List("t1"))),
        ("Id", "TableIdle", t => TableGates.TableIdle(t.Table)),
        ("Ph", "PointerHoldsCard", t => TableGates.PointerHoldsCard(t.Scene)),
        ("Pm", "PlayerMayMoveCards", t => TableGates.PlayerMayMoveCards(t.Table)),
        ("Kl", "KeysMayLiftCard", t => TableGates.KeysMayLiftCard(t.Table)),
        ("Ks", "KeysMayTurnStock", t => TableGates.KeysMayTurnStock(t.Table)),
        ("Un", "UndoMayRun", t => TableGates.UndoMayRun(t.Table, UndoHistory.Instance!)),
        ("Wd", "TableWrittenDown", t => TableGates.TableWrittenDown(t.Table, UndoHistory.Instance!)),
        ("Sw", "SolverMayWatch", t => TableGates.SolverMayWatch(t.Table)),
        ("Md", "MenuMayDeal", _ => TableGates.MenuMayDeal),
        ("Lk", "MayLookAtTable", _ => TableGates.MayLookAtTable),
        ("Mo", "MenuMayOpen", _ => TableGates.MenuMayOpen(Uicontroler.Instance!)),
        ("Tb", "ToolBarMayTuck", _ => TableGates.ToolBarMayTuck),
        ("Rs", "TableMayRestore", t => TableGates.TableMayRestore(t.Table)),
        ("Ex", "ExitMayOpen", t => TableGates.ExitMayOpen(Uicontroler.Instance!, t.Table)),
        ("Fi", "Finishing", _ => TableGates.Finishing),
        ("Wa", "WinMayDealAgain", _ => TableGates.WinMayDealAgain),
        ("Wm", "WinMayGoToMenu", _ => TableGates.WinMayGoToMenu),
        ("Ly", "LayoutMayPlaceCards", t => TableGates.LayoutMayPlaceCards(t.Table)),
        ("Cv", "TableCovered", _ => TableGates.TableCovered),
        ("Dl", "DealtAndLanded", t => TableGates.DealtAndLanded(t.Table)),
        ("Ab", "DealWouldAbandonGame", t => TableGates.DealWouldAbandonGame(t.Table)),
    };

    /// <summary>A state: what is raised over a dealt table at rest with a move played, and the
    /// cells of the gates there.</summary>
    public sealed record State(string Name, Action<TableFixture> Raise, string Cells)
    {
        public override string ToString() => Name;
    }

    // The cells, column by column:                   TS TR DM Pi Id Ph Pm Kl Ks Un Wd Sw Md Lk Mo Tb Rs Ex Fi Wa Wm Ly Cv Dl Ab
    private static readonly State[] Fixed =
    {
        new("a dealt table at rest", _ => { },         "x  x  x  x  x  .  x  x  x  x  x  x  x  x  x  x  x  x  .  x  x  x  .  x  x"),
        new("the loading screen", _ => MyStatic.isLoad = true,
                                                        "x  x  x  x  x  .  x  .  x  .  x  x  .  .  .  .  x  x  .  .  .  x  x  x  x"),
        new("the deal's cards going out", _ => GameManager.isChiaBai = true,
                                                        "x  x  x  x  .  .  x  .  .  .  x  .  .  .  .  .  .  .  .  .  .  x  .  .  ."),
        new("a deal about to send its first card", t => t.Table.ChiaBai(),
                                                        "x  x  x  x  .  .  x  .  .  .  x  .  x  x  x  x  .  .  .  x  x  x  .  .  ."),
        new("a new deal's cards landing", _ => GameManager.isNewCreateGame = true,
                                                        "x  x  x  x  x  .  x  .  x  .  x  x  x  x  x  x  x  .  .  x  x  x  .  .  x"),
        new("auto-complete", _ => GameManager.isAutoCompolete = true,
                                                        "x  x  x  x  .  .  .  .  .  .  x  .  .  .  .  x  .  .  .  x  .  x  .  x  x"),
        new("the game won", t => { MyStatic.isGameover = true; t.Table.isGameWon = true; },
                                                        "x  x  x  x  x  .  .  .  .  .  x  .  x  x  x  x  x  .  x  x  x  .  .  x  ."),
        new("the won cards flying off", _ => GameManager.isLock = true,
                                                        "x  x  x  x  x  .  x  .  x  .  x  x  .  x  x  x  .  .  x  .  .  .  .  x  x"),
        new("the win dialog", t => { MyStatic.isShowPanelWin = true; DialogWin.Instance!.isShow = true; },
                                                        "x  x  x  x  x  .  x  .  x  .  x  x  .  .  .  .  x  .  .  x  x  x  x  x  x"),
        new("the exit dialog", _ => { MyStatic.isShowPanelExit = true; DialogExitGame.Instance!.isShow = true; },
                                                        "x  x  x  x  x  .  x  x  x  .  x  x  x  x  .  x  x  x  .  x  x  x  x  x  x"),
        new("the play menu", _ => MyStatic.isShowPanelPlay = true,
                                                        "x  x  x  x  x  .  x  x  x  x  x  x  x  x  x  x  x  .  .  x  x  x  .  x  x"),
        new("the settings", _ => Uicontroler.Instance!.isShowPanelSetting = true,
                                                        "x  x  x  x  x  .  x  x  x  x  x  x  x  x  .  x  x  .  .  x  x  x  .  x  x"),
        new("the statistics page", _ => StatisticsPage.Instance!.isShow = true,
                                                        "x  x  x  x  x  .  x  x  x  x  x  x  x  x  x  x  x  x  .  x  x  x  x  x  x"),
        new("the offer to finish", _ => DialogAutoCompolete.Instance!.Owner.SetActive(true),
                                                        "x  x  x  x  x  .  x  x  x  .  x  x  x  x  x  x  x  x  .  x  x  x  .  x  x"),
        new("the offer to finish answered yes", _ => DialogAutoCompolete.Instance!.isYes = true,
                                                        "x  x  x  x  x  .  x  x  x  x  x  x  x  x  x  x  x  .  x  x  x  x  .  x  x"),
        new("a deck not yet dealt out", t => t.Table.listQuanBai.Add(t.Obj("KD")),
                                                        ".  .  x  x  x  .  x  .  x  .  .  x  x  x  x  x  x  x  .  x  x  x  .  .  x"),
        new("the undo history waiting to write the table down", _ => UndoHistory.Instance!.StartOver(),
                                                        "x  x  x  x  x  .  x  .  x  x  .  x  x  x  x  x  x  x  .  x  x  x  .  x  x"),
        new("a card in the pointer's hand", t => t.Harness.PressAt(t.At("9H")),
                                                        ".  .  .  x  x  x  x  .  .  .  .  x  x  x  x  x  x  x  .  x  x  x  .  x  x"),
        new("no game dealt yet", _ => GameManager.isStartGame = false,
                                                        "x  x  x  x  x  .  x  x  x  x  x  x  x  x  x  x  x  x  .  x  x  x  .  .  ."),
    };

    /// <summary>The cells of a card of the table in each motion of its own, by the kind of motion:
    /// every flag of <see cref="CardMotion"/> is a row (see <see cref="Motions"/>).</summary>
    private const string Flight =         ".  .  .  .  .  .  x  .  x  .  .  x  x  x  x  x  x  x  .  x  x  x  .  x  x";
    private const string FlightKeysLet =  ".  .  .  .  .  .  x  x  x  .  .  x  x  x  x  x  x  x  .  x  x  x  .  x  x";
    private const string DealFlight =     ".  .  x  .  .  .  x  .  x  .  .  x  x  x  x  x  x  x  .  x  x  x  .  x  x";
    private const string Turn =           "x  .  x  x  .  .  x  x  x  .  .  x  x  x  x  x  x  x  .  x  x  x  .  x  x";
    private const string FlownOff =       ".  .  .  .  x  .  x  .  x  .  .  x  x  x  x  x  x  x  .  x  x  x  .  x  x";

    private static string MotionCells(CardMotion flag) => flag switch
    {
        // The deal's own flights go on while a move made on landed piles is written down.
        CardMotion.Start => DealFlight,
        // A hint's slide and a glide do not keep the keys from the table.
        CardMotion.Hint or CardMotion.Slide => FlightKeysLet,
        _ when (CardMotions.Flying & flag) != 0 => Flight,
        _ when (CardMotions.Turning & flag) != 0 => Turn,
        CardMotion.MovePath => FlownOff,
        _ => throw new InvalidOperationException($"{flag}: say which gates a card in this motion closes"),
    };

    private static IEnumerable<State> Motions() =>
        Enum.GetValues<CardMotion>().Where(f => f != CardMotion.None)
            .Select(f => new State($"a card in motion {f}", t => SetMotion(t.Card("9H"), f), MotionCells(f)));

    /// <summary>Sets a motion through the design's property that names it.</summary>
    private static void SetMotion(QuanBai card, CardMotion flag)
    {
        var property = typeof(QuanBai).GetProperty("is" + flag);
        Assert.True(property != null, $"{flag} has no property is{flag}");
        property!.SetValue(card, true);
        Assert.Equal(flag, card.Motion);
    }

    public static TheoryData<State> States()
    {
        var data = new TheoryData<State>();
        foreach (var s in Fixed.Concat(Motions())) data.Add(s);
        return data;
    }

    [Theory]
    [MemberData(nameof(States))]
    public void Each_gate_answers_as_its_column_says_in_each_state(State state)
    {
        var t = TableFixture.Build(new GameHarness(), Layout);
        t.Harness.Step();
        // A game dealt, a move played, the play menu put away.
        GameManager.isStartGame = true;
        GameInfo.Instance!.move = 1;
        MyStatic.isShowPanelPlay = false;
        state.Raise(t);

        var cells = state.Cells.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(Gates.Length, cells.Length);
        var wrong = new List<string>();
        for (int k = 0; k < Gates.Length; k++)
        {
            bool open = Gates[k].Gate(t);
            if (open != (cells[k] == "x")) wrong.Add($"{Gates[k].Name} is {(open ? "yes" : "no")}");
        }
        Assert.True(wrong.Count == 0, $"{state.Name}: " + string.Join(", ", wrong));
    }
}
