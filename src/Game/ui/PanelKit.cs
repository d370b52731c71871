using System.Numerics;
using Engine;

/// <summary>The look of the tool bar, the dialogs and the panels, and small builders for their
/// parts: every UI object of the scene is placed and dressed through here.</summary>
internal static class PanelKit
{
    public static readonly Vector2 CanvasSize = new(Canvas.ReferenceWidth, Canvas.ReferenceWidth / 1.6f);

    public static readonly Color PanelFace = new(0.06f, 0.18f, 0.12f, 1f);
    public static readonly Color ButtonFace = new(0.13f, 0.32f, 0.22f, 1f);
    public static readonly Color Edge = new(1f, 1f, 1f, 0.35f);
    public static readonly Color Gold = new(0.93f, 0.72f, 0.25f, 1f);
    public static readonly Color Ink = new(0.1f, 0.08f, 0.04f, 1f);
    public static readonly Color Muted = new(1f, 1f, 1f, 0.72f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.5f);
    public static readonly Color RowFace = new(0f, 0f, 0f, 0.2f);

    public static SceneObject Element(Canvas ui, string name, SceneObject? parent, Vector2 anchor, Vector2 pivot, Vector2 at, Vector2 size)
    {
        var o = ui.CreateElement(name, parent);
        Place(o, anchor, pivot, at, size);
        return o;
    }

    /// <summary>Sets where a UI object sits in its parent and how big it is.</summary>
    public static void Place(SceneObject o, Vector2 anchor, Vector2 pivot, Vector2 at, Vector2 size)
    {
        var r = o.GetComponent<UiRect>()!;
        r.Anchor = anchor;
        r.Pivot = pivot;
        r.AnchoredPosition = at;
        r.Size = size;
    }

    public static Image Face(SceneObject o, Color color, float radius, Color outline)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.Outline = outline;
        return image;
    }

    public static SceneObject Text(Canvas ui, string name, SceneObject parent, string text, Vector2 anchor, Vector2 at, Vector2 size,
        float fontSize, bool bold = false, Color? color = null, TextAlign align = TextAlign.Center, Vector2? pivot = null)
    {
        var o = Element(ui, name, parent, anchor, pivot ?? new Vector2(0.5f, 0.5f), at, size);
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Bold = bold;
        label.Align = align;
        if (color.HasValue) label.Color = color.Value;
        return o;
    }

    /// <summary>A rounded button whose caption is its first child, where captions are looked for.</summary>
    public static Button MakeButton(Canvas ui, string name, SceneObject parent, string caption, string tooltip, Vector2 anchor, Vector2 at,
        Vector2 size, Color face, float fontSize, Color? captionColor = null, float radius = 10f, Vector2? pivot = null)
    {
        var o = Element(ui, name, parent, anchor, pivot ?? new Vector2(0.5f, 0.5f), at, size);
        Face(o, face, radius, Edge);
        var button = o.AddComponent<Button>();
        button.Tooltip = tooltip;
        Text(ui, name + "Caption", o, caption, new Vector2(0.5f, 0.5f), Vector2.Zero, size, fontSize, bold: true, color: captionColor);
        return button;
    }

    /// <summary>The two answers of a dialog side by side about its centre line: the gold one that
    /// acts on the left, the plain one on the right, each <paramref name="x"/> from the middle.</summary>
    public static (Button Yes, Button No) AnswerPair(Canvas ui, SceneObject parent, float x, float y, Vector2 size,
        (string Name, string Caption, string Tooltip) yes, (string Name, string Caption, string Tooltip) no)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var left = MakeButton(ui, yes.Name, parent, yes.Caption, yes.Tooltip, centre, new Vector2(-x, y), size, Gold, 20f, captionColor: Ink);
        var right = MakeButton(ui, no.Name, parent, no.Caption, no.Tooltip, centre, new Vector2(x, y), size, ButtonFace, 20f);
        return (left, right);
    }

    /// <summary>A settings row: its name on the left, the switch on the right.</summary>
    public static Toggle ToggleRow(Canvas ui, string name, SceneObject parent, string caption, Vector2 anchor, Vector2 at,
        float width = 326f, float fontSize = 19f)
    {
        var size = new Vector2(width, 40f);
        var o = Element(ui, name, parent, anchor, new Vector2(0.5f, 0.5f), at, size);
        Face(o, RowFace, 10f, Color.Clear);
        var toggle = o.AddComponent<Toggle>();
        float captionWidth = width - (width < 300f ? 82f : 106f);
        Text(ui, name + "Caption", o, caption, new Vector2(0f, 0.5f), new Vector2(14f + captionWidth / 2f, 0f), new Vector2(captionWidth, 30f),
            fontSize, align: TextAlign.Left);
        return toggle;
    }

    /// <summary>A dialog that grows from nothing: a dimmed cover over the whole table, which
    /// keeps presses off the table behind, and the dialog's panel in the middle. It rests at
    /// scale 0, hidden.</summary>
    public static (SceneObject Root, SceneObject Panel) ModalRoot(Canvas ui, string name, Vector2 panelSize)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var root = Element(ui, name, null, centre, centre, Vector2.Zero, CanvasSize);
        root.AddComponent<CoversCanvas>();
        root.AddComponent<Image>().Color = Dim;
        root.Transform.LocalScale = Vector3.Zero;
        var panel = Element(ui, name + "Panel", root, centre, centre, Vector2.Zero, panelSize);
        Face(panel, PanelFace, 18f, Gold);
        return (root, panel);
    }
}

/// <summary>
/// UI objects that slide together between their home place and an offset from it, fading as
/// they go. Away, they are switched off, so nothing of them can be pressed or seen in a
/// window's margin; a slide started in mid-way goes on from where they are.
/// </summary>
internal sealed class SlideGroup
{
    private readonly List<(UiRect Rect, Vector2 Home)> _items = new();
    private readonly UiFade _fade;
    private readonly Vector2 _offset;
    private float _progress;

    /// <param name="home">The home place of a single item; the items' places at build time when not given.</param>
    /// <param name="progress">Where the items stand now: 0 at home, 1 away.</param>
    public SlideGroup(List<SceneObject> objects, Vector2 offset, Vector2? home = null, float progress = 0f)
    {
        foreach (var o in objects)
        {
            var r = o.GetComponent<UiRect>();
            if (r != null) _items.Add((r, home ?? r.AnchoredPosition));
        }
        _fade = new UiFade(objects);
        _offset = offset;
        _progress = progress;
        Apply(progress);
    }

    public AnimationClip Clip(float target, float duration, Ease ease, Action<SceneObject>? onEnd)
    {
        float from = 0f;
        return new AnimationClip(duration,
            (_, t) =>
            {
                if (t <= 0f)
                {
                    from = _progress;
                    foreach (var item in _items) item.Rect.Owner.SetActive(true);
                }
                Apply(from + (target - from) * t);
            },
            owner =>
            {
                if (target >= 1f)
                {
                    foreach (var item in _items) item.Rect.Owner.SetActive(false);
                }
                onEnd?.Invoke(owner);
            },
            ease);
    }

    private void Apply(float p)
    {
        _progress = p;
        foreach (var (rect, home) in _items) rect.AnchoredPosition = home + _offset * p;
        _fade.Set(1f - p);
    }
}

/// <summary>Fades UI objects and everything under them by scaling the alpha of their
/// colours as they were when the fade was made.</summary>
internal sealed class UiFade
{
    private readonly List<(Image Image, Color Fill, Color Outline)> _images = new();
    private readonly List<(Label Label, Color Color)> _labels = new();

    public UiFade(IEnumerable<SceneObject> roots)
    {
        foreach (var r in roots) Collect(r);
    }

    private void Collect(SceneObject o)
    {
        var image = o.GetComponent<Image>();
        if (image != null) _images.Add((image, image.Color, image.Outline));
        var label = o.GetComponent<Label>();
        if (label != null) _labels.Add((label, label.Color));
        for (int i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).Owner);
    }

    public void Set(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        foreach (var (image, fill, outline) in _images)
        {
            image.Color = fill.WithAlpha(fill.A * alpha);
            image.Outline = outline.WithAlpha(outline.A * alpha);
        }
        foreach (var (label, color) in _labels) label.Color = color.WithAlpha(color.A * alpha);
    }
}

/// <summary>Marks a cover that spans the whole canvas (the loading screen, a dialog's dimming):
/// the table's layout stretches it to the window's canvas, whatever the window's shape.</summary>
public sealed class CoversCanvas : Component
{
}
