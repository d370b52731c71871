using Engine;

/// <summary>
/// The loading screen: counts to 100 % in steps of 2 every 0.11 s, holds a moment, then
/// uncovers the table. While it runs, <see cref="MyStatic.isLoad"/> keeps the player's input away.
/// Once the pictures it covers are ready it says that a key or a click skips the rest, and any
/// click or key then ends it at once; one pressed before they are ready ends it the moment they
/// are. That click or key does nothing else. At a later start (the store remembers that the count
/// was once seen through or skipped) it ends by itself as soon as the pictures are ready.
/// </summary>
public class LoadingControl : Behaviour
{
    public const int Step = 2;
    public const float StepTime = 0.11f;
    public const float HoldTime = 1.2f;

    /// <summary>What the screen says once a key or click can end it.</summary>
    public const string SkipText = "Press any key or click to skip";

    public Uicontroler? ui;
    public Label? textLoad;
    public int load;

    /// <summary>The line that says how to skip; hidden until the pictures are ready.</summary>
    public SceneObject? skipLine;

    /// <summary>Whether the pictures the screen covers (the table, the menu) are painted and can
    /// be shown; the window layer asks its painter. Headless, they are ready at once.</summary>
    public Func<bool>? picturesReady;

    /// <summary>Whether the screen ends as soon as the pictures are ready: a start after the first.</summary>
    public bool endWhenReady;

    private bool _skipWanted;

    protected override void OnStart()
    {
        MyStatic.isLoad = true;
        endWhenReady = SaveGame.LoadingSeen();
        skipLine?.SetActive(false);
        ui = Uicontroler.Instance;
        load = 0;
        ChangeText();
        StartRoutine(StartLoad());
    }

    private bool _skipping;

    protected override void OnFrame()
    {
        if (!MyStatic.isLoad || _skipping) return;
        var input = Scene.Input;
        if (input.PointerPressed || input.KeysPressed.Count > 0) _skipWanted = true;
        bool ready = picturesReady?.Invoke() ?? true;
        if (!ready) return;
        if (skipLine.Exists() && !skipLine!.ActiveSelf) skipLine.SetActive(true);
        if (!_skipWanted && !endWhenReady) return;
        // Uncovered after this frame's keys have been heard, so the key that skips is not
        // also taken by the table.
        _skipping = true;
        StopRoutines();
        StartRoutine(Skip());
    }

    private IEnumerator<float> Skip()
    {
        yield return 0f;
        ReturnGame();
    }

    public void ReturnGame()
    {
        MyStatic.isLoad = false;
        SaveGame.SaveLoadingSeen();
        if (ui.Exists()) ui!.HiddenLoad();
        // Without a controller the panel still has to go, or the table stays covered for good.
        else Owner.SetActive(false);
    }

    private void ChangeText()
    {
        if (textLoad.Exists()) textLoad!.Text = "loading " + load + " %";
    }

    private IEnumerator<float> StartLoad()
    {
        while (load < 100)
        {
            load += Step;
            ChangeText();
            yield return StepTime;
        }
        yield return HoldTime;
        ReturnGame();
    }
}
