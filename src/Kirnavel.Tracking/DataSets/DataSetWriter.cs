/*
 * Writes targets as an .xml and .dat pair that DataSetReader can load. Write checks the list, has
 * WriteTemp build each file under a temporary name, and moves both into place once both are
 * complete. WriteDat works out the records in parallel, joins them in list order and appends a
 * checksum. The order of the writes in WriteTarget is the binary format itself, so a change there
 * needs the same change in the reader and a new format version.
 */
using System.Globalization;
using System.Xml;
using OpenCvSharp;

namespace Kirnavel.Tracking.DataSets;

/// <summary>
/// Writes a target dataset: <c>name.xml</c> (each target's name and printed size) and <c>name.dat</c> beside it
/// (each target's art and its precomputed features). The content builder calls this for every product.
/// </summary>
public static class DataSetWriter
{
    /// <summary>
    /// Throws ArgumentException for a wrong extension, an empty list or a repeated name, all before
    /// anything on disk is touched.
    /// </summary>
    public static void Write(string xmlPath, IEnumerable<TargetArt> targets)
    {
        // The sequence is walked once, so the checks and both files see the same targets in the
        // same order, which the reader relies on to pair entries with records.
        var list = targets.ToList();
        if (!xmlPath.EndsWith(".xml", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException($"A dataset path must end in .xml: '{xmlPath}'.", nameof(xmlPath));
        }

        if (list.Count == 0)
        {
            throw new ArgumentException("A dataset needs at least one target.", nameof(targets));
        }

        var duplicate = list.GroupBy(t => t.Name, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null)
        {
            throw new ArgumentException($"Target '{duplicate.Key}' appears twice in the dataset.", nameof(targets));
        }

        var folder = Path.GetDirectoryName(Path.GetFullPath(xmlPath));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Both files are written in full beside the old ones before either replaces them, so a failure leaves the
        // old dataset whole.
        var datPath = DataSetFormat.DatPathFor(xmlPath);
        var datTemp = WriteTemp(datPath, stream => WriteDat(stream, list));
        string xmlTemp;
        try
        {
            // WriteTemp removes its own file when it fails, so the catch has only the finished
            // .dat copy to delete.
            xmlTemp = WriteTemp(xmlPath, stream => WriteXml(stream, list));
        }
        catch
        {
            File.Delete(datTemp);
            throw;
        }

        File.Move(datTemp, datPath, overwrite: true);
        File.Move(xmlTemp, xmlPath, overwrite: true);
    }

    private static void WriteXml(Stream stream, List<TargetArt> targets)
    {
        // UTF8Encoding(false) leaves out the byte order mark.
        var settings = new XmlWriterSettings { Indent = true, Encoding = new System.Text.UTF8Encoding(false) };
        using var xml = XmlWriter.Create(stream, settings);
        xml.WriteStartDocument();
        xml.WriteStartElement(DataSetFormat.XmlRoot);
        xml.WriteAttributeString("format", DataSetFormat.FormatName);
        xml.WriteAttributeString("version", DataSetFormat.Version.ToString(CultureInfo.InvariantCulture));
        foreach (var t in targets)
        {
            xml.WriteStartElement(DataSetFormat.XmlTarget);
            xml.WriteAttributeString("name", t.Name);
            // "R" in the invariant culture gives text that parses back to the identical float. The
            // reader compares it with the .dat value using !=, so rounding to fewer digits would
            // make it refuse the dataset.
            xml.WriteAttributeString("width", t.WidthMetres.ToString("R", CultureInfo.InvariantCulture));
            xml.WriteAttributeString("height", t.HeightMetres.ToString("R", CultureInfo.InvariantCulture));
            xml.WriteEndElement();
        }

        xml.WriteEndElement();
        xml.WriteEndDocument();
    }

    private static void WriteDat(Stream stream, List<TargetArt> targets)
    {
        // The body is gathered in memory because the checksum at the end covers every byte before
        // it.
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(DataSetFormat.DatMagic);
            w.Write(DataSetFormat.Version);
            w.Write(targets.Count);
            // Each target's features on its own core (a set of a thousand takes minutes on one), written in order.
            var records = new byte[targets.Count][];
            // Each worker gets its own detector, hands it from one target to the next and disposes
            // it at the end, so no two threads share one. Results land in the slot of their index,
            // whatever order they finish in.
            Parallel.For(0, targets.Count, () => TargetImaging.CreateReferenceDetector(), (i, _, detector) =>
            {
                using var record = new MemoryStream();
                using (var rw = new BinaryWriter(record, System.Text.Encoding.UTF8, leaveOpen: true))
                {
                    WriteTarget(rw, targets[i], detector);
                }

                records[i] = record.ToArray();
                return detector;
            }, detector => detector.Dispose());
            foreach (var record in records)
            {
                // Writes the raw bytes without a length in front; the reader finds the next record
                // by parsing this one to its end.
                w.Write(record);
            }
        }

        var bytes = body.ToArray();
        stream.Write(bytes);
        stream.Write(BitConverter.GetBytes(DataSetFormat.Checksum(bytes)));
    }

    private static void WriteTarget(BinaryWriter w, TargetArt target, ORB detector)
    {
        // Everything below is computed from the art as stored, not from the larger original. PNG
        // is lossless, so the reader decodes the same pixels and arrives at the reference size
        // recorded here.
        using var art = StoredArt(target);
        Cv2.ImEncode(".png", art, out var png);
        var kind = TargetImaging.Classify(art);
        using var reference = TargetImaging.PrepareReference(art, kind);
        var (keyPoints, descriptors) = TargetImaging.ReferenceFeatures(art, detector, kind);
        using (descriptors)
        {
            var anchors = TargetImaging.AnchorPoints(reference);
            // Writes a length and then UTF-8 bytes, the form ReadString expects.
            w.Write(target.Name);
            w.Write(target.WidthMetres);
            w.Write(target.HeightMetres);
            w.Write((byte)kind);
            w.Write(reference.Cols);
            w.Write(reference.Rows);
            w.Write(png.Length);
            w.Write(png);
            w.Write(keyPoints.Length);
            foreach (var k in keyPoints)
            {
                w.Write(k.Pt.X);
                w.Write(k.Pt.Y);
                w.Write(k.Size);
                w.Write(k.Angle);
                w.Write(k.Response);
                w.Write(k.Octave);
            }

            // Written even when there are no key points, because the reader expects it in every
            // record; only the descriptor bytes after it are left out.
            w.Write(DataSetFormat.DescriptorBytes);
            if (keyPoints.Length > 0)
            {
                w.Write(MatBytes.ToArray(descriptors));
            }

            w.Write(anchors.Length);
            foreach (var a in anchors)
            {
                w.Write(a.X);
                w.Write(a.Y);
            }
        }
    }

    /// <summary>The art as stored: BGR, no larger than the stored limit.</summary>
    private static Mat StoredArt(TargetArt target)
    {
        // The caller owns and disposes the result. Since bgr is disposed on return, a picture that
        // is small enough has to be cloned.
        using var bgr = target.ToBgr();
        int longSide = Math.Max(bgr.Cols, bgr.Rows);
        if (longSide <= DataSetFormat.StoredArtLongSide)
        {
            return bgr.Clone();
        }

        // The long side lands on 1024 and the other follows: 3000x2000 gives a scale of about
        // 0.3413 and a stored size of 1024x683.
        double scale = (double)DataSetFormat.StoredArtLongSide / longSide;
        var resized = new Mat();
        Cv2.Resize(bgr, resized, new Size((int)Math.Round(bgr.Cols * scale), (int)Math.Round(bgr.Rows * scale)), 0, 0, InterpolationFlags.Area);
        return resized;
    }

    /// <summary>
    /// The temporary file sits in the same folder as its target, so the later move stays on one
    /// volume. Returns its path; on failure the partial file is deleted and the exception goes on.
    /// </summary>
    private static string WriteTemp(string path, Action<Stream> write)
    {
        var temp = path + ".tmp";
        try
        {
            // The stream is closed when the try block is left, so it no longer holds the file when
            // the catch deletes it or the caller moves it.
            using var stream = File.Create(temp);
            write(stream);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }

        return temp;
    }
}
