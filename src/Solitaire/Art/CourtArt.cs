/*
 * Paints the centre of a court card onto the caller's Painter. Draw lays down the frame, then runs
 * two passes; each sets up a clip and a local coordinate system, wraps the painter and an outline
 * width in a Ctx, and hands it to Jack, Queen or King. Those build the figure from the shared
 * helpers Robe, Neck, Face, Hand and Trim plus shapes of their own. Nothing is sorted by depth: a
 * later shape covers an earlier one, so the order of calls is the layering. Transform and clip
 * live in the painter, so each Save needs its Restore.
 */
using System.Numerics;

namespace Solitaire.Art;

/// <summary>
/// Jack, queen and king faces: a framed, double-ended half-length figure. The figure is designed
/// once in frame units (u across the frame from -1 to 1, v down from the frame top, 1 unit = half
/// the frame width) and drawn again rotated 180 degrees for the lower half.
/// </summary>
internal static class CourtArt
{
    private static readonly Rgba Ink = new(34, 28, 34);
    /// <summary>
    /// Cloth, lips and jewels use this red; the suit pip takes CardArt.Red, which is a slightly
    /// different colour, so the class name matters where Draw picks the pip's ink.
    /// </summary>
    private static readonly Rgba Red = new(196, 34, 46);
    private static readonly Rgba Blue = new(36, 70, 158);
    private static readonly Rgba Gold = new(236, 184, 52);
    private static readonly Rgba GoldDark = new(176, 122, 26);
    private static readonly Rgba Skin = new(250, 218, 184);
    /// <summary>
    /// Alpha 110 of 255 lets about 57% of the skin show through, so the cheeks read as a blush and
    /// not as solid spots.
    /// </summary>
    private static readonly Rgba Cheek = new(240, 150, 140, 110);
    private static readonly Rgba White = new(252, 250, 244);
    private static readonly Rgba Steel = new(200, 206, 214);
    private static readonly Rgba Green = new(52, 138, 72);
    private static readonly Rgba FrameFill = new(250, 244, 226);

    /// <summary>
    /// Enlarging by 1.2 shrinks what fits: the frame edge at u = 1 lies at 1 / 1.2 = 0.83 in figure
    /// units, and shapes beyond that are clipped. Draw divides the lower limit by the same factor.
    /// </summary>
    private const float FigureScale = 1.2f;

    /// <summary>Held items are designed near the frame edge; this pulls them in to fit the larger figure.</summary>
    private const float ItemShift = 0.12f;

    /// <summary>
    /// Carries what the figure methods need for one pass. Line is measured in the scaled figure's
    /// units, so it is valid only under the transform Draw has set when it creates the object.
    /// </summary>
    private sealed class Ctx(Painter p, float line)
    {
        public Painter P { get; } = p;
        /// <summary>Outline width in frame units.</summary>
        public float Line { get; } = line;

        /// <summary>Fills a shape and inks its outline, like a printed court figure.</summary>
        public void Shape(VectorPath path, Paint fill, float lineScale = 1f)
        {
            // The outline goes on after the fill; the other way round, the fill would cover the
            // inner half of the line.
            P.Fill(path, fill);
            P.Stroke(path, Line * lineScale, Ink);
        }
    }

    /// <summary>
    /// Expects the blank card to be painted already and rank to be 11, 12 or 13; the switch treats
    /// any value other than 11 and 12 as a king. The painter's transform and clip are back to the
    /// caller's state on return.
    /// </summary>
    public static void Draw(Painter p, Suit suit, int rank, float w, float h)
    {
        // The margins mirror each other (0.215 + 0.785 = 1, 0.062 + 0.938 = 1), so the frame lands
        // on itself when turned 180 degrees about the card's centre. The left edge also clears the
        // corner rank, which is centred at 0.112 w with a maximum width of 0.19 w and so ends by
        // 0.207 w.
        float x0 = 0.215f * w, x1 = 0.785f * w, y0 = 0.062f * h, y1 = 0.938f * h;
        float unit = (x1 - x0) / 2f;
        // Distance from the frame top to the card's middle in frame units. For a 1.04 x 1.45 card
        // it is 0.438 h / 0.285 w, about 2.14; another aspect gives another value, which is why
        // the figures take it as a parameter.
        float vMax = (h / 2 - y0) / unit;
        var suitInk = CardArt.IsRed(suit) ? CardArt.Red : CardArt.Black;
        // two suits wear red with blue, the other two the reverse, so all twelve faces differ at a glance
        bool redRobe = suit is Suit.Hearts or Suit.Spades;
        var primary = redRobe ? Red : Blue;
        var secondary = redRobe ? Blue : Red;

        float frameLine = MathF.Max(0.8f, 0.012f * w);
        var frame = new VectorPath().AddRect(x0, y0, x1 - x0, y1 - y0);
        p.Fill(frame, FrameFill);

        for (int half = 0; half < 2; half++)
        {
            // Restoring at the end of each pass drops the rotation, clip, translation and scale
            // together, so the second half starts from the caller's transform and not from the
            // first half's.
            p.Save();
            if (half == 1) p.Rotate(MathF.PI, w / 2, h / 2);
            // Set after the rotation, so the same upper-half rectangle becomes the lower half in
            // the second pass. It cuts the figure at the middle line, which lets robes and staffs
            // run past it without spilling into the other half.
            p.ClipTo(new VectorPath().AddRect(x0, y0, x1 - x0, h / 2 - y0));
            // Moves the origin to the top middle of the frame while units are still pixels;
            // scaling first would multiply this offset by unit.
            p.Translate(w / 2, y0);
            p.Scale(unit);
            // Placed before FigureScale, so its position and size are in plain frame units. It
            // sits on the right because the held items are on the left, and the figure paints over
            // it wherever they meet.
            SuitShapes.Draw(p, suit, 0.74f, 0.3f, 0.38f, suitInk);
            // the figure is drawn a size up from frame units so the heads are big enough to read
            p.Scale(FigureScale);
            // outlines stay at least ~0.55 px so they survive at the smallest card size
            var c = new Ctx(p, MathF.Max(0.026f, 0.55f / (unit * FigureScale)));
            // The middle line in figure units, about 2.14 / 1.2 = 1.79 at the normal aspect. The
            // figures stop their rows of studs, laces and buttons here and extend cloth beyond it.
            float vEnd = vMax / FigureScale;
            switch (rank)
            {
                case 11: Jack(c, primary, secondary, vEnd); break;
                case 12: Queen(c, primary, secondary, vEnd); break;
                default: King(c, primary, secondary, vEnd); break;
            }
            p.Restore();
        }

        // centre divider and frame lines over the figure's cut edges
        p.Line(x0, h / 2, x1, h / 2, frameLine, Ink, roundCaps: false);
        // Drawn after the last Restore, so these coordinates are card pixels again and no half's
        // clip trims the lines.
        p.Stroke(frame, frameLine, Ink);
        float gi = frameLine * 1.6f;
        p.Stroke(new VectorPath().AddRect(x0 + gi, y0 + gi, x1 - x0 - 2 * gi, y1 - y0 - 2 * gi),
            MathF.Max(0.5f, frameLine * 0.6f), GoldDark.Fade(0.8f));
    }

    // ---- shared body parts -------------------------------------------------------------

    private static VectorPath Robe(float vMax, float shoulder = 1.42f) => new VectorPath()
        .MoveTo(-0.76f, vMax + 0.2f)
        .LineTo(-0.72f, shoulder)
        .CubicTo(-0.68f, 1.18f, -0.46f, 1.1f, -0.22f, 1.06f)
        .LineTo(0.22f, 1.06f)
        .CubicTo(0.46f, 1.1f, 0.68f, 1.18f, 0.72f, shoulder)
        .LineTo(0.76f, vMax + 0.2f)
        .Close();

    /// <summary>
    /// Spans v 0.95 to 1.17. Call it after the robe and before Face: the chin, which reaches 1.08,
    /// then hides the top edge, and the lower end overlaps the neckline at 1.06.
    /// </summary>
    private static void Neck(Ctx c) =>
        c.Shape(new VectorPath().AddRect(-0.1f, 0.95f, 0.2f, 0.22f), Skin);

    /// <summary>
    /// Covers u -0.245 to 0.245 and v 0.48 to 1.08. Hair that belongs behind the head must be drawn
    /// before this call; beard, fringe and headgear after it.
    /// </summary>
    private static void Face(Ctx c, bool lashes, bool smile)
    {
        var p = c.P;
        c.Shape(new VectorPath().AddEllipse(0, 0.78f, 0.245f, 0.3f), Skin);
        p.FillEllipse(-0.15f, 0.86f, 0.06f, 0.04f, Cheek);
        p.FillEllipse(0.15f, 0.86f, 0.06f, 0.04f, Cheek);
        // eyes
        p.FillEllipse(-0.095f, 0.74f, 0.045f, 0.03f, White);
        p.FillEllipse(0.095f, 0.74f, 0.045f, 0.03f, White);
        // Both pupils sit 0.005 to the right of their whites' centres (-0.09 against -0.095, 0.1
        // against 0.095), so the eyes look the same way. Move them together.
        p.FillCircle(-0.09f, 0.742f, 0.024f, Ink);
        p.FillCircle(0.1f, 0.742f, 0.024f, Ink);
        float lw = c.Line;
        if (lashes)
        {
            p.Stroke(new VectorPath().MoveTo(-0.15f, 0.73f).QuadTo(-0.1f, 0.69f, -0.04f, 0.725f), lw * 1.3f, Ink);
            p.Stroke(new VectorPath().MoveTo(0.04f, 0.725f).QuadTo(0.1f, 0.69f, 0.15f, 0.73f), lw * 1.3f, Ink);
        }
        // brows and nose
        p.Stroke(new VectorPath().MoveTo(-0.16f, 0.68f).QuadTo(-0.1f, 0.645f, -0.04f, 0.67f), lw * 1.2f, Ink);
        p.Stroke(new VectorPath().MoveTo(0.04f, 0.67f).QuadTo(0.1f, 0.645f, 0.16f, 0.68f), lw * 1.2f, Ink);
        p.Stroke(new VectorPath().MoveTo(0.0f, 0.72f).QuadTo(0.035f, 0.82f, -0.01f, 0.85f), lw, Ink);
        // mouth
        if (smile)
            p.Fill(new VectorPath().MoveTo(-0.06f, 0.915f).QuadTo(0, 0.96f, 0.06f, 0.915f).QuadTo(0, 0.93f, -0.06f, 0.915f).Close(), Red);
        else
            p.FillEllipse(0, 0.925f, 0.05f, 0.02f, Red.Shade(0.9f));
    }

    private static void Hand(Ctx c, float u, float v) =>
        c.Shape(new VectorPath().AddEllipse(u, v, 0.11f, 0.085f), Skin);

    /// <summary>A band of gold trim along a polyline, with dark edges.</summary>
    private static void Trim(Ctx c, VectorPath centre, float width)
    {
        c.P.Stroke(centre, width + c.Line * 2, Ink);
        c.P.Stroke(centre, width, Gold);
    }

    // ---- the three figures -------------------------------------------------------------

    private static void King(Ctx c, Rgba primary, Rgba secondary, float vMax)
    {
        var p = c.P;
        // sword behind the shoulder, hilt in hand
        p.Save();
        // The hand and cross-guard further down are drawn under the same shift; change one without
        // the other and the sword leaves the grip.
        p.Translate(ItemShift, 0);
        c.Shape(new VectorPath().MoveTo(-0.76f, 0.12f).LineTo(-0.7f, 0.22f).LineTo(-0.7f, 1.5f)
            .LineTo(-0.82f, 1.5f).LineTo(-0.82f, 0.22f).Close(), Paint.Linear(new(-0.82f, 0), Steel, new(-0.7f, 0), White));
        p.Line(-0.76f, 0.26f, -0.76f, 1.46f, c.Line, Steel.Shade(0.7f));
        p.Restore();

        c.Shape(Robe(vMax), primary);
        // under-robe in the V of the mantle
        c.Shape(new VectorPath().MoveTo(-0.34f, 1.08f).LineTo(0.34f, 1.08f).LineTo(0.14f, vMax + 0.2f).LineTo(-0.14f, vMax + 0.2f).Close(), secondary);
        Trim(c, new VectorPath().MoveTo(-0.34f, 1.1f).LineTo(-0.14f, vMax + 0.2f), 0.07f);
        Trim(c, new VectorPath().MoveTo(0.34f, 1.1f).LineTo(0.14f, vMax + 0.2f), 0.07f);
        // a row of gold studs down the under-robe
        for (float v = 1.35f; v < vMax; v += 0.22f) c.Shape(new VectorPath().AddCircle(0, v, 0.045f), Gold, 0.7f);

        // ermine cape over the shoulders: white fur with black tails
        var collar = new VectorPath().MoveTo(-0.77f, 1.42f).CubicTo(-0.66f, 1.14f, -0.4f, 1.08f, 0, 1.08f)
            .CubicTo(0.4f, 1.08f, 0.66f, 1.14f, 0.77f, 1.42f).QuadTo(0.6f, 1.52f, 0.34f, 1.44f)
            .QuadTo(0.16f, 1.3f, 0, 1.3f).QuadTo(-0.16f, 1.3f, -0.34f, 1.44f).QuadTo(-0.6f, 1.52f, -0.77f, 1.42f).Close();
        // Covers the upper ends of the robe, the trim and the under-robe, so it has to follow
        // them; the neck then goes on top of its upper edge at v = 1.08.
        c.Shape(collar, White);
        foreach (var (u, v) in new[] { (-0.6f, 1.32f), (-0.4f, 1.24f), (0.4f, 1.24f), (0.6f, 1.32f) })
            p.Fill(new VectorPath().MoveTo(u, v - 0.05f).LineTo(u + 0.035f, v + 0.05f).LineTo(u - 0.035f, v + 0.05f).Close(), Ink);

        Neck(c);
        p.Save();
        p.Translate(ItemShift, 0);
        Hand(c, -0.76f, 1.6f);
        c.Shape(new VectorPath().AddRect(-0.93f, 1.48f, 0.34f, 0.06f), Gold, 0.8f); // cross-guard
        p.Restore();

        // hair at the sides, then the face, then the beard over the chin
        c.Shape(new VectorPath().AddEllipse(-0.25f, 0.74f, 0.09f, 0.2f), new Rgba(226, 226, 222));
        // Each ellipse reaches from 0.16 to 0.34 off centre, and the face drawn next covers up to
        // 0.245, leaving a strip of hair beside each cheek.
        c.Shape(new VectorPath().AddEllipse(0.25f, 0.74f, 0.09f, 0.2f), new Rgba(226, 226, 222));
        Face(c, lashes: false, smile: false);
        var beard = new Rgba(236, 234, 228);
        var beardPath = new VectorPath().MoveTo(-0.245f, 0.8f)
            .CubicTo(-0.28f, 1.06f, -0.16f, 1.3f, 0, 1.38f).CubicTo(0.16f, 1.3f, 0.28f, 1.06f, 0.245f, 0.8f)
            .LineTo(0.17f, 0.86f).CubicTo(0.1f, 0.99f, -0.1f, 0.99f, -0.17f, 0.86f).Close();
        // The beard's upper edge dips to about v = 0.96 at the centre and the moustache ends at
        // 0.895, which leaves the mouth, at 0.905 to 0.945, visible between them.
        c.Shape(beardPath, beard);
        p.Stroke(new VectorPath().MoveTo(0, 1.02f).LineTo(0, 1.28f), c.Line, Ink.Fade(0.5f));
        p.Stroke(new VectorPath().MoveTo(-0.1f, 1.0f).QuadTo(-0.1f, 1.16f, -0.05f, 1.26f), c.Line, Ink.Fade(0.5f));
        p.Stroke(new VectorPath().MoveTo(0.1f, 1.0f).QuadTo(0.1f, 1.16f, 0.05f, 1.26f), c.Line, Ink.Fade(0.5f));
        // moustache
        var stache = new VectorPath().MoveTo(0, 0.86f).CubicTo(-0.06f, 0.84f, -0.16f, 0.87f, -0.19f, 0.93f)
            .CubicTo(-0.12f, 0.9f, -0.05f, 0.9f, 0, 0.895f).CubicTo(0.05f, 0.9f, 0.12f, 0.9f, 0.19f, 0.93f)
            .CubicTo(0.16f, 0.87f, 0.06f, 0.84f, 0, 0.86f).Close();
        c.Shape(stache, beard, 0.8f);

        // crown: red cap inside a five-pointed gold crown
        c.Shape(new VectorPath().AddEllipse(0, 0.4f, 0.25f, 0.17f), secondary);
        // The cap just drawn takes the secondary colour: blue on hearts and spades, red on
        // diamonds and clubs. The crown goes over it, so the cap shows between the points.
        var crown = new VectorPath().MoveTo(-0.3f, 0.52f).LineTo(-0.33f, 0.14f).LineTo(-0.17f, 0.32f)
            .LineTo(0, 0.06f).LineTo(0.17f, 0.32f).LineTo(0.33f, 0.14f).LineTo(0.3f, 0.52f).Close();
        c.Shape(crown, Paint.Linear(new(0, 0.06f), Gold, new(0, 0.52f), GoldDark));
        c.Shape(new VectorPath().AddRect(-0.31f, 0.44f, 0.62f, 0.1f), Gold);
        foreach (var (u, v) in new[] { (-0.33f, 0.12f), (0f, 0.04f), (0.33f, 0.12f) })
            c.Shape(new VectorPath().AddCircle(u, v, 0.045f), Gold, 0.8f);
        c.Shape(new VectorPath().AddCircle(-0.17f, 0.49f, 0.03f), Red, 0.6f);
        c.Shape(new VectorPath().AddEllipse(0, 0.49f, 0.04f, 0.032f), Blue, 0.6f);
        c.Shape(new VectorPath().AddCircle(0.17f, 0.49f, 0.03f), Red, 0.6f);
    }

    private static void Queen(Ctx c, Rgba primary, Rgba secondary, float vMax)
    {
        var p = c.P;
        var hair = new Rgba(214, 156, 54);
        // long hair falls behind the shoulders
        c.Shape(new VectorPath().MoveTo(-0.2f, 0.48f).CubicTo(-0.5f, 0.5f, -0.44f, 1.0f, -0.5f, 1.34f)
            .LineTo(0.5f, 1.34f).CubicTo(0.44f, 1.0f, 0.5f, 0.5f, 0.2f, 0.48f).Close(), hair);

        // The shoulder value 1.5 is also where the two shoulder trims below begin, at u = -0.72
        // and 0.72; change them together or the gold leaves the robe's edge.
        c.Shape(Robe(vMax, 1.5f), primary);
        // bodice and square neckline
        c.Shape(new VectorPath().MoveTo(-0.42f, 1.16f).LineTo(0.42f, 1.16f).LineTo(0.3f, vMax + 0.2f).LineTo(-0.3f, vMax + 0.2f).Close(), secondary);
        c.Shape(new VectorPath().MoveTo(-0.26f, 1.05f).LineTo(0.26f, 1.05f).LineTo(0.3f, 1.36f).LineTo(-0.3f, 1.36f).Close(), Skin);
        // Lies along v = 1.36, the bottom of the skin-coloured neckline, and hides the seam with
        // the bodice.
        Trim(c, new VectorPath().MoveTo(-0.42f, 1.36f).LineTo(0.42f, 1.36f), 0.07f);
        // lacing down the bodice
        for (float v = 1.5f; v < vMax; v += 0.17f)
            p.Stroke(new VectorPath().MoveTo(-0.1f, v).LineTo(0.1f, v + 0.08f).MoveTo(0.1f, v).LineTo(-0.1f, v + 0.08f), c.Line * 1.2f, Gold);
        Trim(c, new VectorPath().MoveTo(-0.72f, 1.5f).CubicTo(-0.68f, 1.3f, -0.6f, 1.2f, -0.45f, 1.17f), 0.06f);
        Trim(c, new VectorPath().MoveTo(0.72f, 1.5f).CubicTo(0.68f, 1.3f, 0.6f, 1.2f, 0.45f, 1.17f), 0.06f);

        Neck(c);
        // necklace with a pendant
        p.Stroke(new VectorPath().MoveTo(-0.12f, 1.08f).QuadTo(0, 1.22f, 0.12f, 1.08f), c.Line * 1.5f, GoldDark, roundCaps: false);
        // The chain's curve bottoms out at v = 1.15 and the pendant's top is at 1.155, so the two
        // touch.
        c.Shape(new VectorPath().AddEllipse(0, 1.2f, 0.035f, 0.045f), Red, 0.6f);

        Face(c, lashes: true, smile: true);
        // fringe framing the forehead
        c.Shape(new VectorPath().MoveTo(-0.25f, 0.78f).CubicTo(-0.3f, 0.5f, -0.1f, 0.46f, 0, 0.5f)
            .CubicTo(0.1f, 0.46f, 0.3f, 0.5f, 0.25f, 0.78f).CubicTo(0.22f, 0.62f, 0.12f, 0.58f, 0, 0.6f)
            .CubicTo(-0.12f, 0.58f, -0.22f, 0.62f, -0.25f, 0.78f).Close(), hair);

        // tiara: a slim band with three leaf-shaped spires and pearls
        var tiara = new VectorPath().MoveTo(-0.26f, 0.5f).LineTo(-0.24f, 0.36f).QuadTo(-0.2f, 0.3f, -0.14f, 0.4f)
            .QuadTo(-0.06f, 0.24f, 0, 0.16f).QuadTo(0.06f, 0.24f, 0.14f, 0.4f).QuadTo(0.2f, 0.3f, 0.24f, 0.36f)
            .LineTo(0.26f, 0.5f).QuadTo(0, 0.44f, -0.26f, 0.5f).Close();
        c.Shape(tiara, Paint.Linear(new(0, 0.16f), Gold, new(0, 0.5f), GoldDark));
        c.Shape(new VectorPath().AddEllipse(0, 0.38f, 0.045f, 0.06f), secondary, 0.7f);
        foreach (var (u, v) in new[] { (-0.24f, 0.33f), (0f, 0.14f), (0.24f, 0.33f) })
            c.Shape(new VectorPath().AddCircle(u, v, 0.035f), White, 0.7f);

        // a rose held up on the left
        p.Save();
        // Unlike the king's sword and the jack's halberd, the rose is drawn last and so lies in
        // front of the robe and hair.
        p.Translate(ItemShift, 0);
        p.Stroke(new VectorPath().MoveTo(-0.72f, 1.7f).QuadTo(-0.78f, 1.1f, -0.7f, 0.62f), c.Line * 2.2f, Green.Shade(0.8f));
        c.Shape(new VectorPath().MoveTo(-0.74f, 1.1f).QuadTo(-0.98f, 1.0f, -1.0f, 0.86f).QuadTo(-0.8f, 0.9f, -0.74f, 1.1f).Close(), Green);
        c.Shape(new VectorPath().MoveTo(-0.74f, 0.95f).QuadTo(-0.5f, 0.9f, -0.46f, 0.76f).QuadTo(-0.68f, 0.78f, -0.74f, 0.95f).Close(), Green);
        for (int i = 0; i < 5; i++)
        {
            // Subtracting a quarter turn puts petal 0 straight above the centre, at (-0.7, 0.46),
            // since v grows downward. Neighbouring centres are about 0.106 apart and each petal is
            // 0.15 wide, so they overlap into one bloom.
            float a = MathF.Tau * i / 5 - MathF.PI / 2;
            c.Shape(new VectorPath().AddCircle(-0.7f + 0.09f * MathF.Cos(a), 0.55f + 0.09f * MathF.Sin(a), 0.075f), Red, 0.8f);
        }
        c.Shape(new VectorPath().AddCircle(-0.7f, 0.55f, 0.06f), Gold, 0.7f);
        Hand(c, -0.72f, 1.45f);
        p.Restore();
    }

    private static void Jack(Ctx c, Rgba primary, Rgba secondary, float vMax)
    {
        var p = c.P;
        var hair = new Rgba(138, 84, 40);
        // halberd: a staff with a leaf blade
        p.Save();
        p.Translate(ItemShift, 0);
        // The last argument is a height, so the staff ends at 0.3 + vMax, beyond the clip, and its
        // lower end is never seen.
        c.Shape(new VectorPath().AddRect(-0.8f, 0.3f, 0.07f, vMax), new Rgba(150, 96, 46));
        c.Shape(new VectorPath().MoveTo(-0.765f, 0.04f).QuadTo(-0.65f, 0.2f, -0.72f, 0.36f).LineTo(-0.81f, 0.36f)
            .QuadTo(-0.88f, 0.2f, -0.765f, 0.04f).Close(), Paint.Linear(new(-0.86f, 0), Steel, new(-0.66f, 0), White));
        c.Shape(new VectorPath().AddRect(-0.86f, 0.34f, 0.19f, 0.05f), Gold, 0.8f);
        p.Restore();

        // tunic in the two livery colours, quartered by gold bands
        var robe = Robe(vMax, 1.38f);
        // The whole tunic gets the secondary colour first; the clipped fill that follows repaints
        // two of the four quarters.
        c.Shape(robe, secondary);
        p.Save();
        // The two rectangles meet only at (0, 1.62), so the primary colour fills the upper left
        // and lower right quarters. The gold bands drawn below run along these same two seams and
        // must move with them.
        p.ClipTo(new VectorPath().AddRect(-1.4f, 0, 1.4f, 1.62f).AddRect(0, 1.62f, 1.4f, vMax + 1));
        p.Fill(robe, primary);
        p.Restore();
        // Inked a second time because the primary fill covered the inner half of the first
        // outline.
        p.Stroke(robe, c.Line, Ink);
        Trim(c, new VectorPath().MoveTo(0, 1.1f).LineTo(0, vMax + 0.2f), 0.07f);
        Trim(c, new VectorPath().MoveTo(-1.2f, 1.62f).LineTo(1.2f, 1.62f), 0.07f);
        // buttons down the front
        for (float v = 1.3f; v < vMax; v += 0.2f)
            if (MathF.Abs(v - 1.62f) > 0.08f) c.Shape(new VectorPath().AddCircle(0.12f, v, 0.035f), Gold, 0.7f);

        Neck(c);
        // pleated ruff collar
        var ruff = new VectorPath();
        // Seven circles from u = -0.3 to 0.3, with the outer ones lower by up to 0.036 so the
        // collar droops. They share one path, so the white is filled once and the circle outlines
        // stay visible across each other as pleats.
        for (int i = 0; i < 7; i++) ruff.AddCircle(-0.3f + i * 0.1f, 1.12f + 0.012f * MathF.Abs(i - 3), 0.075f);
        c.Shape(ruff, White, 0.7f);
        p.Save();
        p.Translate(ItemShift, 0);
        // u = -0.765 is the middle of the staff (-0.8 plus half of 0.07), under the same
        // ItemShift.
        Hand(c, -0.765f, 1.55f);
        p.Restore();

        // bob of hair behind the face
        c.Shape(new VectorPath().MoveTo(-0.3f, 1.02f).CubicTo(-0.36f, 0.7f, -0.32f, 0.52f, 0, 0.5f)
            .CubicTo(0.32f, 0.52f, 0.36f, 0.7f, 0.3f, 1.02f).LineTo(0.2f, 1.0f).LineTo(-0.2f, 1.0f).Close(), hair);
        Face(c, lashes: false, smile: true);

        // plume sweeping up and back from the cap
        var feather = new VectorPath().MoveTo(-0.02f, 0.46f).CubicTo(-0.06f, 0.16f, -0.3f, -0.02f, -0.6f, 0.02f)
            .CubicTo(-0.46f, 0.22f, -0.26f, 0.42f, -0.02f, 0.46f).Close();
        // Drawn before the cap, which then hides the root of the plume at (-0.02, 0.46).
        c.Shape(feather, secondary);
        p.Stroke(new VectorPath().MoveTo(-0.04f, 0.44f).CubicTo(-0.14f, 0.24f, -0.34f, 0.08f, -0.56f, 0.04f), c.Line * 1.4f, Gold);
        // flat cap tilted over one eye, with a band
        p.Save();
        // About 8 degrees, turning around a point inside the cap so that it tilts in place; the
        // band and badge are drawn before the Restore and tilt with it.
        p.Rotate(-0.14f, 0, 0.5f);
        c.Shape(new VectorPath().AddEllipse(0.02f, 0.48f, 0.36f, 0.13f), primary);
        Trim(c, new VectorPath().MoveTo(-0.25f, 0.57f).QuadTo(0.02f, 0.63f, 0.29f, 0.57f), 0.05f);
        c.Shape(new VectorPath().AddCircle(-0.08f, 0.55f, 0.04f), secondary, 0.6f);
        p.Restore();
    }
}
