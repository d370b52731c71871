using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Autoplay;

/// <summary>
/// Plays each dealt game by the solver's moves, through the pointer as a player would: a tap on the
/// stock for a turn or a recycle, a drag for every other move. The table is read back after every
/// move and must be the position the solver's own model reached, card for card. A game the solver
/// calls winnable must be won through the real ending and win dialog; the others are dealt anew.
/// </summary>
public sealed class SolverBot
{
    private readonly Driver _d;
    private readonly TextWriter _output;
    private float _lastStockTap = -10f;

    public SolverBot(Driver driver, TextWriter output)
    {
        _d = driver;
        _output = output;
    }

    private GameManager Gm => _d.Table;

    /// <summary>Moves played in all games.</summary>
    public int Moves { get; private set; }

    /// <summary>Moves after which the table was not what the model expected.</summary>
    public int Mismatches { get; private set; }

    /// <summary>Solves the table as dealt and plays the solution; the verdict, and whether the
    /// game was won on the table.</summary>
    public (SolveVerdict Verdict, bool Won) PlayGame(int budget)
    {
        _d.WaitIdle();
        var model = SearchTable.FromSavedPiles(Gm.BuildSavedPiles(), Gm.DrawCount, out var why)
            ?? throw new InvalidOperationException("the dealt table cannot be read: " + why);
        var result = new Solver().Solve(model, budget);
        if (result.Verdict != SolveVerdict.Winnable) return (result.Verdict, false);

        bool offerAnswered = false;
        foreach (var plain in result.Moves)
        {
            if (MyStatic.isGameover) break;
            if (Gm.isShowAutoComplate && !offerAnswered)
            {
                // The game offers to finish by itself: that is the real ending too.
                offerAnswered = true;
                _d.Step(24);
                if (!_d.Click(SceneNames.DialogAutoYes)) Uicontroler.Instance?.AutoCompoleteYes();
                _d.WaitFor(() => !GameManager.isAutoCompolete && (MyStatic.isGameover || !Gm.isShowAutoComplate), 30f);
                break;
            }
            var move = plain;
            if (!Play(move))
            {
                _output.WriteLine($"  move {Moves} {move} could not be made on\n{model}");
                Mismatches++;
                return (result.Verdict, false);
            }
            Moves++;
            model.Apply(ref move);
            _d.WaitIdle();
            if (MyStatic.isGameover || GameManager.isAutoCompolete) continue;
            var seen = SearchTable.FromSavedPiles(Gm.BuildSavedPiles(), Gm.DrawCount, out _);
            if (seen == null || seen.ToString() != model.ToString())
            {
                Mismatches++;
                _output.WriteLine($"  after {move} the table is\n{seen}\nbut the model has\n{model}");
                return (result.Verdict, false);
            }
        }
        if (!MyStatic.isGameover && Gm.isShowAutoComplate && !offerAnswered)
        {
            _d.Step(24);
            if (!_d.Click(SceneNames.DialogAutoYes)) Uicontroler.Instance?.AutoCompoleteYes();
        }
        _d.WaitFor(() => MyStatic.isGameover, 30f);
        if (!MyStatic.isGameover) return (result.Verdict, false);
        _d.WaitFor(() => MyStatic.isShowPanelWin && !GameManager.isLock, 12f);
        var dialog = Solitaire.Dialogs.DialogWin.Instance;
        _d.WaitFor(() => dialog == null || !dialog.isLock, 2f);
        return (result.Verdict, MyStatic.isShowPanelWin);
    }

    private bool Play(SearchMove move)
    {
        switch (move.Kind)
        {
            case SearchMoveKind.StockTurn:
            case SearchMoveKind.Recycle:
            {
                // The stock drops a second tap that comes too quickly.
                float wait = _lastStockTap + 0.5f - _d.Scene.Clock.Time;
                if (wait > 0) _d.Step((int)Math.Ceiling(wait / Driver.Dt));
                int before = Gm.listUp.Count;
                _d.Tap(new Vector2(Gm.quanbaiUp.Transform.Position.X, Gm.quanbaiUp.Transform.Position.Y));
                _lastStockTap = _d.Scene.Clock.Time;
                return Gm.listUp.Count != before;
            }
        }
        if (!TableMoves.Locate(Gm, move, out var card, out var target, out _) || card == null) return false;
        var q = card.GetComponent<QuanBai>()!;
        // A second press on the same card soon after the first is a double tap, not a drag.
        float since = _d.Scene.Clock.Time - q.clickTime;
        if (since < q.clickDelta + 0.05f) _d.Step((int)Math.Ceiling((q.clickDelta + 0.05f - since) / Driver.Dt));
        var at = TableCards.Pos(q);
        // A card with cards on it is taken by its visible top strip, and lands as far off as it was taken.
        var grab = at + (card.Transform.ChildCount > 0 ? new Vector2(0f, 0.54f) : Vector2.Zero);
        int homeBefore = Home();
        int moveBefore = GameInfo.Instance?.move ?? 0;
        _d.Drag(grab, target + (grab - at));
        _d.WaitIdle();
        bool ok = (GameInfo.Instance?.move ?? 0) != moveBefore || Home() != homeBefore;
        if (!ok && Environment.GetEnvironmentVariable("AUTOPLAY_DEBUG") == "1")
        {
            _output.WriteLine($"  {TableCards.Name(q)} at {at} grab {grab} to {target} collider {card.GetComponent<BoxCollider>() != null} body {card.GetComponent<Body>() != null} pressed-by {_d.Scene.Pointer.PressedObject?.Name}");
            _output.Write(Invariants.Describe(Gm));
        }
        return ok;
    }

    private int Home() => Gm.listDuocXep1.Count + Gm.listDuocXep2.Count + Gm.listDuocXep3.Count + Gm.listDuocXep4.Count;

    /// <summary>Plays N games in one scene, dealing each next one through the win dialog or the
    /// menu's Play, and prints one line a game and a summary.</summary>
    public static int Run(int games, int seed, int draw, int budget, TextWriter output)
    {
        var d = new Driver(seed);
        var checker = new Checker(output);
        d.AfterFrame = checker.AfterFrame;
        var bot = new SolverBot(d, output);
        d.WaitFor(() => !MyStatic.isLoad, 12f);
        SaveGame.SaveDrawThree(draw == 3);
        d.StartFirstGame();
        int winnable = 0, won = 0;
        var clock = Stopwatch.StartNew();
        for (int g = 0; g < games; g++)
        {
            var (verdict, win) = bot.PlayGame(budget);
            if (verdict == SolveVerdict.Winnable) winnable++;
            if (win) won++;
            output.WriteLine($"game {g + 1}: solver {verdict.ToString().ToLowerInvariant()}, {(win ? "won" : "not won")}");
            if (g == games - 1) break;
            if (win)
            {
                if (!d.Click(SceneNames.DialogWinNewGame)) Uicontroler.Instance?.ReStartGame();
            }
            else
            {
                if (!MyStatic.isShowPanelPlay) d.Click(SceneNames.ButtonMenu);
                d.Step(30);
                if (!d.Click(SceneNames.ButtonPlay)) d.Table.NewGame();
            }
            d.WaitFor(() => d.Table.IsDealPending || GameManager.isChiaBai, 2f);
            d.WaitIdle(12f);
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"games {games} draw {draw} solver_winnable {winnable} won {won} moves {bot.Moves} mismatches {bot.Mismatches} violations {checker.Violations} seconds {clock.Elapsed.TotalSeconds:0}"));
        return won == winnable && bot.Mismatches == 0 && checker.Violations == 0 ? 0 : 1;
    }
}
