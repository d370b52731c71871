namespace Engine;

/// <summary>
/// Plain log lines to whatever the host attaches. Lines go to standard error until a sink is set,
/// so a headless run still shows them.
/// </summary>
public static class Log
{
    private static readonly HashSet<string> OnceKeys = new();
    private static readonly object Gate = new();

    /// <summary>Receives every line; the host replaces it (tests capture lines with it).</summary>
    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);

    public static void Info(string line) => Write(line);

    public static void Error(string line) => Write(line);

    /// <summary>Writes the line the first time this key is seen in the process, so a fault that
    /// repeats (no sound device, a read-only data folder) is reported once, not every frame.</summary>
    public static void Once(string key, string line)
    {
        lock (Gate)
        {
            if (!OnceKeys.Add(key)) return;
        }
        Write(line);
    }

    /// <summary>Forget which once-only lines were written (tests start clean).</summary>
    public static void ResetOnce()
    {
        lock (Gate) OnceKeys.Clear();
    }

    private static void Write(string line)
    {
        try { Sink(line); }
        catch (Exception) { /* a broken sink must not take the game down */ }
    }
}
