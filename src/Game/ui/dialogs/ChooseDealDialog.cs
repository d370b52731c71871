using System.Globalization;
using Engine;
using Solitaire.Dialogs;

/// <summary>
/// Asks for a deal number: digits typed into the field (Backspace takes the last one off),
/// anything else answered with a line saying what a deal number is, Enter plays the deal, Esc
/// closes. "Random" puts a number drawn at random in the field, to play or pass on.
/// </summary>
public class ChooseDealDialog : ScalePopDialog<ChooseDealDialog>
{
    /// <summary>Digits the field takes: 2^31-1 has ten.</summary>
    public const int MaxDigits = 10;

    public Label? field, message;

    /// <summary>What has been typed, digits only.</summary>
    public string Typed { get; private set; } = "";

    protected override void OnStart() => Write();

    public void Open()
    {
        if (!TableGates.MenuMayDeal) return;
        if (isShow) return;
        Typed = "";
        Say("");
        Write();
        isShow = true;
        ShowOrHide(true);
    }

    public void Close()
    {
        if (!isShow) return;
        isShow = false;
        ShowOrHide(false);
    }

    protected override void OnFrame()
    {
        if (!isShow || isLock) return;
        // The question before abandoning a game has the keys while it is up.
        if (DialogAbandonGame.Instance.Exists() && DialogAbandonGame.Instance!.isShow) return;
        var input = Scene.Input;
        foreach (var key in input.KeysPressed) Type(key);
    }

    /// <summary>One key in the field: a digit joins the number, Backspace or Delete takes the
    /// last digit off, Enter plays, a letter or Space is answered with what the field takes.</summary>
    public void Type(Key key)
    {
        if (key is >= Key.D0 and <= Key.D9)
        {
            if (Typed.Length >= MaxDigits)
            {
                Say($"A deal number has at most {MaxDigits} digits.");
                return;
            }
            Typed += (char)('0' + (key - Key.D0));
            Say("");
        }
        else if (key is Key.Backspace or Key.Delete)
        {
            if (Typed.Length > 0) Typed = Typed[..^1];
            Say("");
        }
        else if (key is >= Key.A and <= Key.Z || key == Key.Space) Say("A deal number has digits only.");
        // Enter here, not through the focus ring: the field is what the dialog is about.
        else if (key == Key.Enter)
        {
            // With the ring on one of the buttons, Enter presses that one instead.
            if (!(KeyboardFocus.Instance.Exists() && KeyboardFocus.Instance!.ControlShown)) Play();
            return;
        }
        else return;
        Write();
    }

    /// <summary>Sets the field as if typed (digits and anything else alike, so a paste of
    /// something else is answered too).</summary>
    public void SetText(string text)
    {
        var digits = new string(text.Where(char.IsAsciiDigit).ToArray());
        Typed = digits.Length > MaxDigits ? digits[..MaxDigits] : digits;
        Say(digits.Length == text.Replace(" ", "").Length ? "" : "A deal number has digits only.");
        Write();
    }

    public void Random()
    {
        if (isLock) return;
        Typed = DealShuffle.RandomNumber(Scene.Random).ToString(CultureInfo.InvariantCulture);
        Say("");
        Write();
    }

    public void Play()
    {
        if (isLock || !isShow) return;
        if (!DealShuffle.TryParseNumber(Typed, out int number, out var why))
        {
            Say(why);
            return;
        }
        Close();
        Uicontroler.Instance?.PlayDeal(number);
    }

    private void Write()
    {
        if (field.Exists()) field!.Text = (Typed.Length > 0 && long.TryParse(Typed, out long n) ? DealShuffle.Spaced(n) : Typed) + "|";
    }

    private void Say(string text)
    {
        if (message.Exists()) message!.Text = text;
    }

    /// <summary>The line under the field (for tests).</summary>
    public string Message => message?.Text ?? "";
}
