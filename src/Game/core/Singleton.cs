using Engine;

/// <summary>
/// The one single-instance base: every object the game reaches as <c>T.Instance</c> derives
/// from it, and its reset comes with it (see <see cref="GameStatics"/>). <see cref="Instance"/>
/// is filled in two ways only:
/// <list type="bullet">
/// <item>by registering, in the creation step: the first object of <typeparamref name="T"/>
/// becomes the instance and later ones keep running, unreachable; a class whose newer object
/// must take over (the last one made wins) says so with <see cref="LastMadeWins"/>;</item>
/// <item>by looking it up, with <see cref="FindOrMake"/>, for a class that must exist even where
/// the scene was built without one.</item>
/// </list>
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    // Serialises the lookup, so code on another thread that asks for the instance waits rather
    // than making a second one. Registering runs on the main thread and takes no lock.
    private static readonly object Lookup = new();

    static Singleton() => GameStatics.OnInstanceReset(static () =>
    {
        lock (Lookup) Instance = null;
    });

    protected Singleton() { }

    /// <summary>The registered (or looked-up) object, or none before there was one.</summary>
    public static T? Instance { get; private set; }

    /// <summary>Whether each new object of this class takes <see cref="Instance"/> over from the
    /// one before; otherwise the first one stays.</summary>
    protected virtual bool LastMadeWins => false;

    protected override void OnCreate()
    {
        if (LastMadeWins || Instance.IsNone()) Instance = (T)this;
    }

    /// <summary>
    /// The instance, found in the scene or made: an instance already there (and not destroyed)
    /// is kept; otherwise the first active object of <typeparamref name="T"/> in the running
    /// scene serves (several there: the first, and nothing is made or reported); with none, a new
    /// scene object named "(singleton) " and the type's full name gets one, and survives scene
    /// changes. None only when no scene runs.
    /// </summary>
    public static T? FindOrMake()
    {
        lock (Lookup)
        {
            if (!Instance.IsNone()) return Instance;
            var scene = Scene.Active;
            if (scene == null) return null;
            var found = scene.FindAll<T>();
            Instance = found.Count > 0 ? found[0] : null;
            if (found.Count >= 2) return Instance;
            if (Instance.IsNone())
            {
                var o = scene.CreateEmpty("(singleton) " + typeof(T).FullName);
                Instance = o.AddComponent<T>();
                o.SurvivesSceneChange = true;
            }
            return Instance;
        }
    }
}
