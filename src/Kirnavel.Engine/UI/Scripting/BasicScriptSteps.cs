/*
 * Fills a step table with the built-in script steps, each in two stages. The parser given to
 * Register runs while the script is loaded, so a malformed line is reported before any step has
 * run, and it returns a closure over the parsed values. ScriptRunner calls that closure when the
 * step's turn comes and advances the returned enumerator once before each frame. A step that ends
 * without yielding lets the next one start in the same frame. Failures are thrown through
 * ScriptLine.Error, which adds the line number, and they stop the script.
 */
using System.Collections;
using System.Numerics;
using Kirnavel.Engine.Input;
using Kirnavel.Engine.Platform;

namespace Kirnavel.Engine.UI.Scripting;

/// <summary>The steps every host understands: timing, pointer, keys, log and quit. Points are in canvas units.</summary>
public static class BasicScriptSteps
{
    /// <summary>
    /// Register replaces an entry of the same name, so a host with its own version of one of these
    /// steps must register it after this call.
    /// </summary>
    public static void AddTo(ScriptStepTable table)
    {
        table.Register("wait", line =>
        {
            line.Expect(1, "wait SECONDS");
            float seconds = line.NonNegative(0);
            return ctx => Wait(ctx, seconds);
        });
        table.Register("press", line =>
        {
            line.Expect(1, "press NAME (or a path such as Tile0/PlayButton)");
            var name = line.Arg(0);
            // The line is captured as well because the lookup happens only at run time, and its
            // failure still has to report the line number.
            return ctx => Press(ctx, line, name);
        });
        table.Register("click", line =>
        {
            line.Expect(2, "click X Y");
            var point = new Vector2(line.Float(0), line.Float(1));
            return ctx => ctx.Tap(point);
        });
        table.Register("drag", line =>
        {
            line.Expect(5, "drag X1 Y1 X2 Y2 SECONDS");
            var from = new Vector2(line.Float(0), line.Float(1));
            var to = new Vector2(line.Float(2), line.Float(3));
            float seconds = line.NonNegative(4);
            return ctx => ctx.Drag(from, to, seconds);
        });
        table.Register("key", line =>
        {
            line.Expect(1, "key NAME (such as Escape)");
            if (!Enum.TryParse<KeyCode>(line.Arg(0), ignoreCase: true, out var key) || key == KeyCode.None)
            {
                throw line.Error($"unknown key '{line.Arg(0)}'.");
            }

            return ctx => Key(ctx, key);
        });
        table.Register("expect-text", line =>
        {
            // A minimum rather than an exact count, since the expected text may itself contain
            // spaces.
            if (line.Args.Count < 2)
            {
                throw line.Error("'expect-text' takes a label's name and the text: expect-text NAME TEXT");
            }

            var name = line.Arg(0);
            // Cut from Rest instead of joining Args, which would lose repeated spaces: "Title
            // Hello  World" minus the 5 characters of "Title" gives "Hello  World" with both
            // spaces kept.
            var text = line.Rest[name.Length..].Trim();
            return ctx => ExpectText(ctx, line, name, text);
        });
        table.Register("expect-fill", line =>
        {
            if (line.Args.Count is < 3 or > 4)
            {
                throw line.Error("'expect-fill' takes 3 or 4 arguments: expect-fill NAME MIN MAX [SECONDS] (an image's fill amount, 0 to 1)");
            }

            var (name, min, max) = (line.Arg(0), line.Float(1), line.Float(2));
            float patience = line.Args.Count == 4 ? line.NonNegative(3) : 0f;
            return ctx => ExpectFill(ctx, line, name, min, max, patience);
        });
        table.Register("expect-page", line =>
        {
            line.Expect(2, "expect-page NAME PAGE (the carousel's current page, 0-based)");
            var name = line.Arg(0);
            if (!int.TryParse(line.Arg(1), out var page) || page < 0)
            {
                throw line.Error($"'{line.Arg(1)}' is not a page number.");
            }

            return ctx => ExpectPage(ctx, line, name, page);
        });
        table.Register("log", line =>
        {
            var text = line.Rest;
            return ctx => Say(text);
        });
        table.Register("quit", line =>
        {
            line.Expect(0, "quit");
            return ctx => Quit(ctx);
        });
    }

    private static IEnumerator Wait(ScriptContext ctx, float seconds)
    {
        double end = ctx.World.Clock.TimeExact + seconds;
        // The small tolerance absorbs rounding. 0.1 read as a float is about 0.1000000015, so a
        // clock at exactly 0.1 would otherwise cost one more frame.
        while (ctx.World.Clock.TimeExact + 1e-6 < end)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Not an iterator itself: the element is looked up as soon as the step starts, then Tap's
    /// enumerator is handed on. The target's canvas goes with the point, because the point is in
    /// that canvas's units and Tap would otherwise assume the main canvas.
    /// </summary>
    private static IEnumerator Press(ScriptContext ctx, ScriptLine line, string name)
    {
        var target = UiLocator.FindPressable(ctx.World, name, out var why);
        if (target == null)
        {
            throw line.Error(why);
        }

        return ctx.Tap(target.Value.CanvasPoint, target.Value.Canvas);
    }

    /// <summary>Passes when a shown label of that name (or a label inside that object) has exactly this text.</summary>
    private static IEnumerator ExpectText(ScriptContext ctx, ScriptLine line, string name, string text)
    {
        // A label on the named object itself wins over one inside it. The check is made once,
        // without waiting for the text to appear.
        var labels = UiLocator.FindAll(ctx.World, name)
            .Where(o => o.ActiveInHierarchy)
            .Select(o => o.GetComponent<Label>() ?? o.GetComponentInChildren<Label>())
            .Where(l => l != null)
            .ToList();
        if (labels.Count == 0)
        {
            throw line.Error($"there is no shown label named '{name}'.");
        }

        // Several objects may share the name and one match is enough; the error quotes only the
        // first label found.
        if (!labels.Any(l => l!.Text == text))
        {
            throw line.Error($"'{name}' shows \"{labels[0]!.Text}\", not \"{text}\".");
        }

        yield break;
    }

    private static IEnumerator ExpectPage(ScriptContext ctx, ScriptLine line, string name, int page)
    {
        var pager = UiLocator.FindAll(ctx.World, name).Select(o => o.GetComponent<PagedScroll>()).FirstOrDefault(p => p != null);
        if (pager == null)
        {
            throw line.Error($"there is no carousel named '{name}'.");
        }

        // A carousel still gliding is given the time to settle.
        double until = ctx.World.Clock.TimeExact + 2.0;
        while (pager.IsMoving && ctx.World.Clock.TimeExact < until)
        {
            yield return null;
        }

        // Also reached when the two seconds run out. CurrentPage already names the destination
        // during a glide, so a carousel still moving towards the right page passes.
        if (pager.CurrentPage != page)
        {
            throw line.Error($"'{name}' is on page {pager.CurrentPage}, not {page}.");
        }
    }

    /// <summary>Waits up to <paramref name="patience"/> seconds for the fill to come within range (a download's ring, say).</summary>
    private static IEnumerator ExpectFill(ScriptContext ctx, ScriptLine line, string name, float min, float max, float patience)
    {
        var image = UiLocator.FindAll(ctx.World, name).Select(o => o.GetComponent<Image>()).FirstOrDefault(i => i != null)
            ?? throw line.Error($"there is no image named '{name}'.");
        double end = ctx.World.Clock.TimeExact + patience;
        // Both limits are inclusive, and the fill is tested before the clock, so a value that
        // arrives on the last frame still passes. With a patience of 0, a fill out of range fails
        // at once, without a frame being run.
        while (image.FillAmount < min || image.FillAmount > max)
        {
            if (ctx.World.Clock.TimeExact >= end)
            {
                throw line.Error($"'{name}' is filled to {image.FillAmount:0.###}, not between {min} and {max}{(patience > 0 ? $" within {patience} s" : "")}.");
            }

            yield return null;
        }
    }

    private static IEnumerator Key(ScriptContext ctx, KeyCode key)
    {
        ctx.World.Input.TapKey(key);
        // Gives the world one frame to see the key before the next step starts.
        yield return null;
    }

    private static IEnumerator Say(string text)
    {
        Log.Info($"script: {text}");
        yield break;
    }

    private static IEnumerator Quit(ScriptContext ctx)
    {
        ctx.World.Platform.Quit();
        yield break;
    }
}
