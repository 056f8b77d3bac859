/*
 * Checks which dataset files the tracker accepts and what the writer refuses to write. The good
 * dataset comes from the shared fixture and must load once with the expected names, sizes and
 * kinds. The damage theory copies that dataset, spoils the copy with one action and expects a
 * refusal that leaves nothing loaded. Refusals on loading show as a false result, while the writer
 * throws ArgumentException.
 */
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tests.Fixtures;

namespace Kirnavel.Tracking.Tests.DataSets;

public sealed class DataSetLoadTests : IClassFixture<CardSetFixture>
{
    private readonly CardSetFixture cards;

    public DataSetLoadTests(CardSetFixture cards) => this.cards = cards;

    [Fact]
    public void A_written_dataset_loads_with_its_names_sizes_and_features()
    {
        // No camera source is given, as loading needs no frames.
        using var world = new TrackedWorld(null);
        var dataSet = world.Tracker.CreateDataSet();

        Assert.True(dataSet.Load(cards.XmlPath), dataSet.LastError);

        // The order counts as well: targets come back in the order they were written, so the kinds
        // below can be listed by position with the page last.
        Assert.Equal(CardSetFixture.Names, dataSet.Targets.Select(t => t.Name));
        Assert.All(dataSet.Targets, t => Assert.Equal(0.10f, t.WidthMetres, 5));
        Assert.All(dataSet.Targets, t => Assert.Equal(0.14f, t.HeightMetres, 5));
        Assert.All(dataSet.Targets, t => Assert.True(t.FeatureCount >= 100, $"{t.Name} has {t.FeatureCount} features"));
        // The colouring page is told apart from the pictures by its art and matched on its lines.
        Assert.Equal(new[] { TargetKind.Picture, TargetKind.Picture, TargetKind.Picture, TargetKind.Picture, TargetKind.LineArt },
            dataSet.Targets.Select(t => t.Kind));
        // A dataset that has loaded refuses a second load, even of the same good file.
        Assert.False(dataSet.Load(cards.XmlPath));
    }

    /// <summary>
    /// Each row pairs a label with an action that gets the .xml and .dat paths and spoils the copy
    /// in place. The byte row uses XOR with a nonzero mask, so the byte is certain to change. The
    /// owl row alters a name in the description while the database keeps the old one. The DTD row
    /// first cuts the XML declaration off, because a declaration is legal only at the very start
    /// and would otherwise be the error found.
    /// </summary>
    public static TheoryData<string, Action<string, string>> Damages => new()
    {
        { "missing .dat", (xml, dat) => File.Delete(dat) },
        { "corrupt .xml", (xml, dat) => File.WriteAllText(xml, "<ImageTargetDataSet format=\"kirnavel-image-targets\" version=\"2\"><ImageTarget name=") },
        { "xml of another format", (xml, dat) => File.WriteAllText(xml, "<?xml version=\"1.0\"?><TargetDatabase><Target id=\"fox\" size=\"0.1 0.14\"/></TargetDatabase>") },
        { "xml of another version", (xml, dat) => File.WriteAllText(xml, File.ReadAllText(xml).Replace("version=\"2\"", "version=\"7\"")) },
        { "dat of another format", (xml, dat) => File.WriteAllBytes(dat, "PK\u0003\u0004 a zip, not a dataset"u8.ToArray()) },
        { "truncated dat", (xml, dat) => File.WriteAllBytes(dat, File.ReadAllBytes(dat)[..^5000]) },
        { "damaged dat byte", (xml, dat) => { var b = File.ReadAllBytes(dat); b[b.Length / 2] ^= 0x5A; File.WriteAllBytes(dat, b); } },
        { "xml naming other targets", (xml, dat) => File.WriteAllText(xml, File.ReadAllText(xml).Replace("name=\"owl\"", "name=\"cat\"")) },
        { "dtd in xml", (xml, dat) => File.WriteAllText(xml, "<!DOCTYPE x [<!ENTITY e \"a\">]>" + File.ReadAllText(xml).Split("?>", 2)[1]) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_dataset_does_not_load(string damage, Action<string, string> apply)
    {
        // The fixture's files serve all the tests of this class, so the damage must go to a copy.
        using var copy = new TempFolder();
        var xml = copy.File("cards.xml");
        File.Copy(cards.XmlPath, xml);
        // The database is found by swapping the extension, so both copies need the same base name.
        File.Copy(Path.ChangeExtension(cards.XmlPath, ".dat"), copy.File("cards.dat"));
        apply(xml, copy.File("cards.dat"));
        using var world = new TrackedWorld(null);
        var dataSet = world.Tracker.CreateDataSet();

        // The label is the failure message, telling which damage got through.
        Assert.False(dataSet.Load(xml), damage);

        // A failed load must leave no half-read state: no targets, and activation is refused too.
        Assert.False(dataSet.IsLoaded);
        Assert.Empty(dataSet.Targets);
        Assert.False(world.Tracker.ActivateDataSet(dataSet));
    }

    [Theory]
    [InlineData("cards.xml")]
    [InlineData("/no/such/folder/cards.xml")]
    public void A_relative_or_missing_path_does_not_load(string path)
    {
        // The first path is relative, the second is absolute but does not exist.
        using var world = new TrackedWorld(null);
        Assert.False(world.Tracker.CreateDataSet().Load(path));
    }

    [Fact]
    public void The_writer_refuses_duplicate_names_and_empty_sets()
    {
        using var folder = new TempFolder();
        var art = ProceduralArt.Target("a", ProceduralArt.Detailed(1, 120, 160));
        // Three separate refusals: the same name twice, no targets at all, and a description path
        // ending in .dat, which is where the database itself would go.
        Assert.Throws<ArgumentException>(() => DataSetWriter.Write(folder.File("x.xml"), new[] { art, art }));
        Assert.Throws<ArgumentException>(() => DataSetWriter.Write(folder.File("x.xml"), Array.Empty<TargetArt>()));
        Assert.Throws<ArgumentException>(() => DataSetWriter.Write(folder.File("x.dat"), new[] { art }));
    }
}
