/*
 * Lays the cards out on pages and writes each page both as a PNG and as a page of one PDF. Write
 * paints a page once through Paint and uses that bitmap for both, so they show the same. The PDF
 * grows under a temporary name and takes its final one only when closed. Page pictures left from a
 * larger set are deleted at the end.
 */
using Kirnavel.ContentBuilder.Art;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.MyCards;

/// <summary>
/// The printable sheets of a set: A4 pages at 300 dpi, six cards a page at their printed size with their names and
/// cut marks, as PNG pages and as one PDF of all pages.
/// </summary>
public static class MySheet
{
    public const int PER_PAGE = 6;
    private const int COLUMNS = 2;
    private const float HEADER = 130;
    private const float CAPTION = 60;
    /// <summary>
    /// A PDF point is 1/72 inch, so 300 pixels become 72 points, one inch on paper.
    /// </summary>
    private const float PDF_POINTS_PER_PIXEL = 72f / 300f;

    /// <summary>Writes "{baseName}.pdf" and "{baseName}-N.png" per page into the folder; returns the files.</summary>
    public static IReadOnlyList<string> Write(string folder, string baseName, string title, IReadOnlyList<(string Name, SKBitmap Card)> cards)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        // Rounds up: 7 cards give (7 + 5) / 6 = 2 pages. No cards still give one page, with the
        // title alone.
        int pages = Math.Max(1, (cards.Count + PER_PAGE - 1) / PER_PAGE);
        string pdfPath = Path.Combine(folder, baseName + ".pdf");
        string pdfTemp = pdfPath + ".part";
        // This block must end before the move below, so that the stream is closed and the file
        // complete.
        using (var stream = new SKFileWStream(pdfTemp))
        using (var pdf = SKDocument.CreatePdf(stream, new SKDocumentPdfMetadata { Title = title, RasterDpi = 300 }))
        {
            for (int page = 0; page < pages; page++)
            {
                var onPage = cards.Skip(page * PER_PAGE).Take(PER_PAGE).ToList();
                using var bitmap = new SKBitmap(new SKImageInfo(SheetPainter.WIDTH, SheetPainter.HEIGHT, SKColorType.Rgba8888, SKAlphaType.Premul));
                using (var canvas = new SKCanvas(bitmap))
                {
                    Paint(canvas, title, page * PER_PAGE, onPage);
                }

                string png = Path.Combine(folder, $"{baseName}-{page + 1}.png");
                Output.AtomicFile.Write(png, Png.WithDensity(Png.Encode(bitmap), 300));
                written.Add(png);

                using var pdfCanvas = pdf.BeginPage(SheetPainter.WIDTH * PDF_POINTS_PER_PIXEL, SheetPainter.HEIGHT * PDF_POINTS_PER_PIXEL);
                // Lets the bitmap be drawn in its own pixel units and still fill the page, which
                // is sized in points.
                pdfCanvas.Scale(PDF_POINTS_PER_PIXEL);
                using var image = SKImage.FromBitmap(bitmap);
                pdfCanvas.DrawImage(image, 0, 0);
                pdf.EndPage();
            }

            pdf.Close();
        }

        File.Move(pdfTemp, pdfPath, overwrite: true);
        written.Add(pdfPath);
        // Going from 7 cards to 6 leaves an old page 2, which is not among the files just written.
        // Both sides build their paths from the same folder, so they compare as text.
        foreach (var stale in Directory.EnumerateFiles(folder, baseName + "-*.png").Where(f => !written.Contains(f)))
        {
            File.Delete(stale);
        }

        return written;
    }

    /// <summary>
    /// first is the zero-based place in the whole set of the page's first card: 6 on page two,
    /// whose captions start at 7.
    /// </summary>
    private static void Paint(SKCanvas canvas, string title, int first, IReadOnlyList<(string Name, SKBitmap Card)> cards)
    {
        canvas.Clear(SKColors.White);
        using var textPaint = new SKPaint { IsAntialias = true, Color = SKColors.Black };
        using var titleFont = new SKFont(FontProvider.Bold, 64);
        using var captionFont = new SKFont(FontProvider.Regular, 44);
        canvas.DrawText(title, SheetPainter.WIDTH / 2f, 95, SKTextAlign.Center, titleFont, textPaint);
        int card = MyCardPainter.SIZE, rows = (PER_PAGE + COLUMNS - 1) / COLUMNS;
        // The width left over is split evenly, with one more gap than columns so the margins
        // match; gapY does the same for the rows below the header.
        float gapX = (SheetPainter.WIDTH - COLUMNS * card) / (COLUMNS + 1f);
        float rowHeight = CAPTION + card;
        float gapY = (SheetPainter.HEIGHT - HEADER - rows * rowHeight) / (rows + 1f);
        using var marks = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = SKColors.Black };
        for (int i = 0; i < cards.Count; i++)
        {
            int col = i % COLUMNS, row = i / COLUMNS;
            float x = gapX + col * (card + gapX);
            // The card's top edge: the caption's height is added because the name stands above the
            // card.
            float y = HEADER + gapY + row * (rowHeight + gapY) + CAPTION;
            canvas.DrawText($"{first + i + 1}. {cards[i].Name}", x + card / 2f, y - 16, SKTextAlign.Center, captionFont, textPaint);
            canvas.DrawBitmap(cards[i].Card, x, y);
            const float gap = 12, length = 40;
            // Each corner comes with the signs that point away from the card. The marks run from
            // 12 to 52 pixels outside it, so none is printed on the card.
            foreach (var (cx, cy, dx, dy) in new[] { (x, y, -1, -1), (x + card, y, 1, -1), (x, y + card, -1, 1), (x + card, y + card, 1, 1) })
            {
                canvas.DrawLine(cx + dx * gap, cy, cx + dx * (gap + length), cy, marks);
                canvas.DrawLine(cx, cy + dy * gap, cx, cy + dy * (gap + length), marks);
            }
        }
    }
}
