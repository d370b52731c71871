/// <summary>What a move of the search table does.</summary>
public enum SearchMoveKind : byte
{
    /// <summary>Turns one card (draw one) or three (draw three, or what is left) from the stock onto the waste.</summary>
    StockTurn,

    /// <summary>Turns the whole waste back over into the stock.</summary>
    Recycle,

    WasteToTableau,
    WasteToFoundation,

    /// <summary>A face-up card with everything lying on it, from one tableau pile onto another.</summary>
    TableauToTableau,

    TableauToFoundation,
    FoundationToTableau,

    /// <summary>The solver's own step: turns the stock as often as it takes to bring one talon card
    /// to the top of the waste, then plays it. Expanded into stock turns, recycles and one waste
    /// move before anyone outside the solver sees it.</summary>
    TalonToTableau,

    TalonToFoundation,
}

/// <summary>
/// One move on the search table. <see cref="From"/> and <see cref="To"/> are tableau piles 0-6 or
/// suits 0-3 (foundations are kept per suit here, whichever of the four spots a suit has taken on
/// the table). The remaining fields are what applying the move found, kept for taking it back.
/// </summary>
public struct SearchMove
{
    public SearchMoveKind Kind;
    public sbyte From;
    public sbyte To;

    /// <summary>Cards moved with a tableau run (the card taken and those lying on it).</summary>
    public byte Count;

    /// <summary>Talon moves: the index of the card played in the talon's turning order.</summary>
    public byte TalonIndex;

    /// <summary>The card that moved (a stock turn or recycle moves no single card: -1).</summary>
    public sbyte Card;

    // What applying the move changed, so that Undo can put it back.
    internal byte OldCursor;
    internal bool Uncovered;

    /// <summary>A talon step that went round the stock once more (with a pass limit, it spent one).</summary>
    internal bool Recycled;

    public static SearchMove Of(SearchMoveKind kind, int from = -1, int to = -1, int count = 1) =>
        new() { Kind = kind, From = (sbyte)from, To = (sbyte)to, Count = (byte)count, Card = -1 };

    public override readonly string ToString() => Kind switch
    {
        SearchMoveKind.StockTurn => "stock",
        SearchMoveKind.Recycle => "recycle",
        SearchMoveKind.WasteToTableau => $"{SearchTable.Name(Card)} waste->pile {To + 1}",
        SearchMoveKind.WasteToFoundation => $"{SearchTable.Name(Card)} waste->home",
        SearchMoveKind.TableauToTableau => $"{SearchTable.Name(Card)} pile {From + 1}->pile {To + 1} ({Count})",
        SearchMoveKind.TableauToFoundation => $"{SearchTable.Name(Card)} pile {From + 1}->home",
        SearchMoveKind.FoundationToTableau => $"{SearchTable.Name(Card)} home->pile {To + 1}",
        SearchMoveKind.TalonToTableau => $"{SearchTable.Name(Card)} talon#{TalonIndex}->pile {To + 1}",
        SearchMoveKind.TalonToFoundation => $"{SearchTable.Name(Card)} talon#{TalonIndex}->home",
        _ => Kind.ToString(),
    };
}
