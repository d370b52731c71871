using Engine;
using Game.Tests.TableChecks;
using Solitaire.Dialogs;
using static Game.Tests.Undo.UndoKit;

namespace Game.Tests.Ui;

/// <summary>
/// A new deal over a game with moves asks first, whichever way it is asked for; an untouched or
/// a won game is dealt over at once. Abandon deals and counts the game lost; Keep playing (or the
/// back key) leaves the game exactly as it was.
/// </summary>
public sealed class AbandonDialogTests
{
    /// <summary>
    /// Looked up on each use, so it yields whichever instance is current once a harness has been
    /// built.
    /// </summary>
    private static DialogAbandonGame Ask => DialogAbandonGame.Instance!;

    /// <summary>A dealt game in the state the case names.</summary>
    private static GameHarness Game(string state)
    {
        var h = new GameHarness();
        TableKit.DealAndSettle(h);
        switch (state)
        {
            case "untouched":
                break;
            case "one move":
                h.TapAt(PlayHelpers.StockPoint);
                Rest(h);
                break;
            // A move made and then undone has to count like no move at all: Requests expects no
            // question for this state.
            case "moves all taken back":
                h.TapAt(PlayHelpers.StockPoint);
                Rest(h);
                Assert.True(History.Undo());
                Rest(h);
                break;
            // The game goes through its stored form and back, and the move made before has to
            // survive that for the question to appear.
            case "restored with moves":
                h.TapAt(PlayHelpers.StockPoint);
                Rest(h);
                h.Table.SaveCards();
                h.Table.LoadGame();
                Rest(h);
                break;
            // Only the flag is set; the cards still lie as dealt, so the flag alone must keep the
            // question away.
            case "won":
                h.Table.isGameWon = true;
                break;
            default:
                throw new ArgumentException(state);
        }
        h.Run(0.5f);
        return h;
    }

    private static void Request(GameHarness h, string how)
    {
        if (how == "N key")
        {
            h.PressKey(Key.N);
            return;
        }
        TableKit.OpenPlayMenu(h);
        h.Click(SceneNames.ButtonPlay);
    }

    public static TheoryData<string, string, bool> Requests() => new()
    {
        { "untouched", "Play button", false },
        { "untouched", "N key", false },
        { "one move", "Play button", true },
        { "one move", "N key", true },
        { "moves all taken back", "N key", false },
        { "restored with moves", "Play button", true },
        { "won", "Play button", false },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_new_deal_asks_only_over_a_game_in_progress(string state, string how, bool asks)
    {
        var h = Game(state);
        // The owners are collected before the request, because a deal that goes ahead destroys
        // exactly these objects.
        var cards = TableKit.Cards(h).Select(c => c.Owner).ToList();
        Request(h, how);
        Assert.True(asks == Ask.isShow, $"{state}, {how}: asked {Ask.isShow}");
        Assert.Equal(!asks, h.Table.IsDealing);
        Assert.Equal(!asks, cards.All(o => o.IsDestroyed));
    }

    [Theory]
    [InlineData("Play button", "click")]
    [InlineData("N key", "click")]
    // Asked by the mouse, so no ring is on its buttons: Enter gives the default answer.
    [InlineData("Play button", "Enter key")]
    public void Abandon_deals_the_new_game_and_counts_the_old_one_lost(string how, string answer)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(Statistics.KEY_STREAK, 4);
        var h = new GameHarness(preferences: prefs);
        TableKit.DealAndSettle(h);
        h.TapAt(PlayHelpers.StockPoint);
        Rest(h);
        h.Run(0.5f);
        int played = Statistics.Played;

        Request(h, how);
        h.Run(DialogExitGame.AnimationTime + 0.05f);
        Assert.Equal(played, Statistics.Played);
        if (answer == "Enter key") h.PressKey(Key.Enter);
        else h.Click(SceneNames.DialogAbandonYes);

        Assert.False(Ask.isShow);
        Assert.True(h.Table.IsDealing);
        h.Run(1f);
        // The game given up was counted at its move and is lost; the new deal counts at its first.
        Assert.Equal((played, 0), (Statistics.Played, Statistics.Streak));
        Assert.Equal(0, GameInfo.Instance!.move);
    }

    [Theory]
    [InlineData("Keep playing")]
    [InlineData("back key")]
    public void Keep_playing_leaves_the_game_as_it_was(string answer)
    {
        var h = Game("one move");
        var before = Piles(h.Table);
        var info = GameInfo.Instance!;
        int moves = info.move, played = Statistics.Played;
        Request(h, "N key");
        h.Run(DialogExitGame.AnimationTime + 0.05f);
        // Nothing behind the question takes a key meanwhile.
        h.PressKey(Key.Space);
        Assert.Equal(before, Piles(h.Table));

        if (answer == "back key") h.PressKey(Key.Escape);
        else h.Click(SceneNames.DialogAbandonNo);
        h.Run(DialogExitGame.AnimationTime + 0.05f);

        Assert.False(Ask.isShow);
        // The back key has to answer the question and go no further; passed on, it would also open
        // the exit dialog.
        Assert.False(DialogExitGame.Instance!.isShow);
        Assert.False(h.Table.IsDealing);
        Assert.Equal(before, Piles(h.Table));
        Assert.Equal((moves, played), (info.move, Statistics.Played));
        // The game goes on: the clock still runs and its move can still be taken back.
        int second = info.second;
        // A little over one second is run, so the seconds counter has to advance at least once.
        h.Run(1.1f);
        Assert.True(info.second > second);
        Assert.True(History.Undo());
    }
}
