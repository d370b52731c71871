public partial class GameManager
{
    /// <summary>How the game on the table is scored: fixed when it is dealt (from the setting)
    /// or restored (from the saved game), as the draw mode is.</summary>
    public ScoringMode ScoringOfGame { get; internal set; } = ScoringMode.Standard;

    /// <summary>Passes through the stock begun: 1 from the deal, one more with each recycle.</summary>
    public int Passes { get; internal set; } = 1;

    /// <summary>The passes the game has in all, or null for no limit.</summary>
    public int? PassLimit => Scoring.PassLimit(ScoringOfGame, DrawCount);

    /// <summary>Recycles still allowed, or null for no limit.</summary>
    public int? RecyclesLeft => PassLimit is int limit ? Math.Max(0, limit - Passes) : null;

    /// <summary>Whether the waste may be turned back into the stock once more.</summary>
    public bool CanRecycle => RecyclesLeft is not 0;

    internal void TakeScoringFromSetting() => ScoringOfGame = SaveGame.GetScoring();

    /// <summary>Whether there is a deal on the table that can be dealt again from the start.</summary>
    internal bool CanRestart => isStartGame && DealNumber != 0 && !IsDealing;

    /// <summary>Deals the cards of the game on the table again from the start, in the same draw
    /// mode and scoring; the game left counts as a new deal would count it.</summary>
    public void RestartDeal()
    {
        if (!CanRestart) return;
        isShowAutoComplate = false;
        panelMenuControl?.PlayOut();
        isShow = false;
        CountCards = 0;
        NextDeal = null;
        NextDealNumber = DealNumber;
        nextDealProved = DealProvedWinnable;
        DealFreshDeck(sameModes: true);
    }
}
