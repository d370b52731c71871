using System.Numerics;
using Engine;
using Solitaire.Dialogs;

public static partial class GameScene
{
    // The keyboard's way to every button.
    private static void BuildKeys(SceneContext ctx)
    {
        var scene = ctx.Scene;
        var keysObject = scene.CreateEmpty(SceneNames.KeyboardControl);
        var focus = keysObject.AddComponent<KeyboardFocus>();
        var keys = keysObject.AddComponent<KeyboardControl>();
        keys.controller = ctx.Controller;
        keys.stock = ctx.StockTarget.GetComponent<MoBaiControl>();
        keys.toggleFullScreen = ctx.Options.ToggleFullScreen;
        keys.focus = focus;
        BuildFocus(ctx, focus);
        BuildPad(ctx, keysObject, focus);
    }

    /// <summary>The gamepad's notices, rumble and the strip of its buttons along the foot of the
    /// table, above the notice line's place so a notice never hides it.</summary>
    private static void BuildPad(SceneContext ctx, SceneObject keysObject, KeyboardFocus focus)
    {
        var ui = ctx.Scene.Ui;
        var pad = keysObject.AddComponent<PadControl>();
        pad.focus = focus;
        pad.rumble = ctx.Options.Rumble;
        var bottom = new Vector2(0.5f, 0f);
        var strip = PanelKit.Element(ui, SceneNames.PadStrip, null, bottom, bottom, new Vector2(0f, 2f), new Vector2(460f, 24f));
        var face = PanelKit.Face(strip, new Color(0f, 0f, 0f, 0.45f), 8f, new Color(1f, 1f, 1f, 0.2f));
        face.StopsPresses = false;
        var text = PanelKit.Text(ui, SceneNames.PadStripText, strip, "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(448f, 20f), 13f,
            color: PanelKit.Muted);
        pad.strip = strip;
        pad.stripText = text.GetComponent<Label>();
        strip.SetActive(false);
    }

    /// <summary>The focus and its two rings, made last so they draw over everything on the
    /// canvas; the panels that keep the focus while they are up, topmost first.</summary>
    private static void BuildFocus(SceneContext ctx, KeyboardFocus focus)
    {
        var scene = ctx.Scene;
        focus.stock = ctx.StockTarget.GetComponent<MoBaiControl>();
        focus.tableRing = new FocusRing(scene.Ui, SceneNames.TableFocusRing);
        focus.controlRing = new FocusRing(scene.Ui, SceneNames.ControlFocusRing);
        var bar = scene.Find(SceneNames.ToolBar);
        if (bar != null) focus.SetToolBar(bar);

        void Panel(string name, Func<bool> isUp, Func<UiElement?>? defaultControl = null)
        {
            var root = scene.Find(name);
            if (root != null) focus.AddPanel(root, isUp, defaultControl);
        }
        Panel(SceneNames.PanelHelp, static () => HelpPage.Instance.Exists() && HelpPage.Instance!.IsShown);
        Panel(SceneNames.DialogAbandon, static () => DialogAbandonGame.Instance.Exists() && DialogAbandonGame.Instance!.isShow,
            static () => DialogAbandonGame.Instance?.btnYes?.GetComponent<Button>());
        Panel(SceneNames.DialogChooseDeal, static () => ChooseDealDialog.Instance.Exists() && ChooseDealDialog.Instance!.isShow);
        Panel(SceneNames.PanelStatistics, static () => StatisticsPage.Instance.Exists() && StatisticsPage.Instance!.isShow);
        Panel(SceneNames.DialogExit, static () => DialogExitGame.Instance.Exists() && DialogExitGame.Instance!.isShow,
            static () => DialogExitGame.Instance?.btnYes?.GetComponent<Button>());
        Panel(SceneNames.DialogWin, static () => DialogWin.Instance.Exists() && DialogWin.Instance!.isShow);
        Panel(SceneNames.DialogAuto, static () => true);
        Panel(SceneNames.PanelSetting, static () => Uicontroler.Instance.Exists() && Uicontroler.Instance!.isShowPanelSetting);
        // The menu's flag turns as soon as a slide starts; the focus goes by what is seen instead:
        // it is up while it is mostly in view, whichever way it slides.
        var menu = scene.Find(SceneNames.PanelMenuPlay)?.GetComponent<UiRect>();
        if (menu != null) Panel(SceneNames.PanelMenuPlay, () => menu.AnchoredPosition.X > (MenuShown.X + MenuHidden.X) / 2f);
    }
}
