/*
 * Paints and loads the interface's pictures as arrays of four bytes per pixel, row by row from the
 * top, with alpha last. Request wraps For in background work; For takes the product's first card
 * through LoadCardArt or, failing that, paints an Emblem, while Placeholder gives a small picture
 * for the meantime. Put, Disc, Mix and RoundCorners do the drawing for all of them. Results are
 * kept in static dictionaries for the whole run, reached only under Gate, while For and
 * Placeholder do their drawing outside the lock so that other callers need not wait.
 */
using System.Text;
using Kirnavel.App.Content;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Timing;

namespace Kirnavel.App.UI;

/// <summary>
/// Pictures for the interface, made in code: each product's tile art (its first card when the built content
/// has one, else an emblem in the product's own colours) and the sky behind the screens.
/// </summary>
public static class ProductArt
{
    public const int ART_WIDTH = 540;
    public const int ART_HEIGHT = 440;
    public const int ART_RADIUS = 36;

    /// <summary>
    /// Picked by hash modulo the length, so adding, removing or moving a colour changes the look of
    /// existing products.
    /// </summary>
    private static readonly int[] BRIGHT =
    {
        0xFF8A3D, 0xFFC233, 0x34C46A, 0x3D8BFF, 0xA66CFF, 0xFF5A9E, 0x20C4C4, 0xFF6B5A, 0x7BD23F, 0x4FB0FF,
    };

    /// <summary>
    /// An emblem is kept like a card, so a card picture that appears on disk later is not picked up
    /// under the same key during this run.
    /// </summary>
    private static readonly Dictionary<(string, string, string), ProductArtImage> Cache = new();
    private static readonly Dictionary<(string, string, string), BackgroundWork<ProductArtImage>> Requests = new();
    private static readonly Dictionary<string, Texture2D> Placeholders = new();
    private static readonly object Gate = new();

    /// <summary>"MachinesSpaceDinos" → "Machines Space Dinos".</summary>
    public static string DisplayName(string productName)
    {
        var text = new StringBuilder();
        for (int i = 0; i < productName.Length; i++)
        {
            char c = productName[i];
            // A capital starts a word when the letter before it is lower case or the one after it
            // is. The second test splits off a run of capitals: "ARCardsSet" becomes "AR Cards
            // Set".
            if (i > 0 && char.IsUpper(c) && (char.IsLower(productName[i - 1]) || (i + 1 < productName.Length && char.IsLower(productName[i + 1]))))
            {
                text.Append(' ');
            }

            text.Append(c);
        }

        return text.ToString().Replace('_', ' ').Trim();
    }

    public static string Initial(string productName) =>
        productName.Length > 0 ? char.ToUpperInvariant(productName.TrimStart()[0]).ToString() : "?";

    /// <summary>
    /// The tile art made in the background (a card picture takes tens of milliseconds to decode and round), so the
    /// home screen never waits for it; asked again, the same work is returned.
    /// </summary>
    public static BackgroundWork<ProductArtImage> Request(string productName, string lang, string cardArtFolder)
    {
        var key = (productName, lang, cardArtFolder);
        // Lookup and creation share one lock, so two callers with the same key cannot start the
        // work twice.
        lock (Gate)
        {
            if (!Requests.TryGetValue(key, out var work))
            {
                work = new BackgroundWork<ProductArtImage>($"making the tile picture of {productName}", () => For(productName, lang, cardArtFolder));
                Requests[key] = work;
            }

            return work;
        }
    }

    public static ProductArtImage For(string productName, string lang, string cardArtFolder)
    {
        var key = (productName, lang, cardArtFolder);
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var known))
            {
                return known;
            }
        }

        var art = LoadCardArt(productName, lang, cardArtFolder) is { } card
            ? new ProductArtImage(card, true)
            : new ProductArtImage(Emblem(productName), false);
        // Two direct calls with the same key may both get this far; the later one replaces the
        // stored picture, and each caller still gets a usable one.
        lock (Gate)
        {
            Cache[key] = art;
        }

        return art;
    }

    /// <summary>The first card picture of the product in the cards language, rounded and shown whole on the tile.</summary>
    private static Texture2D? LoadCardArt(string productName, string lang, string folder)
    {
        // The name and the language become folder names below, so anything that is not a plain
        // path segment gets the emblem instead.
        if (!PathSegment.IsPlain(productName) || !PathSegment.IsPlain(lang) || string.IsNullOrEmpty(folder))
        {
            return null;
        }

        var dir = Path.Combine(folder, productName, lang);
        if (!Directory.Exists(dir))
        {
            return null;
        }

        // Ordinal order makes the choice the same on every machine, but it compares characters,
        // not numbers: "10.png" comes before "2.png".
        var first = Directory.GetFiles(dir, "*.png").Order(StringComparer.Ordinal).FirstOrDefault();
        if (first == null)
        {
            return null;
        }

        try
        {
            var source = Texture2D.FromPng(Path.GetFileName(first), File.ReadAllBytes(first));
            // The radius is scaled to the card's own pixels: a card 880 high gets 36 * 880 / 440 =
            // 72. Rounding comes before the margins are added, so it is the card's corners that
            // are cut.
            return FitToTile(RoundCorners(source, ART_RADIUS * source.Height / (float)ART_HEIGHT));
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // A file that cannot be read or decoded only costs the card picture: null makes For
            // fall back to the emblem.
            Log.Warning($"Card art '{first}' could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>The whole card, its caption too, centred on clear margins to the tile's shape (no pixel resampled).</summary>
    private static Texture2D FitToTile(Texture2D source)
    {
        float aspect = ART_WIDTH / (float)ART_HEIGHT;
        int w = source.Width, h = source.Height;
        // Only the side that is too short grows. A card of 600 x 880 gets a canvas of 1080 x 880,
        // with 240 clear pixels on the left and right.
        int cw = Math.Max(w, (int)MathF.Round(h * aspect)), ch = Math.Max(h, (int)MathF.Round(w / aspect));
        int x0 = (cw - w) / 2, y0 = (ch - h) / 2;
        var pixels = new byte[cw * ch * 4];
        for (int y = 0; y < h; y++)
        {
            // Copies one whole row at a time. The margins keep the zeros of the new array, which
            // means fully transparent.
            Buffer.BlockCopy(source.Pixels, y * w * 4, pixels, ((y0 + y) * cw + x0) * 4, w * 4);
        }

        return new Texture2D(source.Name, cw, ch, pixels);
    }

    /// <summary>
    /// What a tile shows while its picture is being made: the emblem's two colours, paler, in a small picture made
    /// at once and kept, so no tile is ever an empty white card.
    /// </summary>
    public static Texture2D Placeholder(string productName)
    {
        lock (Gate)
        {
            if (Placeholders.TryGetValue(productName, out var known))
            {
                return known;
            }
        }

        // The two colour picks must stay the same as in Emblem, or the tile would change colours
        // when the finished picture arrives.
        int hash = StableHash(productName);
        var a = Mix(Color(BRIGHT[hash % BRIGHT.Length]), (1f, 1f, 1f), 0.45f);
        var b = Mix(Color(BRIGHT[(hash / 7 + 3) % BRIGHT.Length]), (1f, 1f, 1f), 0.45f);
        // A fifth of the tile's size each way, 108 x 88, so the corner radius below is divided by
        // 5 too.
        int w = ART_WIDTH / 5, h = ART_HEIGHT / 5;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Put(px, w, x, y, Mix(a, b, (x / (float)w + y / (float)h) / 2f), 1f);
            }
        }

        Disc(px, w, h, w / 2, h / 2, 28, (1f, 1f, 1f), 0.4f);
        var placeholder = RoundCorners(new Texture2D("placeholder-" + productName, w, h, px), ART_RADIUS / 5f);
        lock (Gate)
        {
            Placeholders[productName] = placeholder;
        }

        return placeholder;
    }

    /// <summary>A diagonal gradient in two of the product's colours, a soft disc for its initial, and confetti.</summary>
    public static Texture2D Emblem(string productName)
    {
        int hash = StableHash(productName);
        var a = Color(BRIGHT[hash % BRIGHT.Length]);
        // The second pick divides the hash first so that it does not simply follow the first: a
        // hash of 24 gives indexes 4 and 24 / 7 + 3 = 6.
        var b = Color(BRIGHT[(hash / 7 + 3) % BRIGHT.Length]);
        int w = ART_WIDTH, h = ART_HEIGHT;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float t = (x / (float)w + y / (float)h) / 2f;
                Put(px, w, x, y, Mix(a, b, t), 1f);
            }
        }

        // Seeded with the hash, so a product gets the same confetti each time. Adding or
        // reordering calls to Next changes every emblem.
        var random = new Random(hash);
        for (int i = 0; i < 26; i++)
        {
            var c = Color(BRIGHT[random.Next(BRIGHT.Length)]);
            c = Mix(c, (1f, 1f, 1f), 0.35f);
            Disc(px, w, h, random.Next(w), random.Next(h), 8 + random.Next(26), c, 0.55f);
        }

        // Drawn after the confetti to calm it behind the initial. The discs add up: inside the
        // smaller one 0.67 * 0.55, about 37%, of the picture below remains.
        Disc(px, w, h, w / 2, h / 2, 150, (1f, 1f, 1f), 0.33f);
        Disc(px, w, h, w / 2, h / 2, 122, (1f, 1f, 1f), 0.45f);
        return RoundCorners(new Texture2D("emblem-" + productName, w, h, px), ART_RADIUS);
    }

    /// <summary>The sky behind the screens: light blue fading to a paler horizon, with soft clouds.</summary>
    public static Texture2D Sky(int w = 480, int h = 270)
    {
        var top = Color(0x6CC6FF);
        var bottom = Color(0xD9F4FF);
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Dividing by h - 1 lets the last row reach the bottom colour exactly, so h must be at
            // least 2.
            var c = Mix(top, bottom, y / (float)(h - 1));
            for (int x = 0; x < w; x++)
            {
                Put(px, w, x, y, c, 1f);
            }
        }

        // The fixed seed gives the same clouds on each call of the same size.
        var random = new Random(7);
        for (int cloud = 0; cloud < 7; cloud++)
        {
            // Cloud centres stay in the upper two thirds, above row 180 at the default height.
            int cx = random.Next(w), cy = random.Next(h * 2 / 3);
            for (int puff = 0; puff < 5; puff++)
            {
                Disc(px, w, h, cx + random.Next(-34, 34), cy + random.Next(-8, 8), 12 + random.Next(14), (1f, 1f, 1f), 0.5f);
            }
        }

        return new Texture2D("sky", w, h, px);
    }

    /// <summary>
    /// Works in place: it changes the alpha of the texture passed in and returns that same texture.
    /// </summary>
    private static Texture2D RoundCorners(Texture2D texture, float radius)
    {
        int w = texture.Width, h = texture.Height;
        var px = texture.Pixels;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // How far the pixel's centre lies beyond the centre of the nearest corner circle,
                // or 0 between them. On a straight edge only one of dx and dy is above 0, so d
                // stays at -0.5 or less and the pixel is kept whole.
                float dx = MathF.Max(0, MathF.Max(radius - x - 0.5f, x + 0.5f - (w - radius)));
                float dy = MathF.Max(0, MathF.Max(radius - y - 0.5f, y + 0.5f - (h - radius)));
                float d = MathF.Sqrt(dx * dx + dy * dy) - radius;
                if (d > -1f)
                {
                    // Fades over one pixel around the arc: full at d = -0.5, half at 0, nothing at
                    // 0.5. Multiplying keeps pixels that were already clear transparent.
                    float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                    int i = (y * w + x) * 4 + 3;
                    px[i] = (byte)(px[i] * coverage);
                }
            }
        }

        // The bytes were written directly, so the texture has to be told about it.
        texture.MarkChanged();
        return texture;
    }

    private static void Disc(byte[] px, int w, int h, int cx, int cy, int r, (float R, float G, float B) c, float alpha)
    {
        // The box is clipped to the picture, so a centre near or beyond the edge is allowed. The
        // extra pixel around the radius leaves room for the soft rim.
        for (int y = Math.Max(0, cy - r - 1); y < Math.Min(h, cy + r + 2); y++)
        {
            for (int x = Math.Max(0, cx - r - 1); x < Math.Min(w, cx + r + 2); x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage > 0)
                {
                    Put(px, w, x, y, c, alpha * coverage);
                }
            }
        }
    }

    /// <summary>
    /// Moves each colour towards c by alpha: 100 towards 255 at 0.5 gives 177. The pixel's own
    /// alpha only rises, so soft discs leave an opaque ground opaque. Coordinates are not checked,
    /// so callers must stay inside the picture.
    /// </summary>
    private static void Put(byte[] px, int w, int x, int y, (float R, float G, float B) c, float alpha)
    {
        int i = (y * w + x) * 4;
        px[i] = (byte)(px[i] + (c.R * 255 - px[i]) * alpha);
        px[i + 1] = (byte)(px[i + 1] + (c.G * 255 - px[i + 1]) * alpha);
        px[i + 2] = (byte)(px[i + 2] + (c.B * 255 - px[i + 2]) * alpha);
        px[i + 3] = (byte)Math.Max(px[i + 3], alpha * 255);
    }

    /// <summary>
    /// Splits 0xRRGGBB into shares of 1: 0xFF8A3D gives about (1, 0.54, 0.24).
    /// </summary>
    private static (float R, float G, float B) Color(int rgb) =>
        (((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    /// <summary>
    /// Gives a at t = 0 and b at t = 1; t is not clamped.
    /// </summary>
    private static (float, float, float) Mix((float R, float G, float B) a, (float R, float G, float B) b, float t) =>
        (a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    // string.GetHashCode changes from run to run; the colours must not.
    private static int StableHash(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text)
        {
            hash = (hash ^ c) * 16777619;
        }

        // Dropping the top bit keeps the result from being negative, as callers use its remainder
        // as an array index.
        return (int)(hash & 0x7FFFFFFF);
    }
}
