using System.Collections;
using Kirnavel.Engine.UI.Scripting;

namespace Kirnavel.Desktop;

/// <summary>Script steps about what the app writes: photos and videos appearing in the gallery.</summary>
public static class CaptureScriptSteps
{
    public static void AddTo(ScriptStepTable table)
    {
        table.Register("expect-file", line =>
        {
            if (line.Args.Count is < 1 or > 2)
            {
                throw line.Error("'expect-file' takes a file pattern and an optional time to wait: expect-file GLOB [SECONDS]");
            }

            var pattern = line.Arg(0);
            if (Path.GetFileName(pattern).Length == 0 || Path.GetDirectoryName(pattern)?.IndexOfAny(new[] { '*', '?' }) >= 0)
            {
                throw line.Error($"'{pattern}' needs a file-name pattern after a plain folder (wildcards * and ? in the name only).");
            }

            float patience = line.Args.Count == 2 ? line.NonNegative(1) : 0f;
            return ctx => ExpectFile(ctx, line, ctx.ResolvePath(pattern), patience);
        });
    }

    /// <summary>The files matching the pattern; hidden names (unfinished gallery writes) do not count.</summary>
    public static IReadOnlyList<string> Matches(string fullPattern)
    {
        var dir = Path.GetDirectoryName(fullPattern) ?? ".";
        var name = Path.GetFileName(fullPattern);
        if (!Directory.Exists(dir))
        {
            return Array.Empty<string>();
        }

        return Directory.EnumerateFiles(dir, name).Where(f => !Path.GetFileName(f).StartsWith('.')).Order(StringComparer.Ordinal).ToList();
    }

    private static IEnumerator ExpectFile(ScriptContext ctx, ScriptLine line, string pattern, float patience)
    {
        // Waits in real time as well as frame time: files come from other threads and processes.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        double until = ctx.World.Clock.TimeExact + patience;
        while (Matches(pattern).Count == 0)
        {
            if (ctx.World.Clock.TimeExact >= until && waited.Elapsed.TotalSeconds >= patience)
            {
                throw line.Error($"no file matches {pattern}" + (patience > 0 ? $" after {patience:0.##} s." : "."));
            }

            yield return null;
        }
    }
}
