/*
 * Scores card pictures for tracking and packs cards into a dataset of two files. Rate scales a
 * picture to a fixed size, evens out its contrast, finds corners and combines their number, their
 * spread and their distinctness into stars. Write lists names and sizes in the .xml and puts the
 * PNGs, unchanged, into a zip archive with the extension .dat. The two paths share no state, so a
 * card can be written without being rated.
 */
using System.IO.Compression;
using System.Text;
using System.Xml;
using OpenCvSharp;

namespace Kirnavel.ContentBuilder.Output;

/// <summary>
/// Rates cards by the tracker's measures (strong ORB corners, their spread over an 8×8 grid, how distinct they
/// are) and writes a dataset of the targets' names, sizes and reference pictures. Stands in until the tracking
/// library's own writer and rater are on the main line.
/// </summary>
public sealed class InterimDataSetOutput : ITargetDataSetOutput
{
    private const int REFERENCE_LONG_SIDE = 400;
    /// <summary>
    /// This many corners earn the full count score; more add nothing.
    /// </summary>
    private const int ENOUGH_FEATURES = 300;
    private const int GRID = 8;
    /// <summary>
    /// Counted in differing bits between two ORB descriptors of 256 bits.
    /// </summary>
    private const int LOOK_ALIKE_DISTANCE = 40;
    private static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Nothing derives this text from the format, so it must be changed by hand when Write's output
    /// changes.
    /// </summary>
    public string Description => "interim-dataset-1";

    public CardRating Rate(CardImage card)
    {
        using var decoded = Cv2.ImDecode(card.Png, ImreadModes.Grayscale);
        // The longer side becomes 400 pixels, so a 1024×512 picture is measured at 400×200. The
        // detector's thresholds are in pixels and grey levels, and ratings compare only at a
        // common size.
        double scale = (double)REFERENCE_LONG_SIDE / Math.Max(decoded.Cols, decoded.Rows);
        using var resized = new Mat();
        Cv2.Resize(decoded, resized, new Size((int)Math.Round(decoded.Cols * scale), (int)Math.Round(decoded.Rows * scale)), 0, 0, InterpolationFlags.Area);
        using var reference = NormaliseContrast(resized);
        using var detector = ORB.Create(nFeatures: 3000, scaleFactor: 1.2f, nLevels: 4, edgeThreshold: 19, firstLevel: 0,
            wtaK: 2, scoreType: ORBScoreType.Harris, patchSize: 31, fastThreshold: 30);
        var strong = detector.Detect(reference);
        var chosen = Spread(strong, reference.Size(), 500);
        var cells = new int[GRID * GRID];
        foreach (var k in chosen)
        {
            int cx = Math.Clamp((int)(k.Pt.X * GRID / reference.Cols), 0, GRID - 1);
            int cy = Math.Clamp((int)(k.Pt.Y * GRID / reference.Rows), 0, GRID - 1);
            cells[cy * GRID + cx]++;
        }

        // A cell counts only with two or more chosen points; 48 such cells of 64 give 0.75.
        double spread = cells.Count(c => c >= 2) / (double)cells.Length;
        double distinct = Distinctiveness(reference, chosen, detector);
        double countScore = Math.Min(1.0, strong.Length / (double)ENOUGH_FEATURES);
        // The factors are multiplied, so a zero in one gives no stars. With 75 corners, spread 0.8
        // and distinct 0.81 the total is 0.5 × 0.8 × 0.9 = 0.36, times 5 is 1.8, which rounds to 2
        // stars.
        double total = Math.Sqrt(countScore) * spread * Math.Sqrt(distinct);
        int stars = Math.Clamp((int)Math.Round(total * 5.0), 0, 5);
        return new CardRating(card.Name, stars, $"{strong.Length} strong features, spread {spread:0.00}, distinct {distinct:0.00}");
    }

    public void Write(string xmlPath, IReadOnlyList<CardImage> cards)
    {
        var xml = new StringBuilder();
        // A writer over a StringBuilder would declare utf-16, so the declaration is left out here
        // and added by hand below, to match the UTF-8 bytes.
        using (var writer = XmlWriter.Create(xml, new XmlWriterSettings { Indent = true, Encoding = Encoding.UTF8, OmitXmlDeclaration = true }))
        {
            writer.WriteStartElement("ImageTargetDataSet");
            foreach (var card in cards)
            {
                writer.WriteStartElement("ImageTarget");
                writer.WriteAttributeString("name", card.Name);
                writer.WriteAttributeString("width", card.WidthMetres.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
                writer.WriteAttributeString("height", card.HeightMetres.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
                writer.WriteEndElement();
            }

            writer.WriteEndElement();
        }

        using var memory = new MemoryStream();
        // The archive must be closed before memory is read, because its directory is written on
        // disposal; leaveOpen keeps the stream usable after that.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var card in cards)
            {
                var entry = zip.CreateEntry("targets/" + card.Name + ".png", CompressionLevel.NoCompression);
                // A fixed time replaces the current one, so the build time does not change the
                // archive's bytes.
                entry.LastWriteTime = EntryTime;
                using var stream = entry.Open();
                stream.Write(card.Png);
            }
        }

        AtomicFile.Write(xmlPath, Encoding.UTF8.GetBytes("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n" + xml + "\n"));
        AtomicFile.Write(Path.ChangeExtension(xmlPath, ".dat"), memory.ToArray());
    }

    /// <summary>Local mean removed and local contrast evened out, as the tracker sees pictures.</summary>
    private static Mat NormaliseContrast(Mat gray)
    {
        using var f = new Mat();
        gray.ConvertTo(f, MatType.CV_32F);
        using var mean = new Mat();
        Cv2.Blur(f, mean, new Size(15, 15));
        using var detail = new Mat();
        Cv2.Subtract(f, mean, detail);
        using var squared = new Mat();
        Cv2.Multiply(detail, detail, squared);
        using var energy = new Mat();
        Cv2.Blur(squared, energy, new Size(41, 41));
        Cv2.Sqrt(energy, energy);
        // Energy is now the local contrast. Adding 10 avoids division by zero and limits the gain
        // to 4.8, so flat areas are not blown up into noise.
        Cv2.Add(energy, Scalar.All(10.0), energy);
        using var gain = new Mat();
        Cv2.Divide(48.0, energy, gain);
        using var normalised = new Mat();
        Cv2.Multiply(detail, gain, normalised);
        var result = new Mat();
        // Centres the result on grey 128 and clips it to 0 to 255. Detail 20 at contrast 20 gets
        // gain 48 / 30 = 1.6 and ends at 160. The caller owns the returned Mat.
        normalised.ConvertTo(result, MatType.CV_8U, 1.0, 128.0);
        return result;
    }

    /// <summary>The strongest points taken cell by cell, round robin, so one busy area cannot take them all.</summary>
    private static KeyPoint[] Spread(KeyPoint[] points, Size size, int count)
    {
        var cells = Enumerable.Range(0, GRID * GRID).Select(_ => new List<KeyPoint>()).ToArray();
        foreach (var p in points)
        {
            int cx = Math.Clamp((int)(p.Pt.X * GRID / size.Width), 0, GRID - 1);
            int cy = Math.Clamp((int)(p.Pt.Y * GRID / size.Height), 0, GRID - 1);
            cells[cy * GRID + cx].Add(p);
        }

        var ordered = cells.Select(c => c.OrderByDescending(k => k.Response).ToList()).ToArray();
        var chosen = new List<KeyPoint>(count);
        // Each round takes the next best point of every cell that still has one. With 64 full
        // cells and a count of 500, seven rounds give 448 points and the eighth stops after 52.
        for (int round = 0; chosen.Count < count && ordered.Any(c => round < c.Count); round++)
        {
            foreach (var cell in ordered.Where(c => round < c.Count))
            {
                if (chosen.Count < count)
                {
                    chosen.Add(cell[round]);
                }
            }
        }

        return chosen.ToArray();
    }

    private static double Distinctiveness(Mat reference, KeyPoint[] points, ORB detector)
    {
        if (points.Length < 3)
        {
            return 0;
        }

        using var descriptors = new Mat();
        detector.Compute(reference, ref points, descriptors);
        // Checked again because Compute may drop points it cannot describe.
        if (descriptors.Rows < 3)
        {
            return 0;
        }

        // Hamming distance fits descriptors made with wtaK 2; a wtaK of 3 or 4 would need
        // Hamming2.
        using var matcher = new BFMatcher(NormTypes.Hamming);
        var matches = matcher.KnnMatch(descriptors, descriptors, 2);
        int distinct = matches.Count(m =>
        {
            // The set is matched with itself, so one of the two neighbours is normally the point
            // itself at distance 0 and is passed over. The other is the closest look-alike: at
            // distance 39 the point is not distinct, at 40 it is.
            var other = m.FirstOrDefault(x => x.TrainIdx != x.QueryIdx);
            return other.TrainIdx == other.QueryIdx || other.Distance >= LOOK_ALIKE_DISTANCE;
        });
        return distinct / (double)matches.Length;
    }
}
