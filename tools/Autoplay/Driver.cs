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

    /// <summary>Lays the table out as a window of this size (in pixels at density 1) with this
    /// arrangement would; every gesture then goes where the cards are drawn there.</summary>
    public void Lay(TableArrangement arrangement, int width, int height)
    {
        var keeper = TableLayoutKeeper.Of(Scene)!;
        keeper.Arrangement = arrangement;
        keeper.Fit(width, height, width, height);
    }
}
