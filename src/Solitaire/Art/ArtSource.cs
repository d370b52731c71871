namespace Solitaire.Desktop;

/// <summary>Pixels in R, G, B, A byte order with straight alpha, row by row from the top.</summary>
public sealed record ArtImage(int Width, int Height, byte[] Rgba);

/// <summary>Paints the table's pictures at an exact pixel size. The texture cache asks for them
/// whenever the window scale changes enough; implementations must be safe to call from worker
/// threads (they are pure computations).</summary>
public interface IArtSource
{
    ArtImage Face(int cardId, int width, int height);

    ArtImage Back(int width, int height);

    /// <summary>Table background: 0 green, 1 sky blue, 2 pink.</summary>
    ArtImage Background(int index, int width, int height);

    /// <summary>A soft shadow for a card of that size, <paramref name="blur"/> pixels larger on
    /// every side.</summary>
    ArtImage Shadow(int width, int height, int blur);

    /// <summary>The faint outline of an empty pile place.</summary>
    ArtImage SlotOutline(int width, int height);

    /// <summary>The outline of an empty foundation, marked so it is not taken for a tableau pile.</summary>
    ArtImage FoundationSlot(int width, int height) => SlotOutline(width, height);
}
