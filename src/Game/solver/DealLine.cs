using System.Globalization;
using Engine;

/// <summary>
/// The small line on the table that names the deal ("Deal 123 456", with "winnable" beside it
/// when the solver proved it so before it was dealt). A game without a number shows none.
/// </summary>
public class DealLine : Behaviour
{
    public Label? label;

    private (int Number, bool Proved, bool Shown) _written = (-1, false, false);

    protected override void OnFrame()
    {
        var gm = GameManager.Instance;
        if (gm.IsNone() || label.IsNone()) return;
        var now = (gm!.DealNumber, gm.DealProvedWinnable, GameManager.isStartGame);
        if (now == _written) return;
        _written = now;
        label!.Text = Text(now.DealNumber, now.DealProvedWinnable, now.isStartGame);
    }

    public static string Text(int number, bool proved, bool onTable) =>
        !onTable || number <= 0 ? "" : "Deal " + DealShuffle.Spaced(number) + (proved ? "   winnable" : "");
}

/// <summary>Deals the deal the command line asked for once the loading screen is done, so the
/// player starts on that table rather than on the play menu.</summary>
public class DealAtStart : Behaviour
{
    public int number;

    protected override void OnFrame()
    {
        if (MyStatic.isLoad) return;
        var gm = GameManager.Instance;
        var ui = Uicontroler.Instance;
        if (gm.IsNone() || ui.IsNone()) return;
        Enabled = false;
        ui!.PlayDeal(number);
        Log.Info("Dealt deal " + number.ToString(CultureInfo.InvariantCulture) + ".");
    }
}
