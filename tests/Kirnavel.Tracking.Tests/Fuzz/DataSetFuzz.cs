/*
 * Damages one valid dataset in memory, writes each damaged pair of files to disk and checks what
 * DataSetReader makes of it. Inputs draws on a seed that is built once, on first use, and Check
 * does the writing, reading and judging. Each thread that runs Check keeps one folder and
 * overwrites the same two files in it, so parallel samples don't disturb each other. RemoveFolders
 * belongs after the last Check: a thread's folder is made only once, so a later Check on that
 * thread would find it gone.
 */
using CsCheck;
using Kirnavel.Tracking.DataSets;
using Kirnavel.TestSupport;

namespace Kirnavel.Fuzzing;

/// <summary>
/// Target datasets (.xml and .dat): damaged descriptions, damaged databases (with a checksum made to fit, so the
/// damage reaches the fields behind it), or both. Reading gives targets that agree with the description, or a
/// refusal that names the file; nothing else escapes.
/// </summary>
public static class DataSetFuzz
{
    private static readonly Lazy<(byte[] Xml, byte[] Dat)> Seed = new(MakeSeed);
    /// <summary>
    /// RemoveFolders reads Folder.Values, which throws unless trackAllValues is on.
    /// </summary>
    private static readonly ThreadLocal<string> Folder = new(() => Directory.CreateTempSubdirectory("kv-fuzz-ds-").FullName, trackAllValues: true);

    public static Gen<(byte[] Xml, byte[] Dat)> Inputs
    {
        get
        {
            var (xml, dat) = Seed.Value;
            // The second text puts 1e39 where the XML says 0.1. That is a well-formed number but
            // beyond a float's largest, about 3.4e38, so it probes the finite-size check.
            var xmls = Mutations.Bytes(xml, System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(xml).Replace("0.1", "1e39", StringComparison.Ordinal)));
            var dats = Mutations.Bytes(dat);
            var fitted = dats.Select(FitChecksum);
            // Out of nine samples on average, three damage only the XML, four the database behind
            // a fitting checksum, one the database alone and one both.
            return Gen.Frequency(
                (3, xmls.Select(x => (x, dat))),
                (4, fitted.Select(d => (xml, d))),
                (1, dats.Select(d => (xml, d))),
                (1, Gen.Select(xmls, fitted, (x, d) => (x, d))));
        }
    }

    public static void Check((byte[] Xml, byte[] Dat) input) => FuzzGuard.Run(() =>
    {
        var xmlPath = Path.Combine(Folder.Value!, "Cards.xml");
        File.WriteAllBytes(xmlPath, input.Xml);
        File.WriteAllBytes(Path.ChangeExtension(xmlPath, ".dat"), input.Dat);
        var targets = DataSetReader.TryRead(xmlPath, out var error);
        if (targets == null)
        {
            FuzzGuard.Expect(error.Contains("Cards.xml", StringComparison.Ordinal) || error.Contains("Cards.dat", StringComparison.Ordinal), $"a refusal that names no file: {error}");
            return;
        }

        FuzzGuard.Expect(targets.Count > 0 && targets.Select(t => t.Name).Distinct().Count() == targets.Count, "no targets or a name twice");
        foreach (var t in targets)
        {
            // Infinity is greater than zero, so the sign test alone would let it through.
            FuzzGuard.Expect(float.IsFinite(t.WidthMetres) && t.WidthMetres > 0 && float.IsFinite(t.HeightMetres) && t.HeightMetres > 0, $"size of '{t.Name}'");
            FuzzGuard.Expect(t.Descriptors.Rows == t.KeyPoints.Length, $"'{t.Name}' has {t.KeyPoints.Length} keypoints but {t.Descriptors.Rows} descriptors");
            using var art = t.CopyArt();
            FuzzGuard.Expect(!art.Empty() && !t.Reference.Empty(), $"'{t.Name}' has no art");
        }
    });

    public static void RemoveFolders()
    {
        foreach (var folder in Folder.Values)
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>The database with its trailing checksum recomputed, as a careful forger would.</summary>
    private static byte[] FitChecksum(byte[] dat)
    {
        // Too short to hold the 8-byte checksum, so there is nothing to refit.
        if (dat.Length < 8)
        {
            return dat;
        }

        var copy = (byte[])dat.Clone();
        // In a 100-byte database, bytes 0 to 91 are summed and the result goes over bytes 92 to
        // 99.
        BitConverter.TryWriteBytes(copy.AsSpan(copy.Length - 8), DataSetFormat.Checksum(copy.AsSpan(0, copy.Length - 8)));
        return copy;
    }

    private static (byte[], byte[]) MakeSeed()
    {
        var dir = Directory.CreateTempSubdirectory("kv-fuzz-seed-").FullName;
        try
        {
            var arts = new[] { "lion", "owl" }.Select((name, i) =>
            {
                using var art = ProceduralArt.Detailed(30 + i, 120, 168);
                return ProceduralArt.Target(name, art);
            }).ToList();
            var xml = Path.Combine(dir, "Cards.xml");
            DataSetWriter.Write(xml, arts);
            // Both files are in memory before the finally block deletes their folder.
            return (File.ReadAllBytes(xml), File.ReadAllBytes(Path.ChangeExtension(xml, ".dat")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
