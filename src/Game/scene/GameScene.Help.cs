using System.Numerics;
using Engine;

public static partial class GameScene
{
    /// <summary>Size of the help page on the canvas, rows it shows, and the height of a row.</summary>
    public static readonly Vector2 HelpSize = new(720f, 450f);
    public const int HelpRows = 16;
    public const float HelpRowHeight = 21f;
    public const float HelpFont = 16f;

    // The columns of the page, in canvas units, and how many characters each takes: a character
    // of the font is about 0.4 of its size wide on average (0.45 bold); at 0.5 a line never reaches the
    // drawer's own wrapping.
    private const float HelpTextWidth = 640f, HelpLeftWidth = 190f, HelpRightWidth = 440f;

    private static int Chars(float width) => (int)(width / (HelpFont * 0.5f));

    /// <summary>Characters a paragraph line, a pair's left column and its right one hold.</summary>
    public static int HelpTextChars => Chars(HelpTextWidth);
    public static int HelpLeftChars => Chars(HelpLeftWidth - 12f);
    public static int HelpRightChars => Chars(HelpRightWidth);

    /// <summary>The page's lines from what the game says now.</summary>
    public static List<HelpLine> HelpLines() => HelpText.Lines(HelpText.Entries(), HelpTextChars, HelpLeftChars, HelpRightChars);

    private static void BuildHelp(SceneContext ctx)
    {
        var ui = ctx.Scene.Ui;
        var centre = new Vector2(0.5f, 0.5f);
        var root = PanelKit.Element(ui, SceneNames.PanelHelp, null, centre, centre, Vector2.Zero, PanelKit.CanvasSize);
        root.AddComponent<Image>().Color = PanelKit.Dim;
        root.AddComponent<CoversCanvas>();
        var panel = PanelKit.Element(ui, SceneNames.PanelHelp + "Panel", root, centre, centre, Vector2.Zero, HelpSize);
        PanelKit.Face(panel, PanelKit.PanelFace, 18f, PanelKit.Gold);
        var top = new Vector2(0f, 1f);
        PanelKit.Text(ui, "HelpTitle", panel, "How to play", new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(400f, 34f), 26f,
            bold: true, color: PanelKit.Gold);

        var help = root.AddComponent<HelpPage>();
        float first = -56f;
        for (int k = 0; k < HelpRows; k++)
        {
            float y = first - k * HelpRowHeight;
            var full = PanelKit.Text(ui, "HelpLine" + k, panel, "", top, new Vector2(28f, y), new Vector2(HelpTextWidth, HelpRowHeight),
                HelpFont, align: TextAlign.Left, pivot: new Vector2(0f, 0.5f));
            var left = PanelKit.Text(ui, "HelpKey" + k, panel, "", top, new Vector2(28f, y), new Vector2(HelpLeftWidth - 12f, HelpRowHeight),
                HelpFont, bold: true, color: PanelKit.Gold, align: TextAlign.Left, pivot: new Vector2(0f, 0.5f));
            var right = PanelKit.Text(ui, "HelpDoes" + k, panel, "", top, new Vector2(28f + HelpLeftWidth, y),
                new Vector2(HelpRightWidth, HelpRowHeight), HelpFont, align: TextAlign.Left, pivot: new Vector2(0f, 0.5f));
            help.rows.Add((full.GetComponent<Label>()!, left.GetComponent<Label>()!, right.GetComponent<Label>()!));
        }

        // The scroll bar along the right edge: where the rows shown stand in the whole page.
        float trackHeight = HelpRows * HelpRowHeight;
        var track = PanelKit.Element(ui, "HelpScrollTrack", panel, new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(-20f, first + HelpRowHeight / 2f),
            new Vector2(6f, trackHeight));
        PanelKit.Face(track, new Color(1f, 1f, 1f, 0.14f), 3f, Color.Clear).StopsPresses = false;
        var thumb = PanelKit.Element(ui, "HelpScrollThumb", track, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(6f, 40f));
        PanelKit.Face(thumb, PanelKit.Gold, 3f, Color.Clear).StopsPresses = false;
        help.track = track.GetComponent<UiRect>();
        help.thumb = thumb.GetComponent<UiRect>();

        PanelKit.Text(ui, "HelpKeys", panel, "Wheel, Up, Down, Page Up, Page Down, Home, End: scroll.   Esc or F1: close.",
            new Vector2(0.5f, 0f), new Vector2(-70f, 30f), new Vector2(520f, 20f), 12.5f, color: PanelKit.Muted);
        var close = PanelKit.MakeButton(ui, SceneNames.HelpClose, panel, "Close", "Close this page (Esc or F1)", new Vector2(1f, 0f),
            new Vector2(-84f, 30f), new Vector2(130f, 40f), PanelKit.Gold, 18f, captionColor: PanelKit.Ink);
        close.Clicked.AddListener(static () => HelpPage.Instance?.Close());

        help.source = HelpLines;
        help.Fill(HelpLines());
        root.SetActive(false);
    }
}
