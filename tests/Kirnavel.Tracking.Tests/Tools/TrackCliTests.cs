/*
 * Runs the command-line tool as a separate process and judges it by exit code, standard output and
 * error text. The tracking tests chain its commands: pictures saved as PNG go through make, the
 * dataset is read back to film a virtual desk, and track runs over that footage. Its output is
 * read as one JSON object per line, one line per frame. The remaining tests cover help, which
 * exits 0 on standard output, and refusals, which exit 2 with a message on the error stream.
 */
using System.Text.Json;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tests.Fixtures;
using OpenCvSharp;

namespace Kirnavel.Tracking.Tests.Tools;

/// <summary>TrackCli as people run it: a dataset made from a folder of pictures, then tracked over footage of the printed cards.</summary>
public sealed class TrackCliTests
{
    [Fact]
    public void Make_then_track_reports_each_cards_homography_and_the_time_per_frame()
    {
        using var pictures = new TempFolder();
        foreach (var (name, seed) in new[] { ("fox", 21), ("owl", 22) })
        {
            using var art = ProceduralArt.Detailed(seed);
            // The file name without its extension becomes the target's name, which the assertions
            // below look for.
            Cv2.ImWrite(pictures.File(name + ".png"), art);
        }

        var xml = pictures.File("cards.xml");
        var made = Run("make", "--images", pictures.Path, "--width-cm", "10", "--out", xml);
        Assert.Equal(0, made.Code);
        // Only the width is passed in; the tool works out the 14 cm height itself.
        Assert.Contains("fox: 10 x 14 cm", made.Out);
        Assert.Contains("owl: 10 x 14 cm", made.Out);

        // The film is shot with the targets read back from the tool's own dataset, so the cards on
        // the desk are the ones track looks for.
        var targets = DataSetReader.TryRead(xml, out var error) ?? throw new InvalidOperationException(error);
        using var film = new DeskFilm(targets);
        film.Desk.PlaceCard("owl", 0, 0, 20);
        film.Desk.SetCamera(0, -8, 28, 20, 0);
        film.Shoot(3);
        var tracked = Run("track", "--dataset", xml, "--source", "file:" + film.Folder);
        Assert.Equal(0, tracked.Code);
        // The timing summary goes to the error stream, which leaves standard output as pure JSON
        // lines.
        Assert.Contains("median", tracked.Err);

        // The last line belongs to the last frame. Dropping empty entries matters, because a
        // closing newline would otherwise leave an empty string for [^1] to pick.
        var last = JsonDocument.Parse(tracked.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]).RootElement;
        Assert.True(last.GetProperty("ms").GetDouble() > 0);
        var owl = Assert.Single(last.GetProperty("targets").EnumerateArray());
        Assert.Equal("owl", owl.GetProperty("name").GetString());
        var h = owl.GetProperty("homography").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        var size = owl.GetProperty("referenceSize").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        // The homography puts the reference's far corner where the card's corner really is.
        var truth = film.Truth[^1]["owl"]!;
        // The matrix is stored row by row, so its third row gives the divisor for the corner
        // (size[0], size[1], 1). Were h[6] and h[7] zero and h[8] one, w would be 1 and the
        // division would change nothing; a tilted camera makes it matter.
        double w = h[6] * size[0] + h[7] * size[1] + h[8];
        var corner = ((h[0] * size[0] + h[1] * size[1] + h[2]) / w, (h[3] * size[0] + h[4] * size[1] + h[5]) / w);
        // Corner 2 is the one opposite the reference's origin, where errors in scale and
        // perspective show most. Each axis may be 2 px off, so at worst about 2.8 px diagonally.
        Assert.InRange(corner.Item1, truth[2].X - 2, truth[2].X + 2);
        Assert.InRange(corner.Item2, truth[2].Y - 2, truth[2].Y + 2);
    }

    [Fact]
    public void A_card_that_vanishes_between_two_frames_is_held_as_limited_never_as_tracked()
    {
        using var pictures = new TempFolder();
        using (var art = ProceduralArt.Detailed(22))
        {
            Cv2.ImWrite(pictures.File("owl.png"), art);
        }

        var xml = pictures.File("cards.xml");
        Assert.Equal(0, Run("make", "--images", pictures.Path, "--width-cm", "10", "--out", xml).Code);
        var targets = DataSetReader.TryRead(xml, out var error) ?? throw new InvalidOperationException(error);
        using var film = new DeskFilm(targets);
        film.Desk.PlaceCard("owl", 0, 0, 20);
        film.Desk.SetCamera(0, -8, 28, 20, 0);
        film.Shoot(3);
        // Far outside the camera's view: frames 0 to 2 show the card, frames 3 to 8 an empty
        // place.
        film.Desk.PlaceCard("owl", 500, 500, 0);
        film.Shoot(6);

        var tracked = Run("track", "--dataset", xml, "--source", "file:" + film.Folder);
        Assert.Equal(0, tracked.Code);
        // One status per frame. An empty target list gives null and so "none"; more than one
        // target in a frame would make SingleOrDefault throw.
        var statuses = tracked.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("targets").EnumerateArray()
                .Select(t => t.GetProperty("status").GetString()).SingleOrDefault() ?? "none")
            .ToArray();
        Assert.Equal(9, statuses.Length);
        Assert.Contains(statuses[2], new[] { "Detected", "Tracked" });
        Assert.Equal("Limited", statuses[3]);
        // After the card is gone, the held pose may last some frames but must have been dropped by
        // the last one.
        Assert.All(statuses.Skip(3), s => Assert.Contains(s, new[] { "Limited", "none" }));
        Assert.Equal("none", statuses[^1]);
    }

    [Theory]
    [InlineData("--width-cm", "wide", "positive number")]
    [InlineData("--out", "cards.json", ".xml")]
    [InlineData("--images", "/no/such/folder", "not a folder")]
    public void Make_refuses_bad_options_by_name(string option, string value, string message)
    {
        using var pictures = new TempFolder();
        // A full set of good options, of which each case spoils just one, so the message can be
        // tied to that option.
        var args = new Dictionary<string, string> { ["--images"] = pictures.Path, ["--width-cm"] = "10", ["--out"] = pictures.File("c.xml") };
        args[option] = value;
        var result = Run(new[] { "make" }.Concat(args.SelectMany(a => new[] { a.Key, a.Value })).ToArray());
        Assert.Equal(2, result.Code);
        Assert.Contains(message, result.Err);
        // The folder started empty, so a file here would mean that make wrote something before
        // refusing.
        Assert.Empty(Directory.GetFiles(pictures.Path));
    }

    [Theory]
    [InlineData(new[] { "--help" }, "make", "track", "rate")]
    [InlineData(new[] { "make", "--help" }, "--images <DIR>", "--width-cm <W>", "--out <PATH.xml>")]
    [InlineData(new[] { "track", "-h" }, "--dataset <PATH.xml>", "--source <file:PATH>", "--intrinsics <fx,fy,cx,cy>")]
    [InlineData(new[] { "rate", "--help" }, "--dataset <PATH.xml>")]
    public void Help_lists_the_commands_and_their_options(string[] args, params string[] shown)
    {
        var result = Run(args);
        Assert.Equal(0, result.Code);
        foreach (var text in shown)
        {
            Assert.Contains(text, result.Out);
        }
    }

    /// <summary>
    /// The first string is what the error must name; the rest are the command line. In order: a
    /// required option left out of make, one left out of rate, an unknown option, an unknown
    /// command, and no arguments at all.
    /// </summary>
    [Theory]
    [InlineData("--width-cm", "make", "--images", "x", "--out", "c.xml")]
    [InlineData("--dataset", "rate")]
    [InlineData("--bogus", "rate", "--dataset", "c.xml", "--bogus", "1")]
    [InlineData("frob", "frob")]
    [InlineData("command", new string[0])]
    public void A_bad_command_line_exits_2_naming_what_is_wrong(string named, params string[] args)
    {
        var result = Run(args);
        Assert.Equal(2, result.Code);
        Assert.Contains(named, result.Err);
        Assert.Empty(result.Out);
    }

    private static (int Code, string Out, string Err) Run(params string[] args) => ToolProcess.Run("Kirnavel.TrackCli.dll", args);
}
