using System.Collections;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI.Scripting;
using Kirnavel.Tracking.Cameras;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.Desktop;

/// <summary>Script steps that arrange the virtual desk: where cards lie, where the camera looks, paint on pages.</summary>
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
        double until = ctx.World.Clock.TimeExact + patience;
        while (!IsShown(ctx.World, name))
        {
            if (ctx.World.Clock.TimeExact >= until)
            {
                throw line.Error($"the card '{name}' was not found within {patience} s.");
            }

            yield return null;
        }
    }

    private static bool IsShown(World world, string name) =>
        world.FindComponents<ImageTargetTrackable>().Any(t =>
            t.TargetName == name && t.SceneObject.GetComponent<TargetEventSource>() is { IsShown: true });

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

    private static VirtualDesk? DeskOf(World world) =>
        (world.GetService<TrackingEngine>()?.Source as VirtualDeskSource)?.Desk;
}
