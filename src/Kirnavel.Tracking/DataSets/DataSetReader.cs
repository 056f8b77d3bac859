/*
 * Turns an .xml and .dat pair back into image targets, giving null and a reason when a check
 * fails. TryRead wraps Read, which checks the paths, has ReadXml list the names and sizes, and
 * hands that list with the bytes of the .dat to ReadDat. ReadDat verifies the checksum, walks the
 * records one after another in the order of the .xml, and only then runs the deferred Build calls
 * in parallel. The fields must be read in exactly the order DataSetWriter writes them. Nothing is
 * kept between calls.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using OpenCvSharp;

namespace Kirnavel.Tracking.DataSets;

/// <summary>
/// Reads a dataset written by <see cref="DataSetWriter"/>. Anything else (a missing .dat, damaged files, another
/// format or version, names that disagree between the two files) is refused with a reason, never half loaded.
/// </summary>
public static class DataSetReader
{
    /// <summary>
    /// These limits are checked before the memory they govern is allocated: 64 &lt;&lt; 20 is 64
    /// MiB of encoded art per target, 1L &lt;&lt; 30 is 1 GiB of .dat, and 4L &lt;&lt; 20 is 4 MiB
    /// of .xml. MaxPoints bounds the key points and the anchors of a target separately.
    /// </summary>
    private const int MaxTargets = 1000;
    private const int MaxArtBytes = 64 << 20;
    private const int MaxPoints = 100_000;
    private const long MaxDatBytes = 1L << 30;
    private const long MaxXmlBytes = 4L << 20;

    /// <summary>Stored art is at most 1024 on its long side; a larger declared picture is a damaged file.</summary>
    private const int MaxArtSide = 4 * DataSetFormat.StoredArtLongSide;

    /// <summary>
    /// Read handles format errors itself so that it can name the file; what reaches this catch is
    /// mainly failed file access, such as a file locked or removed after the existence check.
    /// Exception types not listed go on to the caller.
    /// </summary>
    public static IReadOnlyList<ImageTarget>? TryRead(string xmlPath, out string error)
    {
        try
        {
            return Read(xmlPath, out error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or XmlException or InvalidDataException
                                       or EndOfStreamException or FormatException or OverflowException or ArgumentException
                                       or OpenCVException)
        {
            error = ex.Message;
            return null;
        }
    }

    private static IReadOnlyList<ImageTarget>? Read(string xmlPath, out string error)
    {
        if (!Path.IsPathFullyQualified(xmlPath) || !xmlPath.EndsWith(".xml", StringComparison.OrdinalIgnoreCase))
        {
            error = $"'{xmlPath}' is not an absolute path of an .xml file.";
            return null;
        }

        if (!File.Exists(xmlPath))
        {
            error = $"'{xmlPath}' does not exist.";
            return null;
        }

        // The .dat path is derived, not stored: "/a/cards.xml" gives "/a/cards.dat", so the two
        // files must be renamed together.
        var datPath = DataSetFormat.DatPathFor(xmlPath);
        if (!File.Exists(datPath))
        {
            error = $"'{datPath}' does not exist.";
            return null;
        }

        List<(string Name, float Width, float Height)>? entries;
        // IOException is left out of this catch on purpose of scope: it reaches TryRead, while
        // parse errors get the path put in front of their message here.
        try
        {
            entries = ReadXml(xmlPath, out error);
        }
        catch (Exception ex) when (ex is XmlException or FormatException or OverflowException or ArgumentException)
        {
            error = $"'{xmlPath}': {ex.Message}";
            return null;
        }

        // ReadXml has already set the error, path included.
        if (entries == null)
        {
            return null;
        }

        // The length is tested first because ReadAllBytes below brings the whole file into memory.
        var info = new FileInfo(datPath);
        if (info.Length > MaxDatBytes)
        {
            error = $"'{datPath}' is {info.Length} bytes, more than a dataset may have.";
            return null;
        }

        try
        {
            var targets = ReadDat(File.ReadAllBytes(datPath), entries, out error);
            // ReadDat knows only bytes, so its reason gets the file's path here.
            if (targets == null)
            {
                error = $"'{datPath}': {error}";
            }

            return targets;
        }
        catch (Exception ex) when (ex is EndOfStreamException or InvalidDataException or FormatException or OverflowException
                                       or ArgumentException or OpenCVException)
        {
            error = $"'{datPath}': {ex.Message}";
            return null;
        }
    }

    private static List<(string Name, float Width, float Height)>? ReadXml(string xmlPath, out string error)
    {
        if (new FileInfo(xmlPath).Length > MaxXmlBytes)
        {
            error = $"'{xmlPath}' is larger than a dataset description may be.";
            return null;
        }

        // A document with a DTD raises XmlException, which Read turns into a refusal, and without
        // a resolver no outside resource is fetched.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        XDocument doc;
        using (var reader = XmlReader.Create(xmlPath, settings))
        {
            doc = XDocument.Load(reader);
        }

        var root = doc.Root;
        // The version is compared as text, so "2" is accepted while "2.0" or "02" is not.
        if (root == null || root.Name.LocalName != DataSetFormat.XmlRoot
                         || (string?)root.Attribute("format") != DataSetFormat.FormatName
                         || (string?)root.Attribute("version") != DataSetFormat.Version.ToString(CultureInfo.InvariantCulture))
        {
            error = $"'{xmlPath}' is not a dataset of this format and version.";
            return null;
        }

        var entries = new List<(string, float, float)>();
        foreach (var e in root.Elements(DataSetFormat.XmlTarget))
        {
            var name = (string?)e.Attribute("name");
            // Writing !(w > 0) instead of w <= 0 also refuses NaN, for which every comparison is
            // false; infinity passes that test and needs its own. A missing attribute parses as
            // null and fails TryParse. The invariant culture keeps "0.1" readable whatever the
            // system's decimal separator.
            if (string.IsNullOrWhiteSpace(name)
                || !float.TryParse((string?)e.Attribute("width"), NumberStyles.Float, CultureInfo.InvariantCulture, out var w)
                || !float.TryParse((string?)e.Attribute("height"), NumberStyles.Float, CultureInfo.InvariantCulture, out var h)
                || !(w > 0) || !(h > 0) || float.IsInfinity(w) || float.IsInfinity(h))
            {
                error = $"'{xmlPath}' has a target without a name or a positive size.";
                return null;
            }

            entries.Add((name, w, h));
        }

        // Names are compared ordinally, as in the writer, so "Card" and "card" are two different
        // targets.
        if (entries.Count == 0 || entries.Count > MaxTargets || entries.Select(t => t.Item1).Distinct(StringComparer.Ordinal).Count() != entries.Count)
        {
            error = $"'{xmlPath}' lists no targets, too many, or a name twice.";
            return null;
        }

        error = "";
        return entries;
    }

    /// <summary>
    /// The layout is 8 bytes of magic, the version and the target count as 4 bytes each, the
    /// records, then an 8-byte checksum of everything before it. Entries supply the expected names
    /// and sizes, and their order is the order of the records.
    /// </summary>
    private static IReadOnlyList<ImageTarget>? ReadDat(byte[] data, List<(string Name, float Width, float Height)> entries, out string error)
    {
        error = "the .dat file is damaged or of another format";
        // The length test must come first, since the other two index into the data: 8 + 16 = 24
        // bytes is a file with no records at all. The checksum, which walks the whole file, comes
        // last.
        if (data.Length < DataSetFormat.DatMagic.Length + 16
            || !data.AsSpan(0, DataSetFormat.DatMagic.Length).SequenceEqual(DataSetFormat.DatMagic)
            || BitConverter.ToUInt64(data, data.Length - 8) != DataSetFormat.Checksum(data.AsSpan(0, data.Length - 8)))
        {
            return null;
        }

        // The stream ends before the checksum, so Remaining counts record bytes only.
        using var r = new BinaryReader(new MemoryStream(data, 0, data.Length - 8, writable: false));
        r.ReadBytes(DataSetFormat.DatMagic.Length);
        if (r.ReadInt32() != DataSetFormat.Version || r.ReadInt32() != entries.Count)
        {
            error = "the .dat file is of another version or does not match its .xml";
            return null;
        }

        var records = new List<Func<ImageTarget?>>(entries.Count);
        foreach (var entry in entries)
        {
            // Records carry no index or total length; each starts where the last one ended, so
            // this loop cannot run in parallel or skip a record.
            var record = ReadTarget(r, entry);
            if (record == null)
            {
                error = $"target '{entry.Name}' of the .dat file does not match its .xml or is damaged";
                return null;
            }

            records.Add(record);
        }

        // Decoding the art and preparing its images is most of the time, and each target's is its own.
        var built = new ImageTarget?[records.Count];
        // Each call writes only its own slot, so no lock is needed and the targets keep the order
        // of the .xml.
        Parallel.For(0, records.Count, i => built[i] = records[i]());
        int bad = Array.IndexOf(built, null);
        if (bad >= 0)
        {
            // One bad target refuses the whole set, so those already built must let go of their
            // images.
            foreach (var t in built)
            {
                t?.Retire();
            }

            error = $"target '{entries[bad].Name}' of the .dat file does not match its .xml or is damaged";
            return null;
        }

        var targets = built.Select(t => t!).ToList();

        SharedFeatures.Mark(targets);
        error = "";
        return targets;
    }

    /// <summary>Bytes left to read: no count read from the file may promise more than that.</summary>
    private static long Remaining(BinaryReader r) => r.BaseStream.Length - r.BaseStream.Position;

    /// <summary>Reads one target's record; null when it is damaged. The images are made when the result is called.</summary>
    private static Func<ImageTarget?>? ReadTarget(BinaryReader r, (string Name, float Width, float Height) entry)
    {
        var name = r.ReadString();
        float width = r.ReadSingle(), height = r.ReadSingle();
        // Exact float comparison works here because the writer puts the same value in both files,
        // as raw bits in the .dat and as round-trip text in the .xml.
        if (name != entry.Name || width != entry.Width || height != entry.Height)
        {
            return null;
        }

        // The cast accepts any byte, so only IsDefined catches a value that is no TargetKind.
        var kind = (TargetKind)r.ReadByte();
        if (!Enum.IsDefined(kind))
        {
            return null;
        }

        int refW = r.ReadInt32(), refH = r.ReadInt32();
        int pngLength = r.ReadInt32();
        // The length is checked against the bytes left before ReadBytes is asked for them.
        if (pngLength <= 0 || pngLength > MaxArtBytes || pngLength > Remaining(r))
        {
            return null;
        }

        var png = r.ReadBytes(pngLength);
        int count = r.ReadInt32();
        // A key point takes 24 bytes (five floats and an int) and its descriptor 32, so 1000
        // points need 56,000 bytes still to come. This is settled before the array is allocated.
        if (count < 0 || count > MaxPoints || (long)count * (24 + DataSetFormat.DescriptorBytes) > Remaining(r))
        {
            return null;
        }

        var keyPoints = new KeyPoint[count];
        for (int i = 0; i < count; i++)
        {
            float x = r.ReadSingle(), y = r.ReadSingle(), size = r.ReadSingle(), angle = r.ReadSingle(), response = r.ReadSingle();
            keyPoints[i] = new KeyPoint(x, y, size, angle, response, r.ReadInt32());
        }

        // The descriptor width is stored even though it is fixed; any other value would put the
        // fields after it out of step.
        if (r.ReadInt32() != DataSetFormat.DescriptorBytes)
        {
            return null;
        }

        var descriptorBytes = r.ReadBytes(count * DataSetFormat.DescriptorBytes);
        int anchorCount = r.ReadInt32();
        if (anchorCount < 0 || anchorCount > MaxPoints || descriptorBytes.Length != count * DataSetFormat.DescriptorBytes)
        {
            return null;
        }

        // An anchor is two floats, 8 bytes, so 100 anchors need 800 bytes left.
        if ((long)anchorCount * 8 > Remaining(r))
        {
            return null;
        }

        var anchors = new Point2f[anchorCount];
        for (int i = 0; i < anchorCount; i++)
        {
            anchors[i] = new Point2f(r.ReadSingle(), r.ReadSingle());
        }

        // Checked before decoding: a damaged size or chunk length would make the decoder allocate for it.
        if (!Kirnavel.Engine.Content.PngHeader.TryRead(png, MaxArtSide, out _, out _, out _))
        {
            return null;
        }

        // The closure holds only values and arrays already read, never the reader, so it can run
        // on another thread after the reader has moved on.
        return () => Build(name, width, height, kind, refW, refH, png, keyPoints, descriptorBytes, anchors);
    }

    /// <summary>
    /// Decodes the art and makes the images the file does not store. The mats are disposed here
    /// only on the failing paths; on success they go to the ImageTarget. Runs on several threads at
    /// once, so it must not touch shared state.
    /// </summary>
    private static ImageTarget? Build(string name, float width, float height, TargetKind kind, int refW, int refH, byte[] png,
        KeyPoint[] keyPoints, byte[] descriptorBytes, Point2f[] anchors)
    {
        int count = keyPoints.Length;
        var art = Cv2.ImDecode(png, ImreadModes.Color);
        if (art.Empty())
        {
            art.Dispose();
            return null;
        }

        var gray = TargetImaging.ReferenceGray(art);
        // The key points and anchors were stored along with this reference size; a picture that
        // now gives another size would not fit them.
        if (gray.Cols != refW || gray.Rows != refH)
        {
            art.Dispose();
            gray.Dispose();
            return null;
        }

        var reference = TargetImaging.Prepare(gray, kind);

        // With no key points the matrix has zero rows but keeps the width and type of a filled
        // one.
        var descriptors = count > 0
            ? MatBytes.FromArray(count, DataSetFormat.DescriptorBytes, MatType.CV_8UC1, descriptorBytes)
            : new Mat(0, DataSetFormat.DescriptorBytes, MatType.CV_8UC1);
        return new ImageTarget(name, width, height, kind, png, art, gray, reference, keyPoints, descriptors, anchors);
    }
}
