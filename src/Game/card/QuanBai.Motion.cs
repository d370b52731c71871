using System.Numerics;
using Engine;

public partial class QuanBai
{
    private const float SpeedHint = 6f;
    private const float SpeedDoubleClick = 18f;
    private const float SpeedAutoCompolete = 22f;
    private const float SpeedXepBai = 18f;
    private const float SpeedBackBai = 6f;

    /// <summary>Radians per second of the turn face up and of the turn face down.</summary>
    private const float TurnOpen = 6f;
    private const float TurnClose = 15f;

    /// <summary>Every motion flag of the card, behind the design's names (<see cref="isStart"/>,
    /// <see cref="isRotation"/>, ...); the questions asked of them are masks of <see cref="CardMotions"/>.</summary>
    private CardMotion motion;

    /// <summary>What the card is doing by itself now.</summary>
    internal CardMotion Motion => motion;

    /// <summary>Whether any motion of <paramref name="any"/> is under way.</summary>
    internal bool InMotion(CardMotion any) => (motion & any) != 0;

    private void SetMotion(CardMotion flag, bool on) => motion = on ? motion | flag : motion & ~flag;

    /// <summary>Whether the card flies somewhere by itself: dealt, sent to a foundation, shown
    /// by the hint, sent back from a refused drop or by undo, or on its way to or from the waste.
    /// A new flight flag belongs in <see cref="CardMotions.Flying"/>, so every wait for rest sees it.</summary>
    internal bool IsFlying => InMotion(CardMotions.Flying);

    /// <summary>Flying, or flown off the table at the win: either way not lying where its pile
    /// puts it, so the table cannot be written down.</summary>
    internal bool IsOutOfPlace => InMotion(CardMotions.OutOfPlace);

    /// <summary>The card glides to <see cref="targetPosition"/> at <see cref="slideSpeed"/>, face
    /// and order as they are: a fanned waste card taking its new place, or a recycled one on its
    /// way back to the stock.</summary>
    public bool isSlide { get => (motion & CardMotion.Slide) != 0; set => SetMotion(CardMotion.Slide, value); }

    /// <summary>Units per second of the glide, at the normal pace.</summary>
    public float slideSpeed;

    /// <summary>Whether the card turns over where it lies, face up or face down.</summary>
    internal bool IsTurning => InMotion(CardMotions.Turning);

    /// <summary>Whether the card moves or turns by itself.</summary>
    internal bool IsBusy => InMotion(CardMotions.Busy);

    /// <summary>Points closer than this count as the same place.</summary>
    private const float ArriveEpsilon = 0.00001f;

    // Several steps may run in one frame; their order matters (an arrival in the stock
    // flight starts the opening flip next frame, one in the waste flight starts the closing
    // flip this frame).
    protected override void OnFrame()
    {
        if (isHint && StepTowards(SpeedHint))
        {
            isHint = false;
            Owner.GetComponent<Animator>()?.Play("QuanBaiAnim");
        }
        if (isDoubleClick && StepTowards(SpeedDoubleClick))
        {
            isDoubleClick = false;
            Renderer.SortingOrder = layerDoubleClick;
            oldLayerSort = layerDoubleClick;
            GameManager.Instance?.CheckGameOver();
        }
        if (isAutoCompolete && StepTowards(SpeedAutoCompolete))
        {
            isAutoCompolete = false;
            // Kings park above the foundations so the cards that follow slide under them.
            if (thutu == 13) Renderer.SortingLayer = SortingLayerName.Day;
            else Renderer.SortingOrder = layerAutoCompolete;
            oldLayerSort = layerAutoCompolete;
        }
        if (isSlide && StepTowards(slideSpeed)) isSlide = false;
        if (isRotation) StepOpeningFlip();
        if (isBackPos && StepTowards(spectMove))
        {
            isBackPos = false;
            SetSorttingOder(Owner, oldLayerSort);
        }
        if (isStart && StepTowards(spectMove))
        {
            isStart = false;
            Renderer.SortingOrder = oldLayerSort;
            GameManager.isEndMoveQuanBai = true;
        }
        if (isMove && StepTowards(SpeedXepBai))
        {
            isMove = false;
            isRotation = true;
        }
        if (isBack && StepTowards(SpeedBackBai))
        {
            isBack = false;
            isRotatate = true;
            SetSorttingOder(Owner, oldLayerSort);
        }
        if (isRotatate) StepClosingFlip();
    }

    /// <summary>This frame's time at the animation pace the player chose.</summary>
    private float Dt => DeltaTime * AnimationSpeed.Factor;

    /// <summary>One frame of straight flight towards <see cref="targetPosition"/>; true on
    /// arrival, when the resting place has also been noted.</summary>
    private bool StepTowards(float speed)
    {
        var now = Transform.Position;
        var p = MoveTowards(new Vector2(now.X, now.Y), targetPosition, speed * Dt);
        Transform.Position = new Vector3(p, 0f);
        var after = Transform.Position;
        if (Vector2.Distance(new Vector2(after.X, after.Y), targetPosition) >= ArriveEpsilon) return false;
        oldX = targetPosition.X;
        oldY = targetPosition.Y;
        return true;
    }

    internal static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float dist = d.Length();
        if (dist <= maxStep || dist == 0f) return to;
        return from + d / dist * maxStep;
    }

    private void StepOpeningFlip()
    {
        Transform.Rotate(Vector3.UnitY, TurnOpen * Dt);
        if (Transform.EulerAngles.Y >= 270f && !isThay)
        {
            SetOpenFace();
            isThay = true;
        }
        // The lower bound ends at once a flip started on a card that already shows its face.
        float y = Transform.EulerAngles.Y;
        if (y >= 350f || y <= 15f)
        {
            isRotation = false;
            Transform.EulerAngles = Vector3.Zero;
            isThay = false;
            // The transfer that uncovered this card looked while it was still turning and found
            // it face down; with it face up now, the last card to turn may have just turned.
            if (PileCode.IsTableau(pos)) GameManager.Instance?.CheckAutoCompolete();
        }
    }

    private void StepClosingFlip()
    {
        Transform.Rotate(Vector3.UnitY, TurnClose * Dt);
        if (Transform.EulerAngles.Y >= 90f && !isThay)
        {
            SetCloseFace();
            isThay = true;
        }
        if (Transform.EulerAngles.Y >= 170f)
        {
            isRotatate = false;
            Transform.EulerAngles = new Vector3(0f, 180f, 0f);
            isThay = false;
        }
    }

    /// <summary>Glides the card from where it lies to <paramref name="to"/>.</summary>
    internal void Glide(Vector2 to, float speed)
    {
        targetPosition = to;
        slideSpeed = speed;
        isSlide = true;
    }

    public void MoveStart(Vector2 targetPos)
    {
        PlaySoundFlip();
        targetPosition = targetPos;
        isStart = true;
        Renderer.SortingOrder = CardGeometry.FlightOrder;
    }

    public void MoveXepBai(Vector2 targetPos, int sortingOder)
    {
        PlaySoundFlip();
        isSlide = false;
        targetPosition = targetPos;
        isMove = true;
        Renderer.SortingOrder = sortingOder;
    }

    public void MoveBackBai(Vector2 targetPos, int sortingOder)
    {
        PlaySoundFlip();
        targetPosition = targetPos;
        isBack = true;
        Renderer.SortingOrder = sortingOder;
    }

    public void MoveDoubleClick(Vector2 targetPos, int sortingOder)
    {
        PlaySoundFlip();
        DetachFromCard();
        isSlide = false;
        targetPosition = targetPos;
        isDoubleClick = true;
        layerDoubleClick = sortingOder;
        Renderer.SortingOrder = CardGeometry.FlightOrder;
    }

    public void MoveAutoCompolete(Vector2 targetPos, int sortingOder)
    {
        PlaySoundFlip();
        DetachFromCard();
        isSlide = false;
        targetPosition = targetPos;
        isAutoCompolete = true;
        layerAutoCompolete = sortingOder;
        Renderer.SortingOrder = CardGeometry.AutoFlightOrder;
    }

    /// <summary>A card leaving a run stops following the card it lay on.</summary>
    private void DetachFromCard()
    {
        if (Transform.Parent != null) Transform.SetParent(null, keepWorld: true);
    }
}
