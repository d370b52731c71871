using Engine;

/// <summary>
/// The loading screen: counts to 100 % in steps of 2 every 0.11 s, holds a moment, then
/// uncovers the table. While it runs, <see cref="MyStatic.isLoad"/> keeps the player's input away.
/// Any click or key skips the rest of it; that click or key does nothing else.
/// </summary>
public class LoadingControl : Behaviour
{
    public const int Step = 2;
    public const float StepTime = 0.11f;
    public const float HoldTime = 1.2f;

    public Uicontroler? ui;
    public Label? textLoad;
    public int load;

    protected override void OnStart()
    {
        MyStatic.isLoad = true;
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
        if (!input.PointerPressed && input.KeysPressed.Count == 0) return;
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
