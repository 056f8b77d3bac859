/*
 * Registers script steps that set up the virtual desk or check what the tracker makes of it. Each
 * registered function reads and checks its line's arguments first, then returns a routine that
 * does the work once it has a script context. Steps that change or measure the desk go through
 * Run, which looks the desk up, applies one action and turns the expected exceptions into errors
 * of the script line. The two steps that wait for the tracker poll the world's image targets
 * instead, yielding between looks and timing themselves by the world's clock.
 */
using System.Collections;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI.Scripting;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.Desktop;

/// <summary>Script steps that arrange the virtual desk: where cards lie, where the camera looks, a hand over the cards, paint on pages.</summary>
public static class DeskScriptSteps
{
    public static void AddTo(ScriptStepTable table)
    {
        table.Register("desk-card", line =>
        {
            line.Expect(4, "desk-card NAME X Y ANGLE");
            var (name, x, y, angle) = (line.Arg(0), line.Float(1), line.Float(2), line.Float(3));
            // A card put down onto another lies on top of it, as on a real desk.
            return ctx => Run(ctx, line, desk =>
            {
                desk.PlaceCard(name, x, y, angle);
                desk.BringToTop(name);
            });
        });
        table.Register("desk-camera", line =>
        {
            line.Expect(5, "desk-camera X Y HEIGHT PITCH YAW");
            var (x, y, height, pitch, yaw) = (line.Float(0), line.Float(1), line.Float(2), line.Float(3), line.Float(4));
            return ctx => Run(ctx, line, desk => desk.SetCamera(x, y, height, pitch, yaw));
        });
        table.Register("expect-found", line =>
        {
            line.Expect(2, "expect-found NAME SECONDS (a card the tracker must find within that time)");
            var (name, patience) = (line.Arg(0), line.NonNegative(1));
            return ctx => ExpectFound(ctx, line, name, patience);
        });
        table.Register("desk-hand", line =>
        {
            const string usage = "desk-hand X Y [ANGLE] [HEIGHT] or desk-hand off (a hand held palm down over the desk, in cm)";
            // Tested before the argument count, since "off" alone would fail the check for 2 to 4
            // arguments.
            if (line.Args.Count == 1 && line.Arg(0) == "off")
            {
                return ctx => Run(ctx, line, desk => desk.PlaceHand(null));
            }

            if (line.Args.Count is < 2 or > 4)
            {
                throw line.Error($"'desk-hand' takes 2 to 4 arguments: {usage}");
            }

            // Left-out values fall back: "desk-hand 5 10" gives angle 0 and the default height,
            // "desk-hand 5 10 90" only the default height. The angle may be negative, the height
            // may not.
            var hand = new DeskHand(line.Float(0), line.Float(1), line.Args.Count > 2 ? line.Float(2) : 0,
                line.Args.Count > 3 ? line.NonNegative(3) : DeskHand.DefaultHeightCm);
            return ctx => Run(ctx, line, desk => desk.PlaceHand(hand));
        });
        table.Register("desk-hand-move", line =>
        {
            line.Expect(3, "desk-hand-move X Y SECONDS (the hand glides there while the next steps run)");
            var (x, y, seconds) = (line.Float(0), line.Float(1), line.NonNegative(2));
            // The clock is read when the step runs, not when the line is parsed, so the glide
            // starts from that moment. Run does not wait for the glide to end.
            return ctx => Run(ctx, line, desk => desk.MoveHand(x, y, ctx.World.Clock.TimeExact, seconds));
        });
        table.Register("expect-covered", line =>
        {
            line.Expect(3, "expect-covered NAME MIN MAX (per cent of the card's outline the hand and the cards on it hide)");
            var (name, min, max) = (line.Arg(0), line.NonNegative(1), line.NonNegative(2));
            return ctx => Run(ctx, line, desk =>
            {
                // The share is a fraction and the limits are per cent: 0.253 becomes 25.3, which
                // passes for 20 to 30. Both limits are themselves allowed.
                double covered = desk.CoveredShare(name) * 100;
                Log.Info($"The hand and the cards lying on it hide {covered:0.0} % of the card '{name}'.");
                if (covered < min || covered > max)
                {
                    // Run catches this type and reports it with the script line; a type outside
                    // its filter would escape without that.
                    throw new InvalidOperationException($"{covered:0.0} % of the card '{name}' is hidden, not {min} to {max} %.");
                }
            });
        });
        table.Register("expect-kept", line =>
        {
            line.Expect(3, "expect-kept NAME SECONDS MAX_GAP (the card stays found for that time, lost at most MAX_GAP s at a stretch)");
            var (name, seconds, gap) = (line.Arg(0), line.NonNegative(1), line.NonNegative(2));
            return ctx => ExpectKept(ctx, line, name, seconds, gap);
        });
        table.Register("desk-paint", line =>
        {
            line.Expect(5, "desk-paint NAME U V RADIUS COLOUR");
            var (name, u, v, radius, colour) = (line.Arg(0), line.Float(1), line.Float(2), line.Float(3), line.Arg(4));
            return ctx => Run(ctx, line, desk => desk.Paint(name, u, v, radius, colour));
        });
    }

    /// <summary>Waits up to SECONDS for the tracker to show the named card's target (its content enabled).</summary>
    private static IEnumerator ExpectFound(ScriptContext ctx, ScriptLine line, string name, float patience)
    {
        double start = ctx.World.Clock.TimeExact;
        // The card is looked for before the time is checked, so SECONDS of 0 still passes when the
        // card is already shown, and a card appearing on the last look counts.
        while (!IsShown(ctx.World, name))
        {
            if (ctx.World.Clock.TimeExact >= start + patience)
            {
                throw line.Error($"the card '{name}' was not found within {patience} s.");
            }

            yield return null;
        }

        Log.Info($"The card '{name}' is found, {ctx.World.Clock.TimeExact - start:0.00} s after the step began.");
    }

    /// <summary>Watches a found card for SECONDS; fails at once when it has been lost for longer than the gap allowed.</summary>
    private static IEnumerator ExpectKept(ScriptContext ctx, ScriptLine line, string name, float seconds, float allowed)
    {
        var clock = ctx.World.Clock;
        // The card must be shown at the start, so the start time serves as the first sighting.
        double start = clock.TimeExact, lastSeen = start, longest = 0;
        if (!IsShown(ctx.World, name))
        {
            throw line.Error($"the card '{name}' is not found, so it cannot be kept.");
        }

        while (clock.TimeExact < start + seconds)
        {
            // Yields before looking, so each pass judges a later state and reads the time afresh.
            yield return null;
            double now = clock.TimeExact;
            if (IsShown(ctx.World, name))
            {
                lastSeen = now;
                continue;
            }

            // A gap runs from the last sighting to the latest look that missed the card. Seen at
            // 10.0, missed at 10.1 and 10.3, seen again at 10.4, it counts as 0.3 s.
            longest = Math.Max(longest, now - lastSeen);
            // A gap exactly as long as allowed passes.
            if (now - lastSeen > allowed)
            {
                throw line.Error($"the card '{name}' was lost for more than {allowed} s.");
            }
        }

        Log.Info($"The card '{name}' was kept for {seconds} s, lost at most {longest:0.00} s at a stretch.");
    }

    /// <summary>
    /// A target counts only if its own scene object carries a TargetEventSource that is shown;
    /// without that component the pattern fails and the card is taken as not found.
    /// </summary>
    private static bool IsShown(World world, string name) =>
        world.FindComponents<ImageTargetTrackable>().Any(t =>
            t.TargetName == name && t.SceneObject.GetComponent<TargetEventSource>() is { IsShown: true });

    /// <summary>
    /// As an iterator, its body waits until the routine is first advanced, so the desk is looked up
    /// when the step runs. It then finishes in that same advance.
    /// </summary>
    private static IEnumerator Run(ScriptContext ctx, ScriptLine line, Action<VirtualDesk> change)
    {
        if (DeskOf(ctx.World) is not { } desk)
        {
            throw line.Error($"'{line.Step}' needs the virtual desk as camera (--camera virtual).");
        }

        try
        {
            change(desk);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or KeyNotFoundException)
        {
            throw line.Error(ex.Message);
        }

        yield break;
    }

    /// <summary>
    /// Null when no tracking engine is registered or its source is not a virtual desk; Run turns
    /// that into a script error.
    /// </summary>
    private static VirtualDesk? DeskOf(World world) =>
        (world.GetService<TrackingEngine>()?.Source as VirtualDeskSource)?.Desk;
}
