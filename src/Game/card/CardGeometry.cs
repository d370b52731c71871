using System.Numerics;

/// <summary>
/// A card's measures on the table, in world units, and the drawing orders of cards that are
/// on their way somewhere: everything that lays cards out or gives them colliders reads them
/// from here.
/// </summary>
public static class CardGeometry
{
    /// <summary>A card's picture, and the collider of a card nothing covers once it has been played.</summary>
    public static readonly Vector2 Size = new(1.04f, 1.45f);

    /// <summary>The width of a card's uncovered face after a card other than a king left it;
    /// a restored table gives its cards this width too.</summary>
    public const float WideWidth = 1.06f;

    /// <summary>Collider of a card that nothing covers, as a restored table gives it.</summary>
    public static readonly Vector2 FullBox = new(WideWidth, Size.Y);

    /// <summary>How far a covered card's strip reaches down under the card lying on it, so
    /// that no pixel row between the two edges is left to neither card; the card on top draws
    /// above it and takes every press there.</summary>
    internal const float StripTuck = 0.025f;

    /// <summary>Height and centre of the strip a covered tableau card keeps as its collider:
    /// all of the band that shows above the card lying on it, from its top edge down, and a
    /// little under the next card, where a press reaches the card lying over it. A run's own
    /// cards touch each other there, which is why a held card does not listen to contacts with
    /// the cards it carries.</summary>
    public const float StripHeight = RunStep + StripTuck;
    public const float StripOffsetY = 1.45f / 2f - StripHeight / 2f;

    /// <summary>The strip of a covered card as a restored table gives it.</summary>
    public static readonly Vector2 StripBox = new(WideWidth, StripHeight);
    public static readonly Vector2 StripOffset = new(0f, StripOffsetY);

    /// <summary>How far below a tableau card the card put on it lies.</summary>
    public const float RunStep = 0.4f;

    /// <summary>Sorting order of a held card and of one flying in the deal or after a double tap:
    /// above the 52 cards dealt or resting on the table.</summary>
    public const int FlightOrder = 53;

    /// <summary>Sorting order of a card flying to a foundation during auto-complete.</summary>
    public const int AutoFlightOrder = 63;
}
