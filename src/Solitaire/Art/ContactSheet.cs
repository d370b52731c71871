namespace Solitaire.Art;

/// <summary>
/// Renders every card and table picture onto one sheet for eyeballing the art: the 52 faces in
/// suit rows, then the back, the three table felts (as thumbnails), a shadow and an empty-pile
/// outline.
/// </summary>
internal static class ContactSheet
{
    public static RgbaImage Render(int cardWidth)
    {
        int cw = cardWidth;
        int ch = (int)MathF.Round(cw * CardArt.CardWorldHeight / CardArt.CardWorldWidth);
        int gap = Math.Max(6, cw / 8);
        int cols = 13;
        int sheetW = gap + cols * (cw + gap);
        int sheetH = gap + 5 * (ch + gap);
        var sheet = CardArt.Background(0, sheetW, sheetH);
        int blur = Math.Max(2, cw / 14);
        var shadow = CardArt.Shadow(cw, ch, blur);

        var faces = new RgbaImage[52];
        Parallel.For(0, 52, id => faces[id] = CardArt.Face(id, cw, ch));
        for (int id = 0; id < 52; id++)
            Place(faces[id], id % 13, id / 13);

        int row = 4;
        Place(CardArt.Back(cw, ch), 0, row);
        // felts are drawn big and shrunk, as the window would show them much larger than a card
        for (int i = 0; i < 3; i++)
        {
            var felt = CardArt.Background(i, cw * 8, ch * 5).Downscale(2 * cw + gap, ch);
            sheet.DrawImage(felt, gap + (1 + 2 * i) * (cw + gap), gap + row * (ch + gap));
        }
        int x = gap + 7 * (cw + gap), y = gap + row * (ch + gap);
        sheet.DrawImage(shadow, x - blur, y - blur);
        sheet.DrawImage(CardArt.SlotOutline(cw, ch), gap + 8 * (cw + gap), y);
        return sheet;

        void Place(RgbaImage img, int col, int r)
        {
            int px = gap + col * (cw + gap), py = gap + r * (ch + gap);
            sheet.DrawImage(shadow, px - blur, py - blur + Math.Max(1, blur / 3));
            sheet.DrawImage(img, px, py);
        }
    }

    public static void Write(string pngPath, int cardWidth) => Render(cardWidth).SavePng(pngPath);
}
