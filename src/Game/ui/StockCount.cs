using Engine;

/// <summary>
/// A small count under the stock of the cards it still holds, and a recycle mark on the empty
/// stock while the waste has cards to turn back. Rewritten only when a figure changes.
/// </summary>
public class StockCount : Behaviour
{
    public Label? count;
    public Label? recycle;

    private int _stock = -1;
    private int _waste = -1;
    private int? _recycles = -1;

    /// <summary>The counts as text, made once: the label is asked every frame.</summary>
    private static readonly string[] Numbers = Enumerable.Range(0, 53).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    protected override void OnStart() => Refresh(force: true);

    /// <summary>What the empty stock says of the turns back still allowed.</summary>
    public static string PassesText(int recycles) => recycles switch
    {
        0 => "No pass left",
        1 => "1 pass left",
        _ => recycles.ToString(System.Globalization.CultureInfo.InvariantCulture) + " passes left",
    };

    protected override void OnFrame() => Refresh(force: false);

    private void Refresh(bool force)
    {
        var gm = GameManager.Instance;
        int stock = gm.IsNone() ? 0 : gm!.listUp.Count;
        int waste = gm.IsNone() ? 0 : gm!.listMo.Count;
        // With limited passes (Vegas) the empty stock says how many turns back are left.
        int? recycles = gm.IsNone() ? null : gm!.RecyclesLeft;
        if (!force && stock == _stock && waste == _waste && recycles == _recycles) return;
        _stock = stock;
        _waste = waste;
        _recycles = recycles;
        bool passesShown = stock == 0 && waste > 0 && recycles != null;
        if (count.Exists())
        {
            count!.Owner.SetActive(stock > 0 || passesShown);
            if (stock > 0) count.Text = stock < Numbers.Length ? Numbers[stock] : stock.ToString(System.Globalization.CultureInfo.InvariantCulture);
            else if (passesShown) count.Text = PassesText(recycles!.Value);
        }
        if (recycle.Exists()) recycle!.Owner.SetActive(stock == 0 && waste > 0 && recycles != 0);
    }
}
