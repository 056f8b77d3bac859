/*
 * Draws synthetic card pictures as 8-bit BGR Mats with OpenCV, each fixed by its seed and size.
 * Shapes come from a Random made from the seed, so the order and number of its draws decide the
 * picture: one draw more or less changes all that follows. Detailed also reseeds OpenCV's own
 * generator for its texture. Framed lays one Detailed picture inside another, and Target wraps
 * finished art with its printed size. The caller owns and disposes each Mat returned.
 */
using Kirnavel.Tracking.DataSets;
using OpenCvSharp;

namespace Kirnavel.TestSupport;

/// <summary>
/// Card art made from a seed: busy picture cards (shapes, stripes, scribbles, texture) and colouring pages
/// (black outlines on white), so tests and benchmarks have detailed art without the content builder.
/// </summary>
public static class ProceduralArt
{
    public static Mat Detailed(int seed, int width = 600, int height = 840)
    {
        var random = new Random(seed);
        // Upper bounds of Random.Next are exclusive, so each channel of the ground lies in
        // 150..254.
        var art = new Mat(height, width, MatType.CV_8UC3, RandomColour(random, 150, 255));
        for (int i = 0; i < 14; i++)
        {
            // Light and dark alternate so the shapes differ in brightness, not only in hue, as printed art does.
            var c = RandomColour(random, i % 2 == 0 ? 150 : 20, i % 2 == 0 ? 255 : 120);
            // At the default width of 600 the radius runs from 42 to 149. Centres may lie near an
            // edge, where OpenCV clips the shape.
            int x = random.Next(width), y = random.Next(height), r = random.Next(width / 14, width / 4);
            if (random.Next(2) == 0)
            {
                Cv2.Circle(art, new Point(x, y), r, c, -1, LineTypes.AntiAlias);
                // The rim is the opposite of the fill, dark 30 on a light disc and 235 on a dark
                // one, so the edge keeps its contrast even over a ground of similar brightness.
                Cv2.Circle(art, new Point(x, y), r, Scalar.All(i % 2 == 0 ? 30 : 235), Math.Max(2, width / 150), LineTypes.AntiAlias);
            }
            else
            {
                var box = new RotatedRect(new Point2f(x, y), new Size2f(r * 2, r * 1.2), random.Next(180));
                Cv2.FillConvexPoly(art, box.Points().Select(p => new Point((int)p.X, (int)p.Y)).ToArray(), c, LineTypes.AntiAlias);
            }
        }

        // The second layer adds small marks over the big shapes, 15 to 59 pixels in size at width
        // 600, again alternating dark and light.
        for (int i = 0; i < 90; i++)
        {
            var c = i % 2 == 0 ? RandomColour(random, 0, 90) : RandomColour(random, 170, 255);
            int x = random.Next(width), y = random.Next(height), s = random.Next(width / 40, width / 10);
            switch (random.Next(4))
            {
                case 0:
                    Cv2.Rectangle(art, new Rect(x, y, s, s * 2 / 3), c, -1);
                    break;
                case 1:
                    Cv2.Circle(art, new Point(x, y), s / 2, c, random.Next(2, 6), LineTypes.AntiAlias);
                    break;
                case 2:
                    // ToArray runs the ten draws here, before the draws for closing and thickness
                    // in the next call.
                    var pts = Enumerable.Range(0, 5).Select(_ => new Point(x + random.Next(-s, s), y + random.Next(-s, s))).ToArray();
                    Cv2.Polylines(art, new[] { pts }, random.Next(2) == 0, c, random.Next(2, 5), LineTypes.AntiAlias);
                    break;
                default:
                    Cv2.PutText(art, ((char)('A' + random.Next(26))).ToString(), new Point(x, y), HersheyFonts.HersheySimplex, s / 18.0, c, Math.Max(2, s / 12), LineTypes.AntiAlias);
                    break;
            }
        }

        // Fine texture everywhere, like printed paper with a pattern.
        using var texture = new Mat(height / 6, width / 6, MatType.CV_8UC3);
        // Randu takes its values from OpenCV's generator, not from the Random above, so that one
        // needs a seed too or the texture would differ between runs. Seed 2 gives 67.
        Cv2.SetTheRNG((ulong)(seed * 31 + 5));
        Cv2.Randu(texture, Scalar.All(0), Scalar.All(60));
        using var big = new Mat();
        // Nearest keeps each texture cell a flat block with hard edges: 100 by 140 cells become
        // blocks of 6 by 6 pixels at the default size.
        Cv2.Resize(texture, big, art.Size(), 0, 0, InterpolationFlags.Nearest);
        // Subtract only darkens, by 0 to 59 per channel, and stops at 0: a channel of 20 less 45
        // becomes 0.
        Cv2.Subtract(art, big, art);
        // Drawn after the texture so the edge stays an even 30. The stroke is centred on the
        // picture's edge, so about half of its 10 pixels at width 600 falls outside.
        Cv2.Rectangle(art, new Rect(0, 0, width, height), Scalar.All(30), Math.Max(4, width / 60));
        return art;
    }

    /// <summary>Black outlines of closed shapes on white paper, the kind a child colours in.</summary>
    public static Mat ColouringPage(int seed, int width = 600, int height = 840)
    {
        var random = new Random(seed);
        var page = new Mat(height, width, MatType.CV_8UC3, Scalar.All(250));
        int thickness = Math.Max(3, width / 120);
        for (int i = 0; i < 34; i++)
        {
            int x = random.Next(width), y = random.Next(height), r = random.Next(width / 18, width / 5);
            switch (random.Next(3))
            {
                case 0:
                    // The second half-axis is two thirds of the first: r = 60 gives 60 by 40.
                    Cv2.Ellipse(page, new Point(x, y), new Size(r, r * 2 / 3), random.Next(180), 0, 360, Scalar.All(15), thickness, LineTypes.AntiAlias);
                    break;
                case 1:
                    int n = random.Next(3, 7);
                    var pts = Enumerable.Range(0, n).Select(j =>
                    {
                        // The corners step evenly round the centre, with a random shift below 0.6
                        // radians. Even six corners are 1.05 radians apart, so they keep their
                        // order and the outline does not cross itself. The radius varies between
                        // 0.6r and r.
                        double a = j * 2 * Math.PI / n + random.NextDouble() * 0.6;
                        double rr = r * (0.6 + 0.4 * random.NextDouble());
                        return new Point(x + (int)(rr * Math.Cos(a)), y + (int)(rr * Math.Sin(a)));
                    }).ToArray();
                    Cv2.Polylines(page, new[] { pts }, true, Scalar.All(15), thickness, LineTypes.AntiAlias);
                    break;
                default:
                    // An open line of twelve points from x - r to about x + 5r/6, rising and
                    // falling by at most r/4. Its phase comes from the seed, so it uses no further
                    // draws.
                    var wave = Enumerable.Range(0, 12).Select(j => new Point(x - r + j * r / 6, y + (int)(r / 4.0 * Math.Sin(j * 1.3 + seed)))).ToArray();
                    Cv2.Polylines(page, new[] { wave }, false, Scalar.All(15), thickness, LineTypes.AntiAlias);
                    break;
            }
        }

        // Small details inside the shapes (eyes, dots, little stars), as drawn pages have.
        for (int i = 0; i < 40; i++)
        {
            int x = random.Next(width), y = random.Next(height), r = random.Next(width / 60, width / 25);
            if (random.Next(2) == 0)
            {
                Cv2.Circle(page, new Point(x, y), r, Scalar.All(15), Math.Max(2, thickness - 1), LineTypes.AntiAlias);
            }
            else
            {
                var star = Enumerable.Range(0, 10).Select(j =>
                {
                    // Ten points 36 degrees apart alternate between r and r/2, which makes a
                    // five-pointed star: r = 20 gives tips at 20 and notches at 10.
                    double a = j * Math.PI / 5, rr = j % 2 == 0 ? r : r / 2.0;
                    return new Point(x + (int)(rr * Math.Cos(a)), y + (int)(rr * Math.Sin(a)));
                }).ToArray();
                Cv2.Polylines(page, new[] { star }, true, Scalar.All(15), Math.Max(2, thickness - 1), LineTypes.AntiAlias);
            }
        }

        // Inset by its own thickness, so the whole stroke stays on the page.
        Cv2.Rectangle(page, new Rect(thickness, thickness, width - 2 * thickness, height - 2 * thickness), Scalar.All(15), thickness);
        return page;
    }

    /// <summary>
    /// A card of a set: its own picture inside a wide busy frame and a banner that every card of the set shares
    /// (the frame made from <paramref name="frameSeed"/>), as printed card sets have.
    /// </summary>
    public static Mat Framed(int seed, int frameSeed, int width = 600, int height = 840)
    {
        var card = Detailed(frameSeed, width, height);
        // At 600 by 840 the border is 85 and the inner picture 430 by 585, placed at (85, 170).
        // That leaves 85 at the sides and bottom and a banner of 170 on top.
        int border = width / 7;
        using var inner = Detailed(seed, width - 2 * border, height - 3 * border);
        // The Mat made from card and a Rect is a view on card's pixels, so the copy writes into
        // card. The Rect must have inner's exact size, or CopyTo would allocate new memory and
        // leave card unchanged.
        inner.CopyTo(new Mat(card, new Rect(border, 2 * border, inner.Cols, inner.Rows)));
        return card;
    }

    /// <summary>
    /// The height follows from the picture's proportions: 600 by 840 at 0.10 m wide is 0.14 m high.
    /// Multiplying by the float first avoids an integer division.
    /// </summary>
    public static TargetArt Target(string name, Mat art, float widthMetres = 0.10f) =>
        TargetArt.FromBgr(name, widthMetres, widthMetres * art.Rows / art.Cols, art);

    private static Scalar RandomColour(Random random, int min, int max) =>
        new(random.Next(min, max), random.Next(min, max), random.Next(min, max));
}
