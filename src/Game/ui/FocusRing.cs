using System.Numerics;
using Engine;

/// <summary>
/// The frame the keyboard's focus is drawn with: a bright band between two dark lines, made of
/// plain filled UI rectangles so any drawer of the canvas shows it. The dark lines keep the band
/// readable on every table colour, on a white card face, on a card back and on a gold button.
/// It never takes the pointer.
/// </summary>
public sealed class FocusRing
{
    /// <summary>Gap between what is framed and the frame's inner edge, in canvas units.</summary>
    public const float Gap = 1.5f;

    private static readonly Color Dark = new(0.04f, 0.04f, 0.08f, 0.92f);
    private static readonly Color Bright = new(1f, 0.86f, 0.1f, 1f);

    // From the outer edge in: where each band starts, how thick it is, its colour.
    private static readonly (float Inset, float Thickness, Color Color)[] Bands =
    {
        (0f, 1.5f, Dark),
        (1.5f, 3.5f, Bright),
        (5f, 1.5f, Dark),
    };

    /// <summary>How far the frame reaches out from what it frames.</summary>
    public static float Margin => Gap + 6.5f;

    private readonly SceneObject _root;
    private readonly UiRect _rect;
    private readonly UiRect[] _bars;
    private RectF _framed = new(float.NaN, 0f, 0f, 0f);

    public FocusRing(Canvas ui, string name)
    {
        _root = ui.CreateElement(name);
        _rect = _root.GetComponent<UiRect>()!;
        _rect.Anchor = Vector2.Zero;
        _rect.Pivot = Vector2.Zero;
        _bars = new UiRect[Bands.Length * 4];
        for (int b = 0; b < Bands.Length; b++)
        {
            for (int side = 0; side < 4; side++)
            {
                var bar = ui.CreateElement(name + "Band" + b + side, _root);
                var image = bar.AddComponent<Image>();
                image.Color = Bands[b].Color;
                image.StopsPresses = false;
                var r = bar.GetComponent<UiRect>()!;
                r.Anchor = Vector2.Zero;
                r.Pivot = Vector2.Zero;
                _bars[b * 4 + side] = r;
            }
        }
        _root.SetActive(false);
    }

    public SceneObject Root => _root;

    public bool Shown => _root.ActiveSelf;

    /// <summary>What the frame goes round now, in canvas units (meaningful while shown).</summary>
    public RectF Framed => _framed;

    /// <summary>Frames a rectangle of the canvas; nothing changes when it frames it already.</summary>
    public void Show(RectF framed)
    {
        if (!_root.ActiveSelf) _root.SetActive(true);
        if (framed == _framed) return;
        _framed = framed;
        float m = Margin;
        var outer = new RectF(framed.X - m, framed.Y - m, framed.Width + 2 * m, framed.Height + 2 * m);
        _rect.AnchoredPosition = new Vector2(outer.X, outer.Y);
        _rect.Size = new Vector2(outer.Width, outer.Height);
        for (int b = 0; b < Bands.Length; b++)
        {
            var (inset, t, _) = Bands[b];
            float w = outer.Width - 2 * inset, h = outer.Height - 2 * inset;
            Place(_bars[b * 4 + 0], inset, inset, w, t);                 // bottom
            Place(_bars[b * 4 + 1], inset, inset + h - t, w, t);         // top
            Place(_bars[b * 4 + 2], inset, inset + t, t, h - 2 * t);     // left
            Place(_bars[b * 4 + 3], inset + w - t, inset + t, t, h - 2 * t); // right
        }
    }

    public void Hide()
    {
        if (_root.ActiveSelf) _root.SetActive(false);
    }

    private static void Place(UiRect r, float x, float y, float w, float h)
    {
        r.AnchoredPosition = new Vector2(x, y);
        r.Size = new Vector2(MathF.Max(0f, w), MathF.Max(0f, h));
    }
}
