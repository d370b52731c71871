using Engine;

namespace Core.Model
{
    /// <summary>
    /// The lazy single-instance base: the first read of <see cref="Instance"/> finds an active
    /// object of <typeparamref name="T"/> in the scene, or makes one. The lookup is locked, so
    /// code on another thread that asks for the instance waits rather than making a second one.
    /// </summary>
    public class Singleton<T> : Behaviour where T : Component, new()
    {
        private static T? _instance;
        private static readonly object _lock = new();

        static Singleton() => GameStatics.OnInstanceReset(static () =>
        {
            lock (_lock) _instance = null;
        });

        public static T? Instance
        {
            get
            {
                lock (_lock)
                {
                    if (!_instance.IsNone()) return _instance;
                    var scene = Scene.Active;
                    if (scene == null) return null;
                    var found = scene.FindAll<T>();
                    _instance = found.Count > 0 ? found[0] : null;
                    // Several in the scene: the first one serves; nothing is made or reported.
                    if (found.Count >= 2) return _instance;
                    if (_instance.IsNone())
                    {
                        var o = scene.CreateEmpty("(singleton) " + typeof(T).FullName);
                        _instance = o.AddComponent<T>();
                        o.SurvivesSceneChange = true;
                    }
                    return _instance;
                }
            }
        }
    }
}
