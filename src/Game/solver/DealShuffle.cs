using Engine;

/// <summary>
/// The shuffle the table deals: the 52 card ids in dealing order, drawn from the scene's random
/// source one card at a time out of the cards not yet drawn (the last one left needs no draw).
/// The table deals with it and the solver reads deals from it, so a seed means one deal for both.
/// </summary>
public static class DealShuffle
{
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
}
