using Engine;

/// <summary>
/// The shuffle the table deals: the 52 card ids in dealing order, drawn from the scene's random
/// source one card at a time out of the cards not yet drawn (the last one left needs no draw).
/// The table deals with it and the solver reads deals from it, so a seed means one deal for both.
///
/// Every deal has a number from 1 to 2^31-1: deal N is the shuffle drawn from a random source
/// seeded with N, the table <c>--seed N</c> deals first and the one <c>solve --seeds N</c> solves.
/// </summary>
public static class DealShuffle
{
    public const int FirstNumber = 1;
    public const int LastNumber = int.MaxValue;

    public static int[] Order(RandomSource random)
    {
        var left = new List<int>(52);
        for (int k = 0; k < 52; k++) left.Add(k);
        var order = new int[52];
        for (int k = 0; k < 51; k++)
        {
            int r = random.Range(0, left.Count);
            order[k] = left[r];
            left.RemoveAt(r);
        }
        order[51] = left[0];
        return order;
    }

    /// <summary>The first deal of a game started with <c>--seed</c> <paramref name="seed"/>.</summary>
    public static int[] ForSeed(int seed) => Order(new RandomSource(seed));

    /// <summary>The cards of deal <paramref name="number"/>.</summary>
    public static int[] ForNumber(int number) => ForSeed(number);

    public static bool IsNumber(long number) => number >= FirstNumber && number <= LastNumber;

    /// <summary>A deal number drawn at random, every number alike.</summary>
    public static int RandomNumber(RandomSource random) => random.Range(0, LastNumber) + 1;

    /// <summary>
    /// Reads a deal number as a player types it: digits, with spaces between groups allowed
    /// ("123 456"). False with a message for the player when it is not one.
    /// </summary>
    public static bool TryParseNumber(string? text, out int number, out string why)
    {
        number = 0;
        why = "";
        var t = (text ?? "").Replace(" ", "").Replace("\u00A0", "");
        if (t.Length == 0)
        {
            why = "Type a deal number.";
            return false;
        }
        foreach (char c in t)
        {
            if (c < '0' || c > '9')
            {
                why = "A deal number has digits only.";
                return false;
            }
        }
        if (t.Length > 10 || !long.TryParse(t, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long n)
            || !IsNumber(n))
        {
            why = $"Deals are numbered from {Spaced(FirstNumber)} to {Spaced(LastNumber)}.";
            return false;
        }
        number = (int)n;
        return true;
    }

    /// <summary>A deal number as the table shows it: digits in groups of three ("123 456").</summary>
    public static string Spaced(long number)
    {
        var digits = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var text = new System.Text.StringBuilder();
        for (int k = 0; k < digits.Length; k++)
        {
            if (k > 0 && (digits.Length - k) % 3 == 0) text.Append(' ');
            text.Append(digits[k]);
        }
        return text.ToString();
    }
}
