/// <summary>
/// The numbers that name the piles. On the table (a card's <c>pos</c> and <c>lastPos</c>,
/// <see cref="GameManager.ListForCode"/>) the tableau piles are 1-7, the foundations 8-11, the
/// waste 13 and the stock 14; 12 names no pile. The saved game numbers its thirteen pile strings
/// 1-11 as on the table, then the stock 12 and the waste 13 (<see cref="SaveGame.DataKey"/>), so
/// the stock has two numbers and a saved 12 is not the table's 12: go through
/// <see cref="FromSaved"/> and <see cref="ToSaved"/>.
/// <para>The codes stay plain <c>int</c> constants: the design's fields hold them as numbers, the
/// saved card record writes them as numbers, and a constant can stand in a <c>switch</c>.</para>
/// </summary>
public static class PileCode
{
    /// <summary>The tableau piles, left to right: code k is tableau pile k.</summary>
    public const int FirstTableau = 1, LastTableau = 7;

    /// <summary>The foundations, left to right: code 7 + k is foundation k.</summary>
    public const int FirstFoundation = 8, LastFoundation = 11;

    /// <summary>No pile: what a drop onto something that is not a card reads as its pile.</summary>
    public const int None = 12;

    public const int Waste = 13;

    public const int Stock = 14;

    /// <summary>The lowest and highest table codes, for a walk over every pile (skip <see cref="None"/>).</summary>
    public const int First = FirstTableau, Last = Stock;

    /// <summary>The saved game's numbers of the stock and the waste; 1-11 are the table's codes.</summary>
    public const int SavedStock = 12, SavedWaste = 13;

    /// <summary>The highest pile number of the saved game (the number of its pile strings).</summary>
    public const int SavedLast = SavedWaste;

    /// <summary>The code of tableau pile <paramref name="k"/> (1 to 7).</summary>
    public static int Tableau(int k) => FirstTableau - 1 + k;

    /// <summary>The code of foundation <paramref name="k"/> (1 to 4).</summary>
    public static int Foundation(int k) => FirstFoundation - 1 + k;

    public static bool IsTableau(int code) => code >= FirstTableau && code <= LastTableau;

    public static bool IsFoundation(int code) => code >= FirstFoundation && code <= LastFoundation;

    /// <summary>The table code a card of saved pile <paramref name="saved"/> carries. Numbers the
    /// saved game does not use come back as they are.</summary>
    public static int FromSaved(int saved) => saved == SavedStock ? Stock : saved;

    /// <summary>The saved game's number of the pile with table code <paramref name="code"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The code names no pile (12, or outside 1-14):
    /// written as it is it would read back as the stock.</exception>
    public static int ToSaved(int code) => code switch
    {
        Stock => SavedStock,
        >= FirstTableau and <= LastFoundation or Waste => code,
        _ => throw new ArgumentOutOfRangeException(nameof(code), code, "No pile has this code."),
    };
}
