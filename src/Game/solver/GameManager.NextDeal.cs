public partial class GameManager
{
    /// <summary>A shuffle chosen ahead for the next deal (the winnable-deals setting puts one
    /// here); the next deal takes it and it is gone. Without one the deal shuffles afresh.</summary>
    internal int[]? NextDeal { get; set; }

    /// <summary>The number of the deal chosen ahead (a chosen deal, a restart, the winnable
    /// deal ready); 0 with a shuffle given without one.</summary>
    internal int NextDealNumber { get; set; }

    /// <summary>Whether the solver proved the deal chosen ahead winnable.</summary>
    private bool nextDealProved;

    /// <summary>The number of the deal on the table (1 to 2^31-1): the same number deals the
    /// same cards. 0 when it has none (a game saved before deals had numbers).</summary>
    public int DealNumber { get; internal set; }

    /// <summary>Whether the solver has proved the deal on the table winnable (in its mode).</summary>
    public bool DealProvedWinnable { get; internal set; }

    /// <summary>The number the first deal of the game takes (the command line's seed); later
    /// deals draw theirs from the scene's random source.</summary>
    internal int? FirstDealNumber { get; set; }

    private int[] TakeNextDeal()
    {
        var order = NextDeal;
        int number = NextDealNumber;
        bool proved = nextDealProved;
        NextDeal = null;
        NextDealNumber = 0;
        nextDealProved = false;
        int? firstOfGame = FirstDealNumber;
        FirstDealNumber = null;
        if (order == null && number == 0 && firstOfGame is int first)
        {
            // Deal N is the table --seed N deals first.
            if (DealShuffle.IsNumber(first)) number = first;
            else order = DealShuffle.ForSeed(first);
        }
        if (order == null)
        {
            if (number == 0) number = DealShuffle.RandomNumber(Scene.Random);
            order = DealShuffle.ForNumber(number);
        }
        DealNumber = number;
        DealProvedWinnable = proved;
        return order!;
    }

    /// <summary>With the winnable-deals setting on, the deal about to be made takes the shuffle
    /// proved winnable in the background, or, with none ready, says that this one is not checked.</summary>
    private void ChooseWinnableDeal()
    {
        if (NextDeal != null || NextDealNumber != 0 || !SaveGame.IsWinnableOnly()) return;
        var ready = WinnableDeals.Instance?.Take(DrawCount, ScoringOfGame);
        if (ready is { } deal)
        {
            NextDealNumber = deal.Number;
            NextDeal = deal.Order;
            nextDealProved = true;
        }
        else SolverNote.Instance?.Show(SolverNote.NotChecked);
    }

    /// <summary>Deals the given deal number now, as Play deals a new game.</summary>
    internal void PlayDeal(int number)
    {
        if (IsDealing || !DealShuffle.IsNumber(number)) return;
        NextDeal = null;
        NextDealNumber = number;
        nextDealProved = false;
        NewGame();
    }
}
