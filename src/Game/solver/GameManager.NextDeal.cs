public partial class GameManager
{
    /// <summary>A shuffle chosen ahead for the next deal (the winnable-deals setting puts one
    /// here); the next deal takes it and it is gone. Without one the deal shuffles afresh.</summary>
    internal int[]? NextDeal { get; set; }

    private int[]? TakeNextDeal()
    {
        var order = NextDeal;
        NextDeal = null;
        return order;
    }

    /// <summary>With the winnable-deals setting on, the deal about to be made takes the shuffle
    /// proved winnable in the background, or, with none ready, says that this one is not checked.</summary>
    private void ChooseWinnableDeal()
    {
        if (NextDeal != null || !SaveGame.IsWinnableOnly()) return;
        NextDeal = WinnableDeals.Instance?.Take(DrawCount);
        if (NextDeal == null) SolverNote.Instance?.Show("No winnable deal was ready: this shuffle is not checked.");
    }
}
