using System.Numerics;
using Engine;

/// <summary>
/// The How to play page: a dimmed cover with the page in the middle, showing as many of the
/// page's lines as it has rows from where it is scrolled to. The wheel, Up and Down, Page Up and
/// Page Down, Home and End scroll it; Esc, F1 and its Close button close it. While it is up it
/// keeps every click and key off what lies behind.
/// </summary>
public class HelpPage : Singleton<HelpPage>
{
    /// <summary>Lines a wheel step scrolls.</summary>
    public const int WheelLines = 3;

    /// <summary>Rows of the page: for each, the label of a heading or paragraph line, and the two
    /// labels of a pair's columns.</summary>
    public readonly List<(Label Full, Label Left, Label Right)> rows = new();

    /// <summary>The scroll bar's track and its thumb, sized to what part of the page shows.</summary>
    public UiRect? track, thumb;

    public Color headingColor = new(0.93f, 0.72f, 0.25f, 1f);
    public Color textColor = Color.White;

    private List<HelpLine> _lines = new();

    /// <summary>Index of the first line shown.</summary>
    public int Top { get; private set; }

    public IReadOnlyList<HelpLine> Lines => _lines;

    public bool IsShown => Owner.ActiveSelf;

    /// <summary>The furthest the page scrolls: its last line on the last row.</summary>
    public int MaxTop => Math.Max(0, _lines.Count - rows.Count);

    /// <summary>Lays the page out from what the game says now (the scoring in force, the controls).</summary>
    public void Fill(List<HelpLine> lines)
    {
        _lines = lines;
        Top = Math.Clamp(Top, 0, MaxTop);
        Write();
    }

    /// <summary>Where the page's lines come from, asked again at each opening, so the page tells
    /// the scoring of the game in force.</summary>
    public Func<List<HelpLine>>? source;

    public void Open()
    {
        if (MyStatic.isLoad) return;
        if (source != null) _lines = source();
        Top = 0;
        Owner.SetActive(true);
        Write();
    }

    public void Close()
    {
        if (Owner.ActiveSelf) Owner.SetActive(false);
    }

    public void Toggle()
    {
        if (IsShown) Close();
        else Open();
    }

    /// <summary>Scrolls by whole lines (negative towards the top).</summary>
    public void ScrollBy(int lines) => ScrollTo(Top + lines);

    public void ScrollTo(int top)
    {
        top = Math.Clamp(top, 0, MaxTop);
        if (top == Top) return;
        Top = top;
        Write();
    }

    protected override void OnFrame()
    {
        if (!IsShown) return;
        var input = Scene.Input;
        int page = Math.Max(1, rows.Count - 1);
        if (input.Scroll != 0f) ScrollBy(-(int)MathF.Round(input.Scroll * WheelLines));
        if (input.WasPressed(Key.Down)) ScrollBy(1);
        if (input.WasPressed(Key.Up)) ScrollBy(-1);
        if (input.WasPressed(Key.PageDown)) ScrollBy(page);
        if (input.WasPressed(Key.PageUp)) ScrollBy(-page);
        if (input.WasPressed(Key.Home)) ScrollTo(0);
        if (input.WasPressed(Key.End)) ScrollTo(MaxTop);
    }

    private void Write()
    {
        for (int k = 0; k < rows.Count; k++)
        {
            var (full, left, right) = rows[k];
            int i = Top + k;
            var line = i < _lines.Count ? _lines[i] : new HelpLine(HelpEntryKind.Paragraph, "");
            bool pair = line.Kind == HelpEntryKind.Pair;
            full.Text = pair ? "" : line.Left;
            full.Bold = line.Kind == HelpEntryKind.Heading;
            full.Color = line.Kind == HelpEntryKind.Heading ? headingColor : textColor;
            left.Text = pair ? line.Left : "";
            right.Text = pair ? line.Right : "";
        }
        if (track == null || thumb == null) return;
        float h = track.Size.Y;
        float shown = _lines.Count == 0 ? 1f : Math.Min(1f, rows.Count / (float)_lines.Count);
        float thumbHeight = MathF.Max(12f, h * shown);
        float at = MaxTop == 0 ? 0f : (h - thumbHeight) * Top / MaxTop;
        thumb.Size = new Vector2(thumb.Size.X, thumbHeight);
        thumb.AnchoredPosition = new Vector2(0f, -at);
    }
}
