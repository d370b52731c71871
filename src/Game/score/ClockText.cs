/// <summary>
/// The one way the game writes a clock: hours, minutes and seconds in two digits each, between
/// spaced colons ("00 : 04 : 07", "12 : 30 : 45", "123 : 00 : 09"). The scoreboard, the win dialog
/// and the statistics all write it so, so the same time never reads three ways.
/// </summary>
public static class ClockText
{
    public const string Separator = " : ";

    /// <summary>Longest text a clock can take (an int of hours, two fields, two separators).</summary>
    public const int MaxLength = 11 + 2 * 2 + 2 * 3;

    /// <summary>A field in at least two digits: 7 is "07", 12 stays "12", 123 stays "123".</summary>
    public static string Field(int value) => value is >= 0 and <= 9 ? "0" + value : value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string Format(int hour, int minute, int second)
    {
        System.Span<char> text = stackalloc char[MaxLength];
        int n = Write(text, hour, minute, second);
        return new string(text[..n]);
    }

    /// <summary>A number of seconds as a clock.</summary>
    public static string Format(int seconds)
    {
        if (seconds < 0) seconds = 0;
        return Format(seconds / 3600, seconds / 60 % 60, seconds % 60);
    }

    /// <summary>Writes the clock into <paramref name="into"/> (at least <see cref="MaxLength"/> long)
    /// and returns how many characters it took; allocates nothing, for the clock's every second.</summary>
    public static int Write(System.Span<char> into, int hour, int minute, int second)
    {
        int n = 0;
        WriteField(into, ref n, hour);
        Separator.AsSpan().CopyTo(into[n..]);
        n += Separator.Length;
        WriteField(into, ref n, minute);
        Separator.AsSpan().CopyTo(into[n..]);
        n += Separator.Length;
        WriteField(into, ref n, second);
        return n;
    }

    private static void WriteField(System.Span<char> into, ref int at, int value)
    {
        if (value is >= 0 and <= 9) into[at++] = '0';
        value.TryFormat(into[at..], out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        at += written;
    }
}
