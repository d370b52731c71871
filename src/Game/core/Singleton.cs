using Engine;

/// <summary>
/// The registering single-instance base: the first object of <typeparamref name="T"/> whose
/// creation step runs becomes <see cref="Instance"/>; later ones keep running, unreachable.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    static Singleton() => GameStatics.OnReset(static () => Instance = null);

    protected Singleton() { }

    /// <summary>The registered object, or none before the first one was created.</summary>
    public static T? Instance { get; private set; }

    protected override void OnCreate()
    {
        if (Instance.IsNone()) Instance = (T)this;
    }
}

/// <summary>
/// Class-wide state of the game goes back to its start values through here whenever a new
/// scene is built, so one run of the program (or one test) never sees another's flags.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> Resets = new();

    /// <summary>Registers a reset step; classes call it from their static constructor.</summary>
    public static void OnReset(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}
