/*
 * Drives a model from a script through the same input state that a finger or keyboard would set,
 * then measures the result. AddTo checks the arguments of a line and returns a function that
 * starts the matching coroutine. Each yield in a coroutine lets one frame run, so every change of
 * pointer or key is given a frame in which it can be noticed. A joystick push with hold leaves the
 * pointer down, and the next push releases it before pressing again.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kirnavel.App.Play;
using Kirnavel.Engine.Input;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;
using Kirnavel.Engine.UI.Scripting;

namespace Kirnavel.Desktop;

/// <summary>
/// Script steps that drive: push the on-screen joystick as a finger would, hold a key down, and check that a card's
/// model has moved from its place.
/// </summary>
public static class DriveScriptSteps
{
    public static void AddTo(ScriptStepTable table)
    {
        table.Register("joystick", line =>
        {
            const string usage = "joystick H V SECONDS [hold] (push the joystick to H, V, each -1 to 1, for that long, then let go; with hold the finger stays down until the next step that touches the screen)";
            if (line.Args.Count is < 3 or > 4 || (line.Args.Count == 4 && line.Arg(3) != "hold"))
            {
                throw line.Error(usage);
            }

            var (h, v, seconds) = (line.Float(0), line.Float(1), line.NonNegative(2));
            // Each axis is checked by itself, so 1 1 is accepted and moves the finger about 1.41
            // radii diagonally.
            if (MathF.Abs(h) > 1f || MathF.Abs(v) > 1f)
            {
                throw line.Error("H and V are each between -1 and 1.");
            }

            bool hold = line.Args.Count == 4;
            return ctx => Push(ctx, line, new Vector2(h, v), seconds, hold);
        });
        table.Register("key-hold", line =>
        {
            line.Expect(2, "key-hold NAME SECONDS (hold a key down that long, such as I, J, K or L to drive)");
            if (!Enum.TryParse<KeyCode>(line.Arg(0), ignoreCase: true, out var key) || key == KeyCode.None)
            {
                throw line.Error($"unknown key '{line.Arg(0)}'.");
            }

            float seconds = line.NonNegative(1);
            return ctx => HoldKey(ctx, key, seconds);
        });
        table.Register("expect-moved", line =>
        {
            line.Expect(2, "expect-moved CARD MIN_DISTANCE (cm the card's model has moved from its place on the card)");
            var (card, minimum) = (line.Arg(0), line.NonNegative(1));
            return ctx => ExpectMoved(ctx, line, card, minimum);
        });
    }

    private static IEnumerator HoldKey(ScriptContext ctx, KeyCode key, float seconds)
    {
        ctx.World.Input.SetKey(key, true);
        double until = ctx.World.Clock.TimeExact + seconds;
        // The test comes after the yield, so the key is down for at least one frame even with 0
        // seconds.
        do
        {
            yield return null;
        }
        while (ctx.World.Clock.TimeExact < until);

        ctx.World.Input.SetKey(key, false);
        // Gives the release a frame of its own before the next step starts.
        yield return null;
    }

    /// <summary>Presses in the joystick's free area, moves out to the push over a few frames, holds, and lets go.</summary>
    private static IEnumerator Push(ScriptContext ctx, ScriptLine line, Vector2 push, float seconds, bool hold)
    {
        var input = ctx.World.Input;
        if (input.PointerHeld)
        {
            // A push held from the step before ends first.
            input.SetPointer(input.PointerPosition, false);
            // Without a frame in between, the release and the new press would merge and the old
            // push would seem to go on.
            yield return null;
        }

        var joystick = ctx.World.FindComponents<Joystick>().FirstOrDefault(j => j.IsPointerTarget)
            ?? throw line.Error("no on-screen joystick takes touches now (is a driveable card in view?).");
        var events = UiEventSystem.Of(ctx.World);
        var canvas = joystick.SceneObject.GetComponentInParent<Canvas>()!;
        // The push is scaled to half the ring's shorter side, or to 100 canvas units when the
        // joystick has no background.
        float radius = joystick.Background is { } ring ? MathF.Min(ring.SizeDelta.X, ring.SizeDelta.Y) / 2f : 100f;
        var start = FreePoint(joystick, events, canvas, radius)
            ?? throw line.Error("the joystick's area is covered everywhere by other controls.");
        // Canvas Y grows downwards while a positive V means up, hence the sign. With a ring of 200
        // by 200, a push of 0.5, 1 becomes an offset of 50, -100.
        var offset = new Vector2(push.X, -push.Y) * radius;
        input.SetPointer(canvas.CanvasToScreen(start), true);
        yield return null;
        // Moves out at 25, 50, 75 and 100 % of the offset, one frame each, so the push arrives as
        // a drag and not as a jump.
        for (int i = 1; i <= 4; i++)
        {
            input.SetPointer(canvas.CanvasToScreen(start + offset * (i / 4f)), true);
            yield return null;
        }

        double until = ctx.World.Clock.TimeExact + seconds;
        while (ctx.World.Clock.TimeExact < until)
        {
            input.SetPointer(canvas.CanvasToScreen(start + offset), true);
            yield return null;
        }

        if (!hold)
        {
            // Lets go where the finger is, at the full push, not back at the start.
            input.SetPointer(canvas.CanvasToScreen(start + offset), false);
            yield return null;
        }
    }

    /// <summary>A point where a press reaches the joystick and the push stays on the canvas: the lower middle first.</summary>
    private static Vector2? FreePoint(Joystick joystick, UiEventSystem events, Canvas canvas, float radius)
    {
        // The order is the preference: all five X positions are tried at one height before the
        // next height.
        var candidates = new List<Vector2>();
        foreach (float y in new[] { 0.62f, 0.5f, 0.4f, 0.72f })
        {
            foreach (float x in new[] { 0.3f, 0.5f, 0.7f, 0.2f, 0.8f })
            {
                candidates.Add(new Vector2(canvas.W * x, canvas.H * y));
            }
        }

        // The cast to a nullable type makes "none found" come back as null; a plain Vector2 would
        // give 0, 0, which looks like a real point. The margin of one radius keeps a full push
        // along either axis on the canvas, and the hit test skips points where another control
        // would take the press.
        return candidates.Cast<Vector2?>().FirstOrDefault(p =>
            p!.Value.X > radius && p.Value.X < canvas.W - radius && p.Value.Y > radius && p.Value.Y < canvas.H - radius &&
            events.HitTest(canvas.CanvasToScreen(p.Value))?.Handler == joystick);
    }

    private static IEnumerator ExpectMoved(ScriptContext ctx, ScriptLine line, string card, float minimumCm)
    {
        var item = ctx.World.FindComponents<BaseARItem>().FirstOrDefault(i => i.TargetName == card && !i.SceneObject.IsDestroyed)
            ?? throw line.Error($"no card '{card}' is in play.");
        if (item.AugmentableObject is not { } model)
        {
            throw line.Error($"the card '{card}' has no model.");
        }

        // World units are metres here: a distance of 0.05 is reported as 5 cm.
        float cm = Moved(model, item.DefaultPositionValue) * 100f;
        if (cm < minimumCm)
        {
            throw line.Error(string.Create(CultureInfo.InvariantCulture, $"the model of '{card}' has moved {cm:0.0} cm from its place, less than {minimumCm} cm."));
        }

        // Makes this an iterator although it waits for no frame, so the checks run when the step
        // is first advanced.
        yield break;
    }

    /// <summary>World distance between where the model is and where its recorded place on the card is now.</summary>
    private static float Moved(SceneObject model, Vector3 recordedLocal)
    {
        var parent = model.Parent?.Transform;
        // The recorded place goes through the parent's present transform, so moving the card along
        // with its model does not count as movement. Without a parent the recorded place is taken
        // as a world position.
        var home = parent != null ? parent.TransformPoint(recordedLocal) : recordedLocal;
        return Vector3.Distance(model.Transform.Position, home);
    }
}
