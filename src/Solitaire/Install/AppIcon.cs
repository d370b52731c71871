using Solitaire.Art;

namespace Solitaire.Desktop.Install;

/// <summary>The program's icon, painted by the game's own card art: a card back with the ace of
/// spades lying over it, each with its shadow, on a clear square.</summary>
public static class AppIcon
{
    /// <summary>The sizes the icon theme gets, in pixels.</summary>
    public static readonly int[] Sizes = { 48, 128, 256 };

    /// <summary>Card id of the ace of spades (spades are ids 39 to 51).</summary>
    private const int AceOfSpades = 39;

    public static RgbaImage Paint(int size)
    {
        var icon = new RgbaImage(size, size);
        int h = (int)MathF.Round(size * 0.8f);
        int w = (int)MathF.Round(h * CardArt.CardWorldWidth / CardArt.CardWorldHeight);
        int blur = Math.Max(1, size / 40);
        var back = CardArt.Back(w, h);
        var face = CardArt.Face(AceOfSpades, w, h);
        var shadow = CardArt.Shadow(w, h, blur);
        int bx = (int)MathF.Round(size * 0.06f), by = (int)MathF.Round(size * 0.05f);
        int fx = size - w - bx, fy = size - h - by;
        icon.DrawImage(shadow, bx - blur, by - blur + blur / 2);
        icon.DrawImage(back, bx, by);
        icon.DrawImage(shadow, fx - blur, fy - blur + blur / 2);
        icon.DrawImage(face, fx, fy);
        return icon;
    }
}
