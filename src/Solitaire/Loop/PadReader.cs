using Engine;

namespace Solitaire.Desktop;

/// <summary>
/// Turns the gamepads' buttons and left sticks into presses of the buttons they stand for: the
/// stick, once past its dead zone, presses the D-pad's way it leans most, and a held direction
/// (stick or D-pad) presses again as a held arrow key repeats: first after <see cref="RepeatDelay"/>,
/// then every <see cref="RepeatInterval"/>. Every pad plugged in drives the one focus ring; a pad
/// pulled out lets go of what it held, so nothing repeats for it.
/// </summary>
public sealed class PadReader
{
    /// <summary>How far the stick must lean (of its full travel) to press a way, and how far back
    /// it must come to let go: a stick resting off centre, or wobbling at the edge, presses nothing.</summary>
    public const float Engage = 0.5f, Release = 0.3f;

    public const double RepeatDelay = 0.4, RepeatInterval = 0.1;

    private sealed class Pad
    {
        public required string Name;
        public PadStyle Style;
        public float X, Y;
        /// <summary>The way the stick presses now, if any.</summary>
        public PadButton? StickWay;
    }

    private readonly Dictionary<uint, Pad> _pads = new();

    // The one direction that repeats: the last pressed that is still held.
    private uint _repeatPad;
    private PadButton _repeatButton;
    private bool _repeatFromStick;
    private double _repeatAt = double.PositiveInfinity;

    /// <summary>Pads plugged in now.</summary>
    public int Count => _pads.Count;

    /// <summary>When the held direction presses again, if one is held.</summary>
    public double? NextRepeat => double.IsPositiveInfinity(_repeatAt) ? null : _repeatAt;

    /// <summary>Takes a pad event; <paramref name="press"/> hears each button press it makes,
    /// with the pad's style.</summary>
    public void Add(in WindowEvent e, double now, Action<PadButton, PadStyle, double> press, Action<string, PadStyle, bool> plug)
    {
        switch (e.Kind)
        {
            case WindowEventKind.PadAdded:
            {
                if (_pads.ContainsKey(e.Pad)) return;
                string name = string.IsNullOrWhiteSpace(e.Name) ? "a gamepad" : e.Name!;
                _pads[e.Pad] = new Pad { Name = name, Style = e.Style };
                Log.Info($"Gamepad connected: {name} ({e.Style}), {_pads.Count} in all.");
                plug(name, e.Style, true);
                return;
            }
            case WindowEventKind.PadRemoved:
            {
                if (!_pads.Remove(e.Pad, out var gone)) return;
                if (_repeatPad == e.Pad) StopRepeat();
                Log.Info($"Gamepad disconnected: {gone.Name}, {_pads.Count} left.");
                plug(gone.Name, gone.Style, false);
                return;
            }
        }
        var pad = PadFor(e);
        switch (e.Kind)
        {
            case WindowEventKind.PadButtonDown:
                press(e.Button, pad.Style, now);
                if (IsWay(e.Button)) StartRepeat(e.Pad, e.Button, fromStick: false, now);
                break;
            case WindowEventKind.PadButtonUp:
                if (_repeatPad == e.Pad && _repeatButton == e.Button && !_repeatFromStick) StopRepeat();
                break;
            case WindowEventKind.PadStick:
                if (e.Stick == StickAxis.X) pad.X = e.Value;
                else pad.Y = e.Value;
                var way = Way(pad);
                if (way == pad.StickWay) break;
                if (pad.StickWay != null && _repeatPad == e.Pad && _repeatFromStick) StopRepeat();
                pad.StickWay = way;
                if (way is PadButton w)
                {
                    press(w, pad.Style, now);
                    StartRepeat(e.Pad, w, fromStick: true, now);
                }
                break;
        }
    }

    /// <summary>A pad heard of only by its buttons (its arrival came before the window
    /// listened) is taken in as it is.</summary>
    private Pad PadFor(in WindowEvent e)
    {
        if (_pads.TryGetValue(e.Pad, out var pad)) return pad;
        pad = new Pad { Name = string.IsNullOrWhiteSpace(e.Name) ? "a gamepad" : e.Name!, Style = e.Style };
        _pads[e.Pad] = pad;
        return pad;
    }

    /// <summary>Presses the held direction again where it is due; returns how many presses it made.</summary>
    public int Tick(double now, Action<PadButton, PadStyle, double> press)
    {
        int made = 0;
        if (now < _repeatAt - 1e-9) return 0;
        if (!_pads.TryGetValue(_repeatPad, out var pad))
        {
            StopRepeat();
            return 0;
        }
        // A stalled loop catches up by one press, not a burst that would run the ring away.
        {
            press(_repeatButton, pad.Style, _repeatAt);
            made++;
            _repeatAt = Math.Max(_repeatAt + RepeatInterval, now + RepeatInterval / 2);
        }
        return made;
    }

    private void StartRepeat(uint pad, PadButton button, bool fromStick, double now)
    {
        _repeatPad = pad;
        _repeatButton = button;
        _repeatFromStick = fromStick;
        _repeatAt = now + RepeatDelay;
    }

    private void StopRepeat() => _repeatAt = double.PositiveInfinity;

    private static bool IsWay(PadButton b) => b is PadButton.DPadUp or PadButton.DPadDown or PadButton.DPadLeft or PadButton.DPadRight;

    /// <summary>The way a stick presses: the axis it leans on most, past the dead zone; a way
    /// already pressed holds until the stick comes back inside <see cref="Release"/>.</summary>
    private static PadButton? Way(Pad pad)
    {
        float ax = MathF.Abs(pad.X), ay = MathF.Abs(pad.Y);
        if (pad.StickWay is PadButton held)
        {
            float along = held is PadButton.DPadLeft or PadButton.DPadRight ? ax : ay;
            bool sameSide = held switch
            {
                PadButton.DPadLeft => pad.X < 0,
                PadButton.DPadRight => pad.X > 0,
                PadButton.DPadUp => pad.Y < 0,
                _ => pad.Y > 0,
            };
            float across = held is PadButton.DPadLeft or PadButton.DPadRight ? ay : ax;
            if (sameSide && along >= Release && along >= across) return held;
        }
        if (MathF.Max(ax, ay) < Engage) return null;
        if (ax >= ay) return pad.X < 0 ? PadButton.DPadLeft : PadButton.DPadRight;
        return pad.Y < 0 ? PadButton.DPadUp : PadButton.DPadDown;
    }
}
