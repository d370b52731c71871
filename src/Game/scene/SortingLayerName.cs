using Engine;

/// <summary>
/// The table's sorting layers, back to front; the UI canvas draws above all of them. The scene
/// declares them in this order (<see cref="BackToFront"/>). A renderer named to any other layer
/// is a fault: a debug build stops at it (see <see cref="SortingLayers.IndexOf"/>).
/// </summary>
public static class SortingLayerName
{
    /// <summary>The felt and the pile outlines.</summary>
    public const string Background = "background";

    /// <summary>The cards' own layer, where every renderer starts.</summary>
    public const string Cards = SortingLayers.Default;

    /// <summary>The kings that auto-complete parks above the foundations (see docs/glossary.md).</summary>
    public const string Day = "day";

    /// <summary>The hint's ghosts and the backdrop under them.</summary>
    public const string Hint = "hint";

    public static readonly string[] BackToFront = { Background, Cards, Day, Hint };
}
