using Engine;
using Solitaire.Desktop;
using Solitaire.Desktop.Platform;

namespace Autoplay;

/// <summary>
/// Makes the bot's moves with a gamepad: a virtual pad attached through SDL's virtual joystick
/// API, whose buttons SDL maps and reports as it does a player's pad, read by the window's own
/// pad code and fed through the desktop's input pump. Keys become the buttons that stand for
/// them; the pad has no Tab, so the tool bar is reached by its own buttons (Start for the menu)
/// and a dialog's buttons by the D-pad.
/// </summary>
public sealed class PadHands : KeyHands, IDisposable
{
    private readonly ScenePlayer _d;
    private readonly SdlPads _pads;
    private readonly InputPump _pump = new();
    private readonly PadStyle _style;
    private VirtualPad? _pad;

    private PadHands(ScenePlayer driver, SdlPads pads, PadStyle style) : base(driver)
    {
        _d = driver;
        _pads = pads;
        _style = style;
    }

    /// <summary>Times the pad was pulled out and put back in.</summary>
    public int Replugs { get; private set; }

    /// <summary>Pads plugged in, as the pump counts them.</summary>
    public int Connected => _pump.PadCount;

    /// <summary>A pad plugged into the scene, or null with SDL's reason.</summary>
    public static PadHands? Start(ScenePlayer driver, PadStyle style, out string? why)
    {
        var pads = SdlPads.Start();
        var hands = new PadHands(driver, pads, style);
        if (!hands.Plug(out why))
        {
            hands.Dispose();
            return null;
        }
        return hands;
    }

    private bool Plug(out string? why)
    {
        _pad = VirtualPad.Attach(_style, "Autoplay pad", out why);
        if (_pad == null) return false;
        Pump();
        return _pump.PadCount > 0 || (why = "SDL did not report the pad") == null;
    }

    /// <summary>Pulls the pad out and plugs it in again, a frame apart.</summary>
    public bool Replug()
    {
        _pad?.Dispose();
        _pad = null;
        Pump();
        Replugs++;
        return Plug(out _);
    }

    /// <summary>Has SDL read the pad and feeds what it said to the scene, a step for each press.</summary>
    private void Pump()
    {
        VirtualPad.Update();
        double now = _d.Frames * (double)ScenePlayer.Dt;
        while (_pads.Poll(out var e)) _pump.Add(e, now);
        bool stepped = false;
        while (_pump.HasPending)
        {
            _pump.Feed(_d.Scene.Input);
            _d.Step();
            stepped = true;
        }
        if (!stepped) _d.Step();
    }

    public void Tap(PadButton button)
    {
        _pad!.Set(button, true);
        Pump();
        _pad.Set(button, false);
        Pump();
        Presses++;
    }

    public override void Press(Key key, bool shift = false)
    {
        switch (key)
        {
            case Key.Left: Tap(PadButton.DPadLeft); break;
            case Key.Right: Tap(PadButton.DPadRight); break;
            case Key.Up: Tap(PadButton.DPadUp); break;
            case Key.Down: Tap(PadButton.DPadDown); break;
            // Home brings the ring up: the pad's first press does that wherever it points.
            case Key.Home: Tap(PadButton.DPadLeft); break;
            case Key.Enter:
            case Key.Space: Tap(PadButton.South); break;
            case Key.Escape: Tap(PadButton.East); break;
            default: throw new InvalidOperationException($"the pad has no button for {key}");
        }
    }

    /// <summary>The pad has no key that sends a card home: lift it and carry it to the
    /// foundation that takes it.</summary>
    public override bool SendHome(QuanBai card)
    {
        if (!ToCard(card)) return false;
        Tap(PadButton.South);
        if (!ReferenceEquals(Focus.Held, card)) return false;
        for (int k = 0; k < KeyboardFocus.PlaceCount && !(Focus.Over >= KeyboardFocus.FirstFoundation && Focus.Over < KeyboardFocus.StockPlace); k++) Tap(PadButton.DPadRight);
        if (Focus.Over < KeyboardFocus.FirstFoundation || Focus.Over >= KeyboardFocus.StockPlace)
        {
            Tap(PadButton.East);
            return false;
        }
        Tap(PadButton.South);
        return Focus.Held == null;
    }

    /// <summary>The menu by Start; a dialog's or panel's button by the D-pad, then South.</summary>
    public override bool Click(string name)
    {
        if (name == SceneNames.ButtonMenu)
        {
            Tap(PadButton.Start);
            return true;
        }
        for (int k = 0; k < 12 && !IsOn(name); k++) Tap(PadButton.DPadRight);
        if (!IsOn(name)) return false;
        Tap(PadButton.South);
        return true;
    }

    public void Dispose()
    {
        _pad?.Dispose();
        _pad = null;
        _pads.Dispose();
    }
}
