/// <summary>
/// How fast the table's animations run: Normal, the game's own timings, or Fast, where the
/// deal, every card's flight and turn, and the ending take a quarter of the time. The setting
/// lives in the preference store; the settings panel reads it at start and changes it.
/// </summary>
public static class AnimationSpeed
{
    public const string Normal = "Normal";
    public const string Fast = "Fast";

    /// <summary>How many times quicker Fast is.</summary>
    public const float FastFactor = 4f;

    internal static void ResetStatics() => IsFast = false;

    public static bool IsFast { get; private set; }

    /// <summary>What every animation's time is divided by (and every speed multiplied by).</summary>
    public static float Factor => IsFast ? FastFactor : 1f;

    /// <summary>A duration of the Normal pace at the current pace.</summary>
    public static float Time(float normalSeconds) => normalSeconds / Factor;

    public static void Set(bool fast) => IsFast = fast;

    /// <summary>The stored text: anything but "Fast" is the Normal pace.</summary>
    public static bool Parse(string? text) => string.Equals(text?.Trim(), Fast, System.StringComparison.OrdinalIgnoreCase);
}
