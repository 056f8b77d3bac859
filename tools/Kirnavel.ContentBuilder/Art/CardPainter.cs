using Kirnavel.ContentBuilder.Build;
using Kirnavel.ContentBuilder.Languages;
using Kirnavel.ContentBuilder.Products;
using SkiaSharp;

namespace Kirnavel.ContentBuilder.Art;

/// <summary>
/// Paints one card: a patterned frame, the product's title on a ribbon, the subject in its scene, and the card's
/// name, all in the cards language. Colouring products get the same layout as black line art on white.
/// </summary>
public static class CardPainter
{
    public const int CARD_SIZE = 1024;
    /// <summary>
    /// These edges, in pixels, fix the layout: the scene runs from x = 34 to 990 and y = 118 to
    /// 850, or 956 by 732.
    /// </summary>
    private const float FRAME = 34;
    private const float TITLE_BOTTOM = 118;
    private const float NAME_TOP = 850;

    private static SKColor C(uint rgb) => new(0xFF000000 | rgb);

    /// <summary>Where the card's main subject is painted: its centre in card pixels and its scale from subject units.</summary>
    public static readonly SKPoint SubjectCentre = new(CARD_SIZE / 2f, (TITLE_BOTTOM + NAME_TOP) / 2f + 10);
    public const float SUBJECT_SCALE = 3.3f;

    /// <summary>
    /// Paints the card. With <paramref name="subjectMask"/> the main subject is also painted alone onto that canvas
    /// (card-sized, transparent), with the same random state, so its shape matches the card pixel for pixel; with
    /// <paramref name="subjectParts"/> as well, which part of the subject is on top at each pixel (see <see cref="Ink.PartCanvas"/>).
    /// </summary>
    public static SKBitmap Paint(SampleProduct product, SampleCard card, string cardsLang, SKCanvas? subjectMask = null, SKCanvas? subjectParts = null)
    {
        var bitmap = new SKBitmap(new SKImageInfo(CARD_SIZE, CARD_SIZE, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        var ink = new Ink(canvas, product.IsColouring, product.IsColouring ? 8f : 6f);
        var random = DeterministicRandom.FromText(product.ProductName + "/" + card.TargetName);
        canvas.Clear(SKColors.White);

        var scene = new SKRect(FRAME, TITLE_BOTTOM, CARD_SIZE - FRAME, NAME_TOP);
        BackdropPainter.Paint(ink, scene, ThemeOf(product), random);

        // Small copies of the subject around the scene: features that belong to this card alone.
        var echoes = DeterministicRandom.FromText("echo/" + product.ProductName + "/" + card.TargetName);
        foreach (var (ex, ey) in new[] { (0.14f, 0.2f), (0.86f, 0.42f), (0.12f, 0.74f), (0.88f, 0.8f) })
        {
            canvas.Save();
            canvas.Translate(scene.Left + scene.Width * (ex + echoes.Range(-0.03f, 0.03f)), scene.Top + scene.Height * (ey + echoes.Range(-0.04f, 0.04f)));
            canvas.RotateDegrees(echoes.Range(-25, 25));
            canvas.Scale(echoes.Range(0.42f, 0.55f));
            ink.StrokeWidth = product.IsColouring ? 5.5f : 4.5f;
            SubjectPainter.Paint(ink, card.WordKey, echoes);
            canvas.Restore();
        }

        if (subjectMask != null)
        {
            PaintSubject(new Ink(subjectMask, product.IsColouring, 1f) { PartCanvas = subjectParts }, product, card, random.Copy());
        }

        PaintSubject(ink, product, card, random);
        ink.StrokeWidth = product.IsColouring ? 8f : 6f;

        Frame(ink, random);
        Title(ink, Words.Get(product.TitleKey, cardsLang), random);
        string name = Words.Get(card.WordKey, cardsLang);
        NamePanel(ink, name, random);
        if (product.ProductName == "Alphabet")
        {
            LetterBadge(ink, char.ToUpperInvariant(name[0]).ToString());
        }

        return bitmap;
    }

    private static void PaintSubject(Ink ink, SampleProduct product, SampleCard card, DeterministicRandom random)
    {
        var canvas = ink.Canvas;
        canvas.Save();
        canvas.Translate(SubjectCentre.X, SubjectCentre.Y);
        canvas.Scale(SUBJECT_SCALE);
        // Colouring pages get bolder lines: the lines are what the tracker still sees once the page is painted.
        ink.StrokeWidth = product.IsColouring ? 3.2f : 2.0f;
        SubjectPainter.Paint(ink, card.WordKey, random);
        canvas.Restore();
    }

    /// <summary>
    /// Encoding finishes before the bitmap is disposed on return.
    /// </summary>
    public static byte[] PaintPng(SampleProduct product, SampleCard card, string cardsLang)
    {
        using var bitmap = Paint(product, card, cardsLang);
        return Png.Encode(bitmap);
    }

    /// <summary>
    /// Names are compared exactly, including case; one not listed here gets the meadow.
    /// </summary>
    public static BackdropTheme ThemeOf(SampleProduct product) => product.ProductName switch
    {
        "NewYear" => BackdropTheme.Snow,
        "MachinesSpaceDinos" => BackdropTheme.Cosmos,
        "Myths" => BackdropTheme.Sunset,
        _ => BackdropTheme.Meadow,
    };

    private static void Frame(Ink ink, DeterministicRandom r)
    {
        var colors = new[] { C(0xE8413C), C(0xFFD23F), C(0x3A8FE0), C(0x46B75A), C(0xFF7AA2), C(0x9B7BE0) };
        using (var band = new SKPath())
        {
            // With even-odd filling, the area inside both rectangles counts as outside, so only
            // the 34-pixel band is painted and the scene survives.
            band.FillType = SKPathFillType.EvenOdd;
            band.AddRect(new SKRect(0, 0, CARD_SIZE, CARD_SIZE));
            band.AddRect(new SKRect(FRAME, FRAME, CARD_SIZE - FRAME, CARD_SIZE - FRAME));
            ink.Fill(band, C(0xFFF4D6), 0);
        }

        // Triangles pointing in along every edge; their colours follow no repeat so no two edges look alike.
        int per = 20;
        float step = (float)CARD_SIZE / per;
        for (int side = 0; side < 4; side++)
        {
            for (int i = 0; i < per; i++)
            {
                float a = i * step, b = a + step, m = a + step / 2;
                // Sides run top, right, bottom, left. Each triangle has a 51.2-pixel base set 4 in
                // from the card's edge and a tip 6 short of the frame's inner edge: on top, y = 4
                // to 28.
                float[] tri = side switch
                {
                    0 => new[] { a, 4f, b, 4f, m, FRAME - 6 },
                    1 => new[] { CARD_SIZE - 4f, a, CARD_SIZE - 4f, b, CARD_SIZE - FRAME + 6, m },
                    2 => new[] { a, CARD_SIZE - 4f, b, CARD_SIZE - 4f, m, CARD_SIZE - FRAME + 6 },
                    _ => new[] { 4f, a, 4f, b, FRAME - 6, m },
                };
                ink.StrokeWidth = 2.5f;
                ink.Poly(colors[r.Next(0, colors.Length)], tri);
            }
        }

        ink.StrokeWidth = 6f;
        using var outline = ink.StrokePaint(6);
        // An inset of 3 is half the line width, so the whole 6-pixel outline stays on the bitmap.
        ink.Canvas.DrawRect(new SKRect(3, 3, CARD_SIZE - 3, CARD_SIZE - 3), outline);
        ink.Canvas.DrawRect(new SKRect(FRAME, FRAME, CARD_SIZE - FRAME, CARD_SIZE - FRAME), outline);
    }

    private static void Title(Ink ink, string title, DeterministicRandom r)
    {
        using var ribbon = new SKPath();
        ribbon.MoveTo(FRAME, FRAME);
        ribbon.LineTo(CARD_SIZE - FRAME, FRAME);
        ribbon.LineTo(CARD_SIZE - FRAME, TITLE_BOTTOM);
        ribbon.LineTo(FRAME, TITLE_BOTTOM);
        ribbon.Close();
        ink.Fill(ribbon, C(0x5B3FA8), 5);
        // The gap to the next column is drawn after both sprinkles of the current one, so the
        // number of columns varies with the seed.
        for (float x = FRAME + 16; x < CARD_SIZE - FRAME - 16; x += r.Range(26, 52))
        {
            Sprinkle(ink, r, x, FRAME + 13, 5);
            Sprinkle(ink, r, x + r.Range(8, 20), TITLE_BOTTOM - 13, 5);
        }

        Text.DrawFitted(ink, title, CARD_SIZE / 2f, (FRAME + TITLE_BOTTOM) / 2f, CARD_SIZE - 2 * FRAME - 60, 50, bold: true, light: true);
    }

    private static void NamePanel(Ink ink, string name, DeterministicRandom r)
    {
        // The panel spans y = 832 to 980, overlapping the foot of the scene by 18 and stopping 10
        // above the frame.
        ink.RoundRect(FRAME + 20, NAME_TOP - 18, CARD_SIZE - 2 * FRAME - 40, CARD_SIZE - FRAME - NAME_TOP + 8, 36, C(0xFFFFFF), 6);
        float middle = (NAME_TOP + CARD_SIZE - FRAME) / 2f - 5;
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? FRAME + 80 : CARD_SIZE - FRAME - 80;
            using var star = SubjectPainter.StarPath(x + r.Range(-12, 12), middle + r.Range(-10, 10), r.Range(26, 36), r.Range(11, 17), r.Next(4, 8));
            ink.Fill(star, r.Chance(0.5) ? C(0xFFD23F) : C(0xFF8A3D), 4);
            for (int k = 0; k < 3; k++)
            {
                Sprinkle(ink, r, x + r.Range(-55, 55), middle + (k - 1) * 30 + r.Range(-6, 6), 6);
            }
        }

        // Written last, since sprinkles can stray into the text's space; the narrower width leaves
        // room for the stars.
        Text.DrawFitted(ink, name, CARD_SIZE / 2f, (NAME_TOP + CARD_SIZE - FRAME) / 2f - 5, CARD_SIZE - 2 * FRAME - 240, 96, bold: true, light: false);
    }

    /// <summary>One small shape of a random kind and colour, outlined.</summary>
    private static void Sprinkle(Ink ink, DeterministicRandom r, float x, float y, float s)
    {
        var colors = new[] { C(0xFFD23F), C(0xFF7AA2), C(0x43C6DB), C(0x8EE07A), C(0xFFFFFF) };
        var color = colors[r.Next(0, colors.Length)];
        ink.SolidDetails = true;
        // Colour and kind take one draw each whatever the outcome, so the kind chosen does not
        // shift later draws. The triangle needs ink.StrokeWidth changed because Poly is given no
        // width, and it leaves 6 behind.
        switch (r.Next(0, 4))
        {
            case 0:
                ink.Circle(x, y, s, color, 2);
                break;
            case 1:
                ink.StrokeWidth = 2;
                ink.Poly(color, x, y - s * 1.2f, x + s * 1.1f, y + s, x - s * 1.1f, y + s);
                ink.StrokeWidth = 6;
                break;
            case 2:
                ink.RoundRect(x - s, y - s, s * 2, s * 2, 1, color, 2);
                break;
            default:
                using (var star = SubjectPainter.StarPath(x, y, s * 1.4f, s * 0.6f, 5))
                {
                    ink.Fill(star, color, 2);
                }

                break;
        }

        ink.SolidDetails = false;
    }

    private static void LetterBadge(Ink ink, string letter)
    {
        // Centred at (139, 218) with radius 80, the badge clears the ribbon and frame but covers
        // much of where the first small copy sits.
        ink.Circle(FRAME + 105, TITLE_BOTTOM + 100, 80, C(0xFFD23F), 7);
        ink.Circle(FRAME + 105, TITLE_BOTTOM + 100, 64, C(0xFF8A3D), 4);
        Text.DrawFitted(ink, letter, FRAME + 105, TITLE_BOTTOM + 100, 110, 110, bold: true, light: true);
    }
}
