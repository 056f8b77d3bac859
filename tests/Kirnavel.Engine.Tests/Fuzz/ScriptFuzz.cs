/*
 * Damages a sample script and a short list of awkward numbers, then parses the result against the
 * default step table. Parsing must either return steps or throw a ScriptException; other
 * exceptions pass through to FuzzGuard.Run.
 */
using System.Text;
using CsCheck;
using Kirnavel.Engine.UI.Scripting;

namespace Kirnavel.Fuzzing;

/// <summary>Scripts of steps: any text is read into steps or refused with a <see cref="ScriptException"/> naming its line.</summary>
public static class ScriptFuzz
{
    private const string Seed = """
        # a session
        expect-screen HomeUI 10
        press RightButton
        wait 0.8
        click 100 200
        drag 10 20 300 400 0.5
        key Escape
        expect-text LanguageCaption Язык
        expect-page Carousel 2
        expect-fill Tile0/PlayButton 0.01 0.99
        log hello
        quit
        """;

    private static readonly ScriptStepTable Table = ScriptStepTable.CreateDefault();

    /// <summary>
    /// The second text brings in 1e39, which is beyond the range of float, as well as NaN, negative
    /// zero and a negative last argument.
    /// </summary>
    public static Gen<byte[]> Inputs => Mutations.Bytes(Encoding.UTF8.GetBytes(Seed), Encoding.UTF8.GetBytes("wait 1e39\nclick NaN -0\ndrag 1 2 3 4 -5\n"));

    public static void Check(byte[] input) => FuzzGuard.Run(() =>
    {
        // Invalid UTF-8 decodes to replacement characters instead of throwing, and Split returns
        // at least one line even for empty input.
        var lines = Encoding.UTF8.GetString(input).Split('\n');
        try
        {
            var steps = ScriptRunner.Parse(lines, Table);
            FuzzGuard.Expect(steps.Count <= lines.Length, "more steps than lines");
        }
        catch (ScriptException ex)
        {
            FuzzGuard.Expect(ex.Message.StartsWith("line ", StringComparison.Ordinal), $"a refusal without its line: {ex.Message}");
        }
    });
}
