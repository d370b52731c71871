/// <summary>
/// How the window the game runs in stands: shown or minimised (or otherwise hidden), and
/// whether it has the keyboard focus. The desktop program reports every change; the clock reads
/// it to stop while nobody can be playing. Headless, the window counts as shown and focused.
/// </summary>
public static class WindowActivity
{
    internal static void ResetStatics()
    {
        Shown = true;
        Focused = true;
        Version = 0;
    }

    /// <summary>False while the window is minimised or hidden.</summary>
    public static bool Shown { get; private set; } = true;

    /// <summary>False while another window has the focus.</summary>
    public static bool Focused { get; private set; } = true;

    /// <summary>Goes up with every change, so a watcher knows when to look again.</summary>
    public static int Version { get; private set; }

    /// <summary>The window layer's report of the window as it is now.</summary>
    public static void Report(bool shown, bool focused)
    {
        if (shown == Shown && focused == Focused) return;
        Shown = shown;
        Focused = focused;
        Version++;
    }
}
