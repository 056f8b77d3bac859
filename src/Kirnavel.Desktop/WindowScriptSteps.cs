/*
 * Registers a script step that checks its arguments first and returns a coroutine for the capture.
 * The coroutine asks the renderer for the picture, then yields until a result for that path
 * appears in the renderer's Screenshots.
 */
using System.Collections;
using Kirnavel.Desktop.Rendering;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.UI.Scripting;

namespace Kirnavel.Desktop;

/// <summary>Script steps that need pixels: screenshots of the window (skipped, with a log line, without one).</summary>
public static class WindowScriptSteps
{
    public static void AddTo(ScriptStepTable table, Func<Renderer?> renderer)
    {
        table.Register("screenshot", line =>
        {
            line.Expect(1, "screenshot PATH");
            var path = line.Arg(0);
            if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                throw line.Error("screenshots are PNG files: the path must end in .png.");
            }

            // The renderer is fetched only when the step runs, so the table can be filled before a
            // window exists.
            return ctx => Screenshot(ctx, line, renderer(), ctx.ResolvePath(path));
        });
    }

    private static IEnumerator Screenshot(ScriptContext ctx, ScriptLine line, Renderer? renderer, string path)
    {
        if (renderer == null)
        {
            Log.Info($"script: no window, screenshot {path} skipped.");
            yield break;
        }

        // Drops any earlier result for this path, which would otherwise end the wait below before
        // the new capture.
        renderer.Screenshots.Remove(path);
        renderer.RequestScreenshot(path);
        while (!renderer.Screenshots.ContainsKey(path))
        {
            yield return null;
        }

        // The entry's value tells whether writing succeeded; false fails the script at this line.
        if (!renderer.Screenshots[path])
        {
            throw line.Error($"the screenshot could not be written to {path}.");
        }
    }
}
