/// <summary>
/// What a card is doing by itself, one bit each. <see cref="QuanBai"/> keeps them in one field
/// behind the design's names (<c>isStart</c> is <see cref="Start"/>, <c>isRotatate</c> is
/// <see cref="Rotatate"/>, and so on; see docs/glossary.md), so a question about motion is one
/// mask in <see cref="CardMotions"/> and a new motion is one bit here that every mask can name.
/// </summary>
[Flags]
public enum CardMotion : ushort
{
    None = 0,
    /// <summary><c>isStart</c>: flying out in the deal.</summary>
    Start = 1 << 0,
    /// <summary><c>isMove</c>: flying from the stock to the waste.</summary>
    Move = 1 << 1,
    /// <summary><c>isBack</c>: flying from the waste back to the stock.</summary>
    Back = 1 << 2,
    /// <summary><c>isBackPos</c>: flying back to its place (a refused drop, an undo, a lift put back).</summary>
    BackPos = 1 << 3,
    /// <summary><c>isDoubleClick</c>: flying to a foundation after a double click.</summary>
    DoubleClick = 1 << 4,
    /// <summary><c>isAutoCompolete</c>: flying to a foundation in auto-complete.</summary>
    AutoCompolete = 1 << 5,
    /// <summary><c>isHint</c>: a hint's ghost sliding to where the card could go.</summary>
    Hint = 1 << 6,
    /// <summary><c>isSlide</c>: gliding, face and order as they are.</summary>
    Slide = 1 << 7,
    /// <summary><c>isRotation</c>: turning face up where it lies.</summary>
    Rotation = 1 << 8,
    /// <summary><c>isRotatate</c>: turning face down where it lies.</summary>
    Rotatate = 1 << 9,
    /// <summary><c>isMovePath</c>: has flown off the table at the win; it lies at no pile's place.</summary>
    MovePath = 1 << 10,
}

/// <summary>The questions asked of a card's motion, each one mask of <see cref="CardMotion"/>.</summary>
public static class CardMotions
{
    /// <summary>Flies somewhere by itself (<c>IsFlying</c>): every flight of its own.</summary>
    public const CardMotion Flying = CardMotion.Start | CardMotion.Move | CardMotion.Back | CardMotion.BackPos
        | CardMotion.DoubleClick | CardMotion.AutoCompolete | CardMotion.Hint | CardMotion.Slide;

    /// <summary>Turns over where it lies (<c>IsTurning</c>).</summary>
    public const CardMotion Turning = CardMotion.Rotation | CardMotion.Rotatate;

    /// <summary>Moves or turns by itself (<c>IsBusy</c>).</summary>
    public const CardMotion Busy = Flying | Turning;

    /// <summary>Not lying where its pile puts it: in a flight, or flown off at the win. What the
    /// undo history waits for before it writes the table down.</summary>
    public const CardMotion OutOfPlace = Flying | CardMotion.MovePath;

    /// <summary>What a lift by the keys waits for on any card of the table: out of its place, but
    /// not a hint's slide or a glide. The hint slides a ghost, a copy in no pile, so leaving it out
    /// changes nothing; the glide came after this list and was never added, and waiting for it now
    /// would refuse a lift while a waste card glides, which the game lets through today.</summary>
    public const CardMotion KeysWaitFor = OutOfPlace & ~(CardMotion.Hint | CardMotion.Slide);

    /// <summary>A card lying on the one the keys would lift stops the lift when it is in one of
    /// these flights (the lifted card itself, and what it lies on, are asked
    /// <c>IsMovingByItself</c>). The deal, a glide, a turn and the win's path are not listed: in
    /// play none of them reaches a card lying on another in a face-up run. Kept as written.</summary>
    public const CardMotion StopsLiftFromAbove = CardMotion.Move | CardMotion.Back | CardMotion.BackPos
        | CardMotion.DoubleClick | CardMotion.AutoCompolete | CardMotion.Hint;
}
