using Engine;

namespace Autoplay;

/// <summary>The game's own scene on the headless backend, with a host that remembers its calls.</summary>
public sealed class Driver : ScenePlayer
{
    public Driver(int? seed, PreferenceStore? store = null)
        : this(new RecordingHostBridge(), seed, store)
    {
    }

    private Driver(RecordingHostBridge host, int? seed, PreferenceStore? store)
        : base(GameScene.Build(new GameOptions { Seed = seed, Preferences = store, Host = host }))
    {
        Host = host;
    }

    public RecordingHostBridge Host { get; }
}
