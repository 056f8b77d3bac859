/*
 * Runs DataSetMaker.Make over temporary folders of pictures and checks both the result it returns
 * and the files on disk. The first test mixes one good picture with several bad files and reads
 * the dataset back through DataSetReader. The second offers only a blank picture and compares the
 * existing dataset, an XML file with a .dat of the same name beside it, byte for byte.
 */
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tests.Fixtures;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tests.DataSets;

/// <summary>Datasets made from a folder of one's own pictures, as `TrackCli make` makes them.</summary>
public sealed class DataSetMakerTests
{
    [Fact]
    public void Usable_pictures_become_targets_and_the_rest_are_left_out_with_a_reason()
    {
        using var folder = new TempFolder();
        using (var art = ProceduralArt.Detailed(7, 600, 400))
        {
            Cv2.ImWrite(folder.File("red-fox.jpg"), art);
            // The same art as the red fox, so only the file name can be the reason it is left out.
            Cv2.ImWrite(folder.File(" bad name.png"), art);
        }

        using (var plain = new Mat(300, 300, MatType.CV_8UC3, new Scalar(200, 180, 160)))
        {
            Cv2.ImWrite(folder.File("blank.png"), plain);
        }

        // A .png that cannot be decoded is reported as skipped, while a .txt is passed over
        // without a mention.
        File.WriteAllText(folder.File("broken.png"), "not a picture");
        File.WriteAllText(folder.File("notes.txt"), "ignored");
        var xml = folder.File("out/cards.xml");

        var result = DataSetMaker.Make(folder.Path, 0.12f, xml);

        var made = Assert.Single(result.Targets);
        // The height follows from the picture's shape: 0.12 m * 400 / 600 = 0.08 m.
        Assert.Equal(("red-fox", 0.12f, 0.08f), (made.Name, made.WidthMetres, made.HeightMetres));
        Assert.Equal(new[] { " bad name.png", "blank.png", "broken.png" }, result.Skipped.Select(s => Path.GetFileName(s.File)).Order());
        Assert.Contains("too plain", result.Skipped.Single(s => s.File.EndsWith("blank.png")).Reason);
        var loaded = DataSetReader.TryRead(xml, out var error) ?? throw new InvalidOperationException(error);
        Assert.Equal("red-fox", Assert.Single(loaded).Name);
    }

    [Fact]
    public void A_folder_with_nothing_usable_leaves_an_existing_dataset_whole()
    {
        using var folder = new TempFolder();
        var xml = folder.File("cards.xml");
        DataSetWriter.Write(xml, new[] { ProceduralArt.Target("owl", ProceduralArt.Detailed(3)) });
        var before = (File.ReadAllBytes(xml), File.ReadAllBytes(Path.ChangeExtension(xml, ".dat")));
        // The pictures get a folder of their own, apart from the dataset that must stay untouched.
        var pictures = Directory.CreateDirectory(folder.File("pictures")).FullName;
        using (var plain = new Mat(200, 200, MatType.CV_8UC3, Scalar.All(255)))
        {
            Cv2.ImWrite(Path.Combine(pictures, "white.png"), plain);
        }

        var result = DataSetMaker.Make(pictures, 0.1f, xml);

        Assert.Empty(result.Targets);
        Assert.Equal(before.Item1, File.ReadAllBytes(xml));
        Assert.Equal(before.Item2, File.ReadAllBytes(Path.ChangeExtension(xml, ".dat")));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }
}
