using Engine;

namespace Autoplay;

/// <summary>
/// Makes the bot's moves with key presses only, one frame each, as a player at the keyboard
/// would: it watches the focus ring (where it is, what it holds, what it hangs over) and
/// presses arrows, Tab, Enter, F and Escape until the ring is where the move needs it.
/// Every method says whether the move could be made that way.
/// </summary>
public class KeyHands
{
    private readonly ScenePlayer _d;

    public KeyHands(ScenePlayer driver) => _d = driver;

    /// <summary>Keys pressed so far.</summary>
    public long Presses { get; protected set; }

    protected static KeyboardFocus Focus => KeyboardFocus.Instance!;

    public virtual void Press(Key key, bool shift = false)
    {
        _d.Scene.Input.Shift = shift;
        _d.Key(key);
        _d.Scene.Input.Shift = false;
        Presses++;
    }

    /// <summary>The place of the table a card lies in, read from the piles (a card carried in a
    /// run keeps the pile number it had when it was put down on its own), or -1.</summary>
    public static int PlaceOf(GameManager gm, QuanBai card)
    {
        var root = card.Owner;
        while (root.Transform.Parent?.Owner is SceneObject up && up.GetComponent<QuanBai>() != null) root = up;
        for (int place = 0; place < KeyboardFocus.PlaceCount; place++)
        {
            if (gm.ListForCode(KeyboardFocus.CodeOf(place))!.Contains(root)) return place;
        }
        return -1;
    }

    /// <summary>Brings the table ring to a place, the shorter way round.</summary>
    public bool ToPlace(int place)
    {
        // Home shows the ring wherever it was and starts from the first place.
        if (!Focus.Visible || Focus.OnToolBar) Press(Key.Home);
        for (int k = 0; k < KeyboardFocus.PlaceCount && Focus.Place != place; k++)
        {
            int ahead = (place - Focus.Place + KeyboardFocus.PlaceCount) % KeyboardFocus.PlaceCount;
            Press(ahead <= KeyboardFocus.PlaceCount / 2 ? Key.Right : Key.Left);
        }
        return Focus.Place == place;
    }

    /// <summary>Brings the table ring onto a card (in a tableau pile, up or down its run).</summary>
    public bool ToCard(QuanBai card)
    {
        int place = PlaceOf(_d.Table, card);
        if (place < 0 || !ToPlace(place)) return false;
        for (int k = 0; k < 20 && !ReferenceEquals(Focus.FocusedCard, card); k++)
        {
            var now = Focus.FocusedCard;
            if (now == null) return false;
            // Further up the pile is further from the top card.
            Press(now.Transform.Position.Y < card.Transform.Position.Y ? Key.Up : Key.Down);
        }
        return ReferenceEquals(Focus.FocusedCard, card);
    }

    /// <summary>Lifts the card (with its run), carries it over the place and puts it down there;
    /// puts it back and says no when the place is never offered.</summary>
    public bool Move(QuanBai card, int place)
    {
        if (!ToCard(card)) return false;
        Press(Key.Enter);
        if (!ReferenceEquals(Focus.Held, card)) return false;
        for (int k = 0; k < KeyboardFocus.PlaceCount && Focus.Over != place; k++) Press(Key.Right);
        if (Focus.Over != place)
        {
            Press(Key.Escape);
            return false;
        }
        Press(Key.Enter);
        return Focus.Held == null;
    }

    /// <summary>F on the card: to its foundation, as a double tap.</summary>
    public virtual bool SendHome(QuanBai card)
    {
        if (!ToCard(card)) return false;
        Press(Key.F);
        return true;
    }

    /// <summary>Enter with the ring on the stock.</summary>
    public bool TapStock()
    {
        if (!ToPlace(KeyboardFocus.StockPlace)) return false;
        Press(Key.Enter);
        return true;
    }

    /// <summary>Tab to the named control of the tool bar or of the dialog that is up, then Enter.</summary>
    public virtual bool Click(string name)
    {
        for (int k = 0; k < 12 && !IsOn(name); k++) Press(Key.Tab);
        if (!IsOn(name)) return false;
        Press(Key.Enter);
        return true;
    }

    protected static bool IsOn(string name) =>
        Focus.Visible && Focus.Control != null && Focus.Control.Owner.Name == name
        && KeyboardFocus.Instance!.ControlShown;
}
