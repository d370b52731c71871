using Engine;

/// <summary>What the program hands the scene builder.</summary>
public sealed class GameOptions
{
    /// <summary>Seed of the shuffle; none for a fresh shuffle every game.</summary>
    public int? Seed { get; init; }

    /// <summary>A deal number to deal at once when the loading screen is done, instead of the
    /// play menu; none for the menu.</summary>
    public int? Deal { get; init; }

    /// <summary>Where settings and the saved game live (in memory when none is given).</summary>
    public PreferenceStore? Preferences { get; init; }

    /// <summary>The host's services (adverts and the like); the desktop's only logs.</summary>
    public IHostBridge? Host { get; init; }

    public ISoundOutput? Sound { get; init; }

    /// <summary>Asked when the player wants the window switched between full screen and a
    /// window; the window makes the switch when it is free to. Headless, nobody is asked.</summary>
    public Action? ToggleFullScreen { get; init; }

    /// <summary>Pulses the gamepads' motors: strength 0..1 for so many seconds. Headless, nothing does.</summary>
    public Action<float, float>? Rumble { get; init; }

    /// <summary>Whether the loading screen counts to 100 % before the table can be used; tests
    /// that are not about it start at the uncovered table.</summary>
    public bool LoadingScreen { get; init; } = true;

    /// <summary>How the piles are arranged for this run, whatever the setting says (the command
    /// line's choice); none takes the setting.</summary>
    public TableArrangement? Layout { get; init; }

    /// <summary>Whether the pictures the loading screen covers are ready to be shown (the window
    /// layer's painter has made them); none means at once.</summary>
    public Func<bool>? PicturesReady { get; init; }

    /// <summary>The desktop's double-click time in seconds: a second press on a card within it
    /// makes a double click. The window layer passes the system's setting; none (or a value
    /// that is not a positive time) reads as <see cref="DefaultDoubleClickSeconds"/>.</summary>
    public float? DoubleClickSeconds { get; init; }

    /// <summary>What desktops use when the player has set nothing.</summary>
    public const float DefaultDoubleClickSeconds = 0.5f;

    /// <summary>Longer than this no desktop offers; a value beyond it is a damaged setting.</summary>
    public const float MaxDoubleClickSeconds = 5f;

    /// <summary>The double-click time to use.</summary>
    public float DoubleClickTime =>
        DoubleClickSeconds is float s && s > 0f && s <= MaxDoubleClickSeconds ? s : DefaultDoubleClickSeconds;
}

/// <summary>
/// Builds the one game scene: the table (anchors, card template, deck sprites, stock target,
/// end paths), the scoreboard and tool bar, the dialogs and panels, and the hint layer.
/// Building a scene first puts every class-wide flag and accessor back to its start value.
/// </summary>
public static partial class GameScene
{
    /// <summary>World size of a card at scale 1.</summary>
    public static readonly System.Numerics.Vector2 CardSize = CardGeometry.Size;

    public static Scene Build(GameOptions? options = null)
    {
        options ??= new GameOptions();
        GameStatics.ResetAll();
        TextResources.AddAssembly(typeof(GameScene).Assembly);

        var scene = new Scene(options.Seed)
        {
            Preferences = options.Preferences ?? PreferenceStore.InMemory(),
            SoundOutput = options.Sound,
        };
        scene.SortingLayers.Set(SortingLayerName.BackToFront);
        MyAdvertisement.Host = options.Host ?? new LoggingHostBridge();

        var ctx = new SceneContext(scene) { Options = options };
        BuildTable(ctx);
        BuildHud(ctx);
        BuildStockCount(ctx);
        BuildDealLine(ctx);
        BuildPanels(ctx);
        BuildHint(ctx);
        BuildFramework(ctx);
        // The records are made before the keyboard: frame steps run in creation order.
        BuildRecords(ctx);
        BuildKeys(ctx);
        BuildSolver(ctx);
        return scene;
    }
}

/// <summary>What the parts of the builder share while the scene is put together.</summary>
public sealed class SceneContext
{
    public SceneContext(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public GameOptions Options { get; init; } = new();

    public GameManager Table { get; set; } = null!;

    /// <summary>Deck sprites: faces at card id 0 to 51, the back at 52.</summary>
    public Sprite[] DeckSprites { get; set; } = Array.Empty<Sprite>();

    public Template CardTemplate { get; set; } = null!;

    public SceneObject Background { get; set; } = null!;

    public SceneObject StockTarget { get; set; } = null!;

    /// <summary>The screen controller, for the controls of the other panels to bind to.</summary>
    public Uicontroler Controller { get; set; } = null!;

    /// <summary>The scoreboard (score, time and move texts).</summary>
    public GameInfo Scoreboard { get; set; } = null!;
}
