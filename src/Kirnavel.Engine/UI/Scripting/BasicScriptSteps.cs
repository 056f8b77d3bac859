using System.Collections;
using System.Numerics;
using Kirnavel.Engine.Input;
using Kirnavel.Engine.Platform;

namespace Kirnavel.Engine.UI.Scripting;

/// <summary>The steps every host understands: timing, pointer, keys, log and quit. Points are in canvas units.</summary>
public static class BasicScriptSteps
{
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
        while (ctx.World.Clock.TimeExact + 1e-6 < end)
        {
            yield return null;
        }
    }

    private static IEnumerator Press(ScriptContext ctx, ScriptLine line, string name)
    {
        var target = UiLocator.FindPressable(ctx.World, name, out var why);
        if (target == null)
        {
            throw line.Error(why);
        }

        return ctx.Tap(target.Value.CanvasPoint, target.Value.Canvas);
    }

    private static IEnumerator Key(ScriptContext ctx, KeyCode key)
    {
        ctx.World.Input.TapKey(key);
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
