/*
 * Lays finished card bitmaps out in two columns on one white page and returns the page as PNG
 * bytes. PaintPng derives the gaps from what the cards leave free, writes title and captions in
 * the cards' language, copies each bitmap unscaled and has CutMarks frame it, then Png encodes the
 * page and stamps its density. Page size, metres per card and the stamped density all rest on 300
 * dots per inch and have to change together.
 */
using Kirnavel.ContentBuilder.Languages;
using Kirnavel.ContentBuilder.Products;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Art;

/// <summary>
/// A printable A4 page at 300 dpi with the product's cards at their printed size, each with its number and name
/// above it and cut marks at its corners.
/// </summary>
public static class SheetPainter
{
    public const int WIDTH = 2480;
    public const int HEIGHT = 3508;
    /// <summary>
    /// An inch is 0.0254 m, so this is about 11811 dots per metre, and a width of 1181 pixels would
    /// print as roughly 0.1 m.
    /// </summary>
    public const float DOTS_PER_METRE = 300 / 0.0254f;
    private const int COLUMNS = 2;
    private const int CARD = CardPainter.CARD_SIZE;
    private const float HEADER = 150;
    private const float CAPTION = 74;

    /// <summary>The card's printed width in metres (its pixels at 300 dpi): the size the tracker is told.</summary>
    public static float PrintedWidthMetres => CARD / DOTS_PER_METRE;

    /// <summary>
    /// cards and product.Cards run in parallel: bitmap i gets the name of product card i, so the
    /// product needs at least as many cards as there are bitmaps. Each bitmap should measure CARD
    /// pixels a side, since it is copied without scaling and the marks assume that size.
    /// </summary>
    public static byte[] PaintPng(SampleProduct product, string cardsLang, IReadOnlyList<SKBitmap> cards)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(WIDTH, HEIGHT, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.White);
        using var textPaint = new SKPaint { IsAntialias = true, Color = SKColors.Black };
        using var titleFont = new SKFont(FontProvider.Bold, 64);
        using var captionFont = new SKFont(FontProvider.Regular, 44);
        canvas.DrawText($"{Words.Get(product.TitleKey, cardsLang)}  ({cardsLang})", WIDTH / 2f, 110, SKTextAlign.Center, titleFont, textPaint);

        // Rounds up, so five cards take (5 + 1) / 2 = 3 rows. With no cards it is 0, the gap
        // formula still divides by 1, and the page carries only its title.
        int rows = (cards.Count + COLUMNS - 1) / COLUMNS;
        float gapX = (WIDTH - COLUMNS * CARD) / (COLUMNS + 1f);
        float rowHeight = CAPTION + CARD;
        // The free height is shared by the gaps above, between and below the rows, hence rows + 1.
        // All rows go on this single page, so they must fit in HEIGHT - HEADER = 3358 pixels.
        float gapY = (HEIGHT - HEADER - rows * rowHeight) / (rows + 1f);
        using var marks = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = SKColors.Black };
        for (int i = 0; i < cards.Count; i++)
        {
            int col = i % COLUMNS, row = i / COLUMNS;
            float x = gapX + col * (CARD + gapX);
            // y is the top of the card itself; its caption sits in the CAPTION strip reserved
            // above it.
            float y = HEADER + gapY + row * (rowHeight + gapY) + CAPTION;
            string name = Words.Get(product.Cards[i].WordKey, cardsLang);
            canvas.DrawText($"{i + 1}. {name}", x + CARD / 2f, y - 22, SKTextAlign.Center, captionFont, textPaint);
            canvas.DrawBitmap(cards[i], x, y);
            CutMarks(canvas, marks, x, y, CARD, CARD);
        }

        return Png.WithDensity(Png.Encode(bitmap), 300);
    }

    private static void CutMarks(SKCanvas canvas, SKPaint paint, float x, float y, float w, float h)
    {
        const float gap = 12, length = 50;
        // dx and dy point away from the card at each corner. The marks start 12 pixels out and end
        // 62 pixels out, so no mark is printed on the card, and the upper ones stay inside the 74
        // pixel caption strip.
        foreach (var (cx, cy, dx, dy) in new[] { (x, y, -1, -1), (x + w, y, 1, -1), (x, y + h, -1, 1), (x + w, y + h, 1, 1) })
        {
            canvas.DrawLine(cx + dx * gap, cy, cx + dx * (gap + length), cy, paint);
            canvas.DrawLine(cx, cy + dy * gap, cx, cy + dy * (gap + length), paint);
        }
    }
}
