using System.Numerics;
using Engine;

/// <summary>How the piles are arranged on the table.</summary>
public enum TableArrangement
{
    /// <summary>The seven tableau piles and the four foundations share the top row; the stock
    /// and the waste lie under the last two foundations.</summary>
    OneRow,

    /// <summary>Stock, waste and the four foundations in the top row, the seven tableau piles
    /// below them.</summary>
    Classic,
}

/// <summary>
/// Where everything lies on the table for one window size and arrangement: the camera, the pile
/// anchors, the card size and the fan steps. A card keeps its size in world units
/// (<see cref="CardGeometry.Size"/>); the layout decides how many desktop units a world unit
/// takes, so the whole window is felt and the cards are as large as the window allows.
/// World x grows to the right from the window's centre, y upwards.
/// </summary>
public sealed class TableLayout
{
    /// <summary>Fan steps at their normal size, as fractions of the card's height.</summary>
    public const float DownStepFraction = 0.3f / 1.45f;
    public const float UpStepFraction = CardGeometry.RunStep / 1.45f;

    /// <summary>
    /// The least a face-up card of a compressed fan shows of itself: the whole rank of its
    /// corner index and the upper part of its suit pip, which with the ink's colour tells the
    /// suit. The card pictures keep their index inside this band.
    /// </summary>
    public const float MinUpStepFraction = 0.245f;

    /// <summary>The least a face-down card of a compressed fan shows: an edge to count by.</summary>
    public const float MinDownStepFraction = 0.05f;

    // Spacing, in card widths (across) and card heights (down).
    private const float OneRowGap = 0.14f, ClassicGap = 0.2f;
    private const float TopMargin = 0.08f, BottomMargin = 0.04f;
    private const float ClassicRowGap = 0.2f;

    /// <summary>In one row the stock and waste lie this far (centre to centre) under the
    /// foundations, with room under the stock for its count.</summary>
    private const float StockDrop = 1.2f, StockCountRoom = 0.14f;

    /// <summary>The deal's tallest pile: six face-down cards with one face up on them.</summary>
    private const int DealtCovered = 6;

    /// <summary>The smallest window the table is laid out for, in desktop units; a smaller one
    /// gets this table shrunk into it.</summary>
    public const float MinWidth = 320f, MinHeight = 200f;

    private static readonly float CardW = CardGeometry.Size.X, CardH = CardGeometry.Size.Y;

    public TableArrangement Arrangement { get; private init; }

    /// <summary>The window, in desktop units.</summary>
    public float Width { get; private init; }
    public float Height { get; private init; }

    /// <summary>The band along the top edge that the tool bar and the scoreboard take.</summary>
    public float TopBand { get; private init; }

    /// <summary>A card's width and height, in desktop units.</summary>
    public float CardWidth { get; private init; }
    public float CardHeight => CardWidth * CardH / CardW;

    /// <summary>Desktop units per world unit.</summary>
    public float UnitsPerWorld => CardWidth / CardW;

    /// <summary>Half the visible table in world units.</summary>
    public float HalfWidth => Width / 2f / UnitsPerWorld;
    public float HalfHeight => Height / 2f / UnitsPerWorld;

    public Vector2[] Tableau { get; private init; } = Array.Empty<Vector2>();
    public Vector2[] Foundations { get; private init; } = Array.Empty<Vector2>();
    public Vector2 Stock { get; private init; }
    public Vector2 Waste { get; private init; }

    /// <summary>Which way the draw-three fan opens from the waste spot: -1 to the left, 1 to the right.</summary>
    public float WasteFanDirection { get; private init; }

    /// <summary>Where a new deck appears: lower right, on screen.</summary>
    public Vector2 DeckStart { get; private init; }

    /// <summary>The lowest world y a tableau pile's last card may reach with its bottom edge.</summary>
    public float Bottom { get; private init; }

    /// <summary>Fan steps in world units: the normal ones and the least ones.</summary>
    public static float DownStep => DownStepFraction * CardH;
    public static float UpStep => UpStepFraction * CardH;
    public static float MinDownStep => MinDownStepFraction * CardH;
    public static float MinUpStep => MinUpStepFraction * CardH;

    /// <summary>How far a tableau pile's last card may lie below its anchor before it runs past
    /// the bottom edge, in world units.</summary>
    public float Room => Tableau.Length == 0 ? 0f : Tableau[0].Y - CardH / 2f - Bottom;

    /// <summary>
    /// The layout of a window of the given size in desktop units. The card is the largest that
    /// fits the columns across the width and, down the height, the top band, the rows above the
    /// tableau and the deal's tallest pile at the normal fan steps. A pile taller than that
    /// compresses its fan (<see cref="Steps"/>); only one that would not fit even at the least
    /// steps, <paramref name="tallest"/> (how far, in card heights, its last card lies below its
    /// anchor at the least steps), makes the cards smaller.
    /// </summary>
    public static TableLayout For(float width, float height, TableArrangement arrangement, float tallest = 0f)
    {
        width = float.IsFinite(width) ? Math.Max(width, MinWidth) : MinWidth;
        height = float.IsFinite(height) ? Math.Max(height, MinHeight) : MinHeight;
        bool classic = arrangement == TableArrangement.Classic;
        int columns = classic ? 7 : 11;
        float gapRatio = classic ? ClassicGap : OneRowGap;
        float band = TopBandFor(width, height);

        // Down the height, in card heights: what lies above the tableau's anchors, the anchor
        // card itself and the tallest fan.
        float fan = MathF.Max(DealtCovered * DownStepFraction, tallest);
        float rows = classic
            ? TopMargin + 1f + ClassicRowGap + 1f + fan + BottomMargin
            : TopMargin + MathF.Max(1f + fan, StockDrop + 1f + StockCountRoom) + BottomMargin;
        // The band grows with the width in a narrow window (the canvas scales by the smaller of
        // its two ratios); the cards are sized for the band's largest at this height, so a wider
        // window never makes them smaller. They are placed under the band as it is.
        float byHeight = (height - GameScene.HudHeight * height / Canvas.ReferenceHeight) / rows * CardW / CardH;
        float byWidth = width / (columns + (columns + 1) * gapRatio);
        float card = MathF.Max(1f, MathF.Min(byHeight, byWidth));
        float gap = (width - columns * card) / (columns + 1);

        float u = card / CardW;
        float cardH = card * CardH / CardW;
        float WorldX(int column) => (gap + card / 2f + column * (card + gap) - width / 2f) / u;
        float WorldY(float fromTop) => (height / 2f - fromTop) / u;

        float topRow = WorldY(band + TopMargin * cardH + cardH / 2f);
        float bottom = WorldY(height - BottomMargin * cardH);
        var tableau = new Vector2[7];
        var foundations = new Vector2[4];
        Vector2 stock, waste;
        if (classic)
        {
            float tableauRow = topRow - (1f + ClassicRowGap) * CardH;
            for (int i = 0; i < 7; i++) tableau[i] = new Vector2(WorldX(i), tableauRow);
            for (int i = 0; i < 4; i++) foundations[i] = new Vector2(WorldX(3 + i), topRow);
            stock = new Vector2(WorldX(0), topRow);
            waste = new Vector2(WorldX(1), topRow);
        }
        else
        {
            for (int i = 0; i < 7; i++) tableau[i] = new Vector2(WorldX(i), topRow);
            for (int i = 0; i < 4; i++) foundations[i] = new Vector2(WorldX(7 + i), topRow);
            float stockRow = topRow - StockDrop * CardH;
            stock = new Vector2(WorldX(10), stockRow);
            waste = new Vector2(WorldX(9), stockRow);
        }
        float halfW = width / 2f / u;
        return new TableLayout
        {
            Arrangement = arrangement,
            Width = width,
            Height = height,
            TopBand = band,
            CardWidth = card,
            Tableau = tableau,
            Foundations = foundations,
            Stock = stock,
            Waste = waste,
            WasteFanDirection = classic ? 1f : -1f,
            DeckStart = new Vector2(halfW - (gap + card / 2f) / u, bottom + CardH / 2f),
            Bottom = bottom,
        };
    }

    /// <summary>The tool bar's and scoreboard's band along the top edge: their canvas height at
    /// the canvas's scale for this window.</summary>
    public static float TopBandFor(float width, float height) =>
        GameScene.HudHeight * MathF.Min(width / Canvas.ReferenceWidth, height / Canvas.ReferenceHeight);

    /// <summary>
    /// The fan steps of a tableau pile that has <paramref name="covered"/> list entries under its
    /// last one and <paramref name="run"/> cards lying on that last one: the normal steps when the
    /// pile fits above the bottom edge; otherwise the face-up step shrinks first, then the
    /// face-down step, neither below its least.
    /// </summary>
    public (float Down, float Up) Steps(int covered, int run)
    {
        float room = Room;
        float down = DownStep, up = UpStep;
        if (covered * down + run * up <= room) return (down, up);
        if (run > 0)
        {
            up = MathF.Max(MinUpStep, (room - covered * down) / run);
            if (covered * down + run * up <= room + 1e-5f) return (down, up);
        }
        if (covered > 0) down = MathF.Max(MinDownStep, (room - run * up) / covered);
        return (down, up);
    }

    /// <summary>How far, in card heights, the last card of such a pile lies below its anchor at
    /// the least steps: what <see cref="For"/> takes as the tallest pile.</summary>
    public static float LeastFan(int covered, int run) => covered * MinDownStepFraction + run * MinUpStepFraction;

    /// <summary>Way points of a foundation's ending flight: from the foundation off the table,
    /// the shapes of the four paths kept whatever the window's shape.</summary>
    public Vector2[] EndPath(int foundation)
    {
        var shape = DesignEndPaths[foundation];
        var points = new Vector2[shape.Length + 1];
        points[0] = Foundations[foundation];
        for (int k = 0; k < shape.Length; k++)
        {
            points[k + 1] = new Vector2(shape[k].X / DesignHalfWidth * HalfWidth, shape[k].Y / DesignHalfHeight * HalfHeight);
        }
        return points;
    }

    /// <summary>The fixed table the scene is built with and that saved games' positions are
    /// written in: a 16 by 10 box.</summary>
    public const float DesignHalfWidth = 8f, DesignHalfHeight = 5f;

    /// <summary>The face-down step of the fixed design table (its face-up step is
    /// <see cref="CardGeometry.RunStep"/>).</summary>
    public const float DesignDownStep = 0.3f;

    private static readonly Vector2[][] DesignEndPaths =
    {
        new[] { new Vector2(-2f, 6f), new Vector2(-10f, 3f) },
        new[] { new Vector2(0f, -2f), new Vector2(-6f, -8f) },
        new[] { new Vector2(2f, -3f), new Vector2(6f, -9f) },
        new[] { new Vector2(4f, 7f), new Vector2(11f, 4f) },
    };

    /// <summary>The anchor of a pile by its table code (<see cref="PileCode"/>; any other code
    /// is the stock's) in the fixed design table.</summary>
    public static Vector2 DesignAnchor(int code) => code switch
    {
        >= PileCode.FirstTableau and <= PileCode.LastTableau => new Vector2(GameScene.TableauX[code - PileCode.FirstTableau], GameScene.AnchorY),
        >= PileCode.FirstFoundation and <= PileCode.LastFoundation => new Vector2(GameScene.FoundationX[code - PileCode.FirstFoundation], GameScene.AnchorY),
        PileCode.Waste => new Vector2(GameScene.FoundationX[2], GameScene.StockPosition.Y),
        _ => GameScene.StockPosition,
    };

    /// <summary>The anchor of a pile by its table code in this layout.</summary>
    public Vector2 Anchor(int code) => code switch
    {
        >= PileCode.FirstTableau and <= PileCode.LastTableau => Tableau[code - PileCode.FirstTableau],
        >= PileCode.FirstFoundation and <= PileCode.LastFoundation => Foundations[code - PileCode.FirstFoundation],
        PileCode.Waste => Waste,
        _ => Stock,
    };

    /// <summary>Places the camera on this layout for a window of the given pixel size.</summary>
    public void Apply(Camera camera, int pixelWidth, int pixelHeight)
    {
        camera.Center = Vector2.Zero;
        camera.Aspect = Width / Height;
        camera.HalfHeight = HalfHeight;
        camera.Viewport = new RectF(0, 0, Math.Max(1, pixelWidth), Math.Max(1, pixelHeight));
    }

    /// <summary>The window-pixel rectangle of a card lying at a world point, for checks.</summary>
    public static RectF CardOnScreen(Camera camera, Vector2 world)
    {
        var a = camera.WorldToScreen(world + new Vector2(-CardW / 2f, CardH / 2f));
        var b = camera.WorldToScreen(world + new Vector2(CardW / 2f, -CardH / 2f));
        return new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }
}
