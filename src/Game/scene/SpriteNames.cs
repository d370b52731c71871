/// <summary>
/// The names of the table's pictures: the contract between the scene, which puts them on its
/// sprites, and the desktop, which paints a picture for each. A name the desktop does not know
/// is drawn as a plain stand-in shape, so both sides take the names from here.
/// </summary>
public static class SpriteNames
{
    public const string CardPrefix = "card_";

    /// <summary>The back every face-down card shows.</summary>
    public const string CardBack = "card_back";

    /// <summary>The outline where a pile or the stock lies empty.</summary>
    public const string Slot = "slot";

    /// <summary>The outline of an empty foundation: marked with an ace's letter, so a foundation
    /// is told from a tableau pile at a glance.</summary>
    public const string FoundationSlot = "slot_foundation";

    public const string BackgroundPrefix = "bg_";

    /// <summary>How many table backgrounds there are to choose from.</summary>
    public const int BackgroundCount = 3;

    /// <summary>The veil behind the hint's ghost cards.</summary>
    public const string HintBackdrop = "hint_backdrop";

    private static readonly string[] Cards = Enumerable.Range(0, 52).Select(id => CardPrefix + id).ToArray();

    private static readonly string[] Backgrounds = Enumerable.Range(0, BackgroundCount).Select(i => BackgroundPrefix + i).ToArray();

    /// <summary>The face of card 0-51 (suit times 13 plus rank, ace first).</summary>
    public static string Card(int id) => Cards[id];

    public static string Background(int index) => Backgrounds[index];

    /// <summary>The card id a face name shows, or -1 when the name is no card's face.</summary>
    public static int CardId(string name) =>
        name.StartsWith(CardPrefix, StringComparison.Ordinal) ? ParseIndex(name, CardPrefix.Length, 52) : -1;

    /// <summary>The index of a background name, or -1 when the name is no background.</summary>
    public static int BackgroundIndex(string name) =>
        name.StartsWith(BackgroundPrefix, StringComparison.Ordinal) ? ParseIndex(name, BackgroundPrefix.Length, BackgroundCount) : -1;

    public static bool IsBackground(string name) => name.StartsWith(BackgroundPrefix, StringComparison.Ordinal);

    private static int ParseIndex(string name, int start, int count) =>
        int.TryParse(name.AsSpan(start), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var i)
        && i >= 0 && i < count ? i : -1;
}
