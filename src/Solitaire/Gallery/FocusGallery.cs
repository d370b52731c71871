using Engine;

namespace Solitaire.Desktop;

/// <summary>
/// The keyboard's focus ring in pictures, on each table colour: on the face-down stock, on a
/// run lifted by the keys over a pile that takes it, and on a dialog button. Each is played
/// with keys alone from the gallery's seeded deal (its first pile's queen goes onto the king of
/// the fourth, then that king and queen are lifted over the empty first pile).
/// </summary>
public static class FocusGallery
{
    private static readonly string[] Colours = { "green", "blue", "pink" };

    public enum Ring { FaceDown, Lifted, Dialog }

    public static (string File, Action<ScenePlayer> Script) Screen(int colour, Ring ring) =>
        ($"focus-{ring.ToString().ToLowerInvariant()}-{Colours[colour]}.png", p => Play(p, colour, ring));

    private static void Play(ScenePlayer p, int colour, Ring ring)
    {
        p.StartFirstGame();
        // The settings' colour buttons come first in their Tab order.
        Keys(p, "S ~0.5");
        for (int k = 0; k <= colour; k++) Keys(p, "Tab");
        Keys(p, "Enter S ~0.5");
        switch (ring)
        {
            case Ring.FaceDown:
                Keys(p, "End Left ~0.2");
                break;
            case Ring.Lifted:
                Keys(p, "Home Enter Right Enter ~1 Up Enter Home ~0.2");
                break;
            case Ring.Dialog:
                Keys(p, "Escape ~0.5 Tab Tab ~0.2");
                break;
        }
    }

    /// <summary>Keys one frame apart; "~S" lets S seconds of game time pass.</summary>
    private static void Keys(ScenePlayer p, string keys)
    {
        foreach (var word in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word[0] == '~') p.Step((int)Math.Round(double.Parse(word[1..], System.Globalization.CultureInfo.InvariantCulture) / ScenePlayer.Dt));
            else p.Key(Enum.Parse<Key>(word));
        }
    }
}
