using Engine;

/// <summary>
/// The registering single-instance base: the first object of <typeparamref name="T"/> whose
/// creation step runs becomes <see cref="Instance"/>; later ones keep running, unreachable.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    static Singleton() => GameStatics.OnInstanceReset(static () => Instance = null);

    protected Singleton() { }

    /// <summary>The registered object, or none before the first one was created.</summary>
    public static T? Instance { get; private set; }

    protected override void OnCreate()
    {
        if (Instance.IsNone()) Instance = (T)this;
    }
}
