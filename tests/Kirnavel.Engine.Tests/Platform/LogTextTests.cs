/*
 * Follows outside text into the log by two routes: hostile names go through a real FileLogSink and
 * are read back from its file, while an oversized warning is caught by a LogCapture and measured.
 * The file test works in a temporary directory that belongs to the test instance and is deleted in
 * Dispose, so the sink has to be closed before the test ends.
 */
using Kirnavel.Engine.Platform;

namespace Kirnavel.Engine.Tests.Platform;

/// <summary>Outside text in log lines: no forged lines, no binary log, no megabytes echoed.</summary>
public sealed class LogTextTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kv-logtext-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    public static TheoryData<string, string, string> Hostile => new()
    {
        { "a line break", "Bears\n12:00:00.000 [error] forged", "Bears\\n12:00:00.000 [error] forged" },
        { "a carriage return", "Bears\r[info] over it", "Bears\\r[info] over it" },
        { "a NUL", "Be\0ars", "Be\\0ars" },
        { "a terminal escape", "\u001b[2JBears", "\\u001b[2JBears" },
        { "a line separator", "Bears\u2028more", "Bears\\u2028more" },
        { "plain text of every language", "Медведи Αρκούδες Niedźwiedzie 🐻", "Медведи Αρκούδες Niedźwiedzie 🐻" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_product_name_with_control_characters_stays_inside_its_one_line(string what, string name, string written)
    {
        var path = Path.Combine(dir, "kirnavel.log");
        using (var sink = new FileLogSink(path))
        {
            Log.AddSink(sink);
            try
            {
                // Log is static, so lines from elsewhere may land in this sink too. The probe text
                // marks the line to look for; its hash code only has to stay the same within this
                // run.
                Log.Info($"Downloading {name} [{what}] probe-{what.GetHashCode()}");
            }
            finally
            {
                Log.RemoveSink(sink);
            }
        }

        var bytes = File.ReadAllBytes(path);
        Assert.DoesNotContain((byte)0, bytes);
        var line = Assert.Single(File.ReadAllLines(path), l => l.Contains($"probe-{what.GetHashCode()}", StringComparison.Ordinal));
        // The whole message must stand at the end of the probe's line. A raw line break in the
        // name would leave only the part after it there, and the comparison would fail.
        Assert.EndsWith($"[info] Downloading {written} [{what}] probe-{what.GetHashCode()}", line);
        Assert.DoesNotContain(File.ReadAllLines(path), l => l.Contains("forged", StringComparison.Ordinal) && !l.Contains("probe-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_three_megabyte_value_is_cut_to_a_few_thousand_characters_that_say_how_much_was_left_out()
    {
        using var log = new LogCapture();
        Log.Warning("Catalogue name: " + new string('x', 3 << 20));

        var line = Assert.Single(log.Messages);
        Assert.InRange(line.Length, LogText.MAX_CHARS, LogText.MAX_CHARS + 40);
        // "Catalogue name: " is 16 characters long, so the count covers the whole message: 3145728
        // + 16, less the MAX_CHARS that were kept.
        Assert.EndsWith($"… ({(3 << 20) + 16 - LogText.MAX_CHARS} more characters)", line);
    }
}
