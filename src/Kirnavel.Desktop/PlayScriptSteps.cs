/*
 * Lets a script play on the cards: taps and drags go in through the pointer, and checks read back
 * walking, animation, sound and turning. Each lambda given to the table reads its arguments first
 * and returns a function that makes the coroutine for a ScriptContext. The waiting checks poll
 * through Expect, which measures patience on the world's clock. The pointer steps first turn a
 * desk point or a model's collider into a window position. Models are looked up by card name
 * through ModelOf, and whatever is missing is raised as an error of the script line.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kirnavel.App.Behaviours;
using Kirnavel.App.Play;
using Kirnavel.App.Sound;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Animation;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Physics;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI.Scripting;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.Desktop;

/// <summary>Script steps for play on the cards: tap the desk to send units walking, drag models, read their animation.</summary>
public static class PlayScriptSteps
{
    public static void AddTo(ScriptStepTable table)
    {
        table.Register("tap", line =>
        {
            line.Expect(2, "tap X Y (a point of the virtual desk in cm)");
            var (x, y) = (line.Float(0), line.Float(1));
            return ctx => TapDesk(ctx, line, x, y);
        });
        table.Register("expect-walking", line =>
        {
            if (line.Args.Count is < 1 or > 2)
            {
                throw line.Error("'expect-walking' takes a card and an optional time to wait: expect-walking NAME [SECONDS]");
            }

            // Without a second argument the patience is 0, so the condition must hold at the first
            // look.
            var (name, patience) = (line.Arg(0), line.Args.Count == 2 ? line.NonNegative(1) : 0f);
            return ctx => Expect(ctx, line, patience, () => IsWalking(ctx.World, line, name), $"the model of '{name}' is not walking");
        });
        table.Register("expect-still", line =>
        {
            if (line.Args.Count is < 1 or > 2)
            {
                throw line.Error("'expect-still' takes a card and an optional time to wait: expect-still NAME [SECONDS]");
            }

            var (name, patience) = (line.Arg(0), line.Args.Count == 2 ? line.NonNegative(1) : 0f);
            return ctx => Expect(ctx, line, patience, () => !IsWalking(ctx.World, line, name), $"the model of '{name}' is still walking");
        });
        table.Register("expect-state", line =>
        {
            if (line.Args.Count is < 2 or > 3)
            {
                throw line.Error("'expect-state' takes a card, a state and an optional time to wait: expect-state CARD STATE [SECONDS]");
            }

            var (card, state) = (line.Arg(0), line.Arg(1));
            float patience = line.Args.Count == 3 ? line.NonNegative(2) : 0f;
            // The condition stores the state it last read here, and the failure text reads it
            // afterwards. That is why this step passes a function for the message: a ready-made
            // string would still hold the empty start value.
            string seen = "";
            return ctx => Expect(ctx, line, patience, () => (seen = AnimatorOf(ctx.World, line, card).GetCurrentStateInfo().Name) == state,
                () => $"the model of '{card}' is in state {seen}, not {state}");
        });
        table.Register("expect-sound", line =>
        {
            if (line.Args.Count is < 1 or > 2)
            {
                throw line.Error("'expect-sound' takes a card and an optional time to wait: expect-sound CARD [SECONDS]");
            }

            var (card, patience) = (line.Arg(0), line.Args.Count == 2 ? line.NonNegative(1) : 0f);
            return ctx => Expect(ctx, line, patience, () => PlaysTapSound(ctx.World, line, card), $"the model of '{card}' plays no tap sound");
        });
        table.Register("expect-turn", line =>
        {
            line.Expect(3, "expect-turn CARD MIN MAX (degrees a second about the card's vertical, over half a second)");
            // The measured rate has a sign, so a turn the other way needs negative limits with the
            // lower one first, such as -100 -80.
            var (card, min, max) = (line.Arg(0), line.Float(1), line.Float(2));
            return ctx => ExpectTurn(ctx, line, card, min, max);
        });
        table.Register("tap-model", line =>
        {
            line.Expect(1, "tap-model NAME");
            var name = line.Arg(0);
            return ctx => TapModel(ctx, line, name);
        });
        table.Register("drag-model", line =>
        {
            line.Expect(4, "drag-model NAME DX DY SECONDS");
            var (name, delta, seconds) = (line.Arg(0), new Vector2(line.Float(1), line.Float(2)), line.NonNegative(3));
            return ctx => DragModel(ctx, line, name, delta, seconds);
        });
        table.Register("expect-param", line =>
        {
            if (line.Args.Count is < 3 or > 4)
            {
                throw line.Error("'expect-param' takes a card, a parameter, a value and an optional time to wait: expect-param CARD NAME VALUE [SECONDS]");
            }

            // The value stays text and is compared as text after lowercasing: "TRUE" matches a
            // bool that is true, while "03" does not match an integer 3.
            var (card, name, value) = (line.Arg(0), line.Arg(1), line.Arg(2));
            float patience = line.Args.Count == 4 ? line.NonNegative(3) : 0f;
            string seen = "";
            return ctx => Expect(ctx, line, patience, () => (seen = Param(ctx.World, line, card, name)) == Normal(value),
                () => $"the model of '{card}' has {name} = {seen}, not {Normal(value)}");
        });
    }

    /// <summary>The model of a card of the game being played.</summary>
    public static SceneObject? ModelOf(World world, string card) =>
        world.FindComponents<ImageTargetTrackable>()
            .Where(t => t.TargetName == card && !t.SceneObject.IsDestroyed)
            .Select(t => t.SceneObject.GetComponent<BaseARItem>()?.AugmentableObject)
            .FirstOrDefault(m => m != null);

    /// <summary>Presses and releases where the desk point shows in the window.</summary>
    private static IEnumerator TapDesk(ScriptContext ctx, ScriptLine line, float x, float y)
    {
        // This method has no yield of its own, so the checks and the projection run as soon as it
        // is called; only the press and release are spread over frames.
        var desk = (ctx.World.GetService<TrackingEngine>()?.Source as VirtualDeskSource)?.Desk
            ?? throw line.Error("'tap' needs the virtual desk as camera (--camera virtual).");
        var camera = Camera.MainOf(ctx.World) ?? throw line.Error("there is no scene camera to tap through.");
        // No pixel comes back for a point behind the camera, which has no place in the picture to
        // tap.
        if (desk.ProjectDeskPoint(x, y) is not { } pixel)
        {
            throw line.Error($"the desk point ({x}, {y}) cm is behind the camera.");
        }

        // The desk gives a pixel of the camera picture, while the pointer works in window
        // coordinates, so the point is mapped before it is checked and used.
        var screen = camera.PictureToScreen(new Vector2(pixel.X, pixel.Y));
        // The far edges are excluded: in a window 1280 wide, X may run from 0 to just under 1280.
        if (screen.X < 0 || screen.Y < 0 || screen.X >= camera.ScreenSize.X || screen.Y >= camera.ScreenSize.Y)
        {
            throw line.Error($"the desk point ({x}, {y}) cm is outside the picture.");
        }

        return TapScreen(ctx.World, screen);
    }

    /// <summary>
    /// Press and release are set in separate resumes, so that a frame can see the pointer down; set
    /// together, the release would overwrite the press. The last yield gives the release a frame
    /// too, before the next step runs.
    /// </summary>
    private static IEnumerator TapScreen(World world, Vector2 screen)
    {
        world.Input.SetPointer(screen, true);
        yield return null;
        world.Input.SetPointer(screen, false);
        yield return null;
    }

    /// <summary>Presses on the model's collider where it shows, moves by (DX, DY) canvas units over the time, lets go.</summary>
    private static IEnumerator DragModel(ScriptContext ctx, ScriptLine line, string card, Vector2 delta, float seconds)
    {
        // The start is taken once, so the pointer follows a straight line from there even if the
        // model moves. It is converted to canvas units because the delta is given in them and the
        // two are added.
        var from = ScreenToCanvas(ctx, ModelOnScreen(ctx, line, card));
        return ctx.Drag(from, from + delta, seconds);
    }

    /// <summary>A tap on the model's collider where it shows: press in one frame, release in the next.</summary>
    private static IEnumerator TapModel(ScriptContext ctx, ScriptLine line, string card) => TapScreen(ctx.World, ModelOnScreen(ctx, line, card));

    /// <summary>Where the middle of the model's collider shows in the window.</summary>
    private static Vector2 ModelOnScreen(ScriptContext ctx, ScriptLine line, string card)
    {
        var model = ModelOf(ctx.World, card) ?? throw line.Error($"no card '{card}' is in play.");
        var collider = model.GetComponentInChildren<Collider>() ?? throw line.Error($"the model of '{card}' has no collider to drag.");
        var camera = Camera.MainOf(ctx.World) ?? throw line.Error("there is no scene camera to drag through.");
        // A collider that is switched off or inactive still has a position, but a press there
        // would not touch the model, so the step fails with a clear reason.
        if (!collider.IsActiveAndEnabled)
        {
            throw line.Error($"the model of '{card}' is not shown.");
        }

        // The collider's centre is local to its own transform, so it goes to world space first and
        // then to the window. X and Y of the result are the window position, and Z tells the side
        // of the camera.
        var centre = camera.WorldToScreenPoint(collider.Transform.TransformPoint(collider.Center));
        // A point at or behind the camera can still give X and Y values, but they do not mark a
        // spot where the model shows.
        if (centre.Z <= 0)
        {
            throw line.Error($"the model of '{card}' is behind the camera.");
        }

        return new Vector2(centre.X, centre.Y);
    }

    /// <summary>
    /// Without a main canvas the point is returned unchanged, so canvas units and window units are
    /// then the same.
    /// </summary>
    private static Vector2 ScreenToCanvas(ScriptContext ctx, Vector2 screen)
    {
        if (ctx.MainCanvas is not { } canvas)
        {
            return screen;
        }

        // The canvas is brought up to date with the current screen size first, as the conversion
        // depends on its layout.
        canvas.Refresh(Engine.UI.UiEventSystem.Of(ctx.World).ScreenSize);
        return canvas.ScreenToCanvas(screen);
    }

    /// <summary>
    /// A missing card or a model that cannot walk is an error, not "not walking". Otherwise
    /// expect-still would pass for a card that is not in play. Inactive children are searched too,
    /// so a hidden unit still answers.
    /// </summary>
    private static bool IsWalking(World world, ScriptLine line, string card)
    {
        var model = ModelOf(world, card) ?? throw line.Error($"no card '{card}' is in play.");
        var unit = model.GetComponentInChildren<UnitGotoBehaviour>(includeInactive: true)
            ?? throw line.Error($"the model of '{card}' has no UnitGotoBehaviour: it cannot walk.");
        return unit.IsMove;
    }

    /// <summary>Measures how fast the model turns about its card's vertical over half a second, logs it, and checks it.</summary>
    private static IEnumerator ExpectTurn(ScriptContext ctx, ScriptLine line, string card, float min, float max)
    {
        // The model is looked up once, so the whole half second measures the same object.
        var model = ModelOf(ctx.World, card) ?? throw line.Error($"no card '{card}' is in play.");
        double start = ctx.World.Clock.TimeExact;
        float last = MathUtil.ToEulerDegrees(model.Transform.LocalRotation).Y, turned = 0f;
        while (ctx.World.Clock.TimeExact - start < 0.5)
        {
            yield return null;
            float yaw = MathUtil.ToEulerDegrees(model.Transform.LocalRotation).Y;
            float step = yaw - last;
            // The yaw jumps by 360 where it wraps, so each step is brought back to the shorter way
            // round: from 179 to -179 the raw step is -358, which counts as +2. This holds as long
            // as the model turns less than 180 degrees between two frames.
            turned += step > 180f ? step - 360f : step < -180f ? step + 360f : step;
            last = yaw;
        }

        // The loop ends on the first frame at or past half a second, so the sum is divided by the
        // time really passed: 46 degrees in 0.51 s give about 90 a second.
        float rate = turned / (float)(ctx.World.Clock.TimeExact - start);
        Engine.Platform.Log.Info($"The model of '{card}' turns at {rate.ToString("0", CultureInfo.InvariantCulture)}°/s.");
        // Both limits are themselves allowed, and the rate is compared before the rounding used in
        // the messages.
        if (rate < min || rate > max)
        {
            throw line.Error($"the model of '{card}' turns at {rate.ToString("0", CultureInfo.InvariantCulture)}°/s, not {min}–{max}°/s.");
        }
    }

    private static Animator AnimatorOf(World world, ScriptLine line, string card)
    {
        var model = ModelOf(world, card) ?? throw line.Error($"no card '{card}' is in play.");
        return model.GetComponentInChildren<Animator>(includeInactive: true) ?? throw line.Error($"the model of '{card}' has no animator.");
    }

    /// <summary>A one-shot sound that a tap on the model started is playing.</summary>
    private static bool PlaysTapSound(World world, ScriptLine line, string card)
    {
        var model = ModelOf(world, card) ?? throw line.Error($"no card '{card}' is in play.");
        // Only a channel on the same object as a DestroyableAudioSource counts, so other audio on
        // the model does not satisfy the check. One playing channel is enough.
        return model.GetComponentsInChildren<DestroyableAudioSource>().Any(s => s.SceneObject.GetComponent<AudioChannel>() is { IsPlaying: true });
    }

    /// <summary>The parameter's value as a script writes it: true/false for a bool, a number for an integer.</summary>
    private static string Param(World world, ScriptLine line, string card, string name)
    {
        var animator = AnimatorOf(world, line, card);
        // An animator without a controller ends in the same error as an unknown parameter name,
        // because the lookup gives null in both cases.
        var parameter = animator.Controller?.FindParameter(name)
            ?? throw line.Error($"the animator of '{card}' has no parameter '{name}'.");
        return parameter.Type == AnimatorParameterType.Bool
            ? (animator.GetBool(name) ? "true" : "false")
            : animator.GetInteger(name).ToString(CultureInfo.InvariantCulture);
    }

    private static string Normal(string value) => value.ToLowerInvariant();

    /// <summary>
    /// For messages that are fixed when the step starts; the other overload builds its text only on
    /// failure.
    /// </summary>
    private static IEnumerator Expect(ScriptContext ctx, ScriptLine line, float patience, Func<bool> holds, string failure) =>
        Expect(ctx, line, patience, holds, () => failure);

    /// <summary>
    /// Polls once per resume until the condition holds. The deadline is set at the first resume, so
    /// patience counts from when the step begins to run. The condition is tested before the clock:
    /// with patience 0 it gets exactly one look, and with more it gets a last look on the frame
    /// that reaches the deadline. Errors thrown by the condition itself, such as a missing card,
    /// end the step at once without waiting.
    /// </summary>
    private static IEnumerator Expect(ScriptContext ctx, ScriptLine line, float patience, Func<bool> holds, Func<string> failure)
    {
        double until = ctx.World.Clock.TimeExact + patience;
        while (!holds())
        {
            if (ctx.World.Clock.TimeExact >= until)
            {
                throw line.Error(patience > 0 ? $"{failure()} within {patience} s." : $"{failure()}.");
            }

            yield return null;
        }
    }
}
