/*
 * Registers the expect-screen script step. The registered callback checks the line's arguments
 * first and returns a routine, which then polls ShownScreen, yielding between checks, until the
 * name matches or the time runs out.
 */
using System.Collections;
using Kirnavel.App.UI;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI.Scripting;

namespace Kirnavel.Desktop;

/// <summary>Script steps that know the application's screens.</summary>
public static class AppScriptSteps
{
    /// <summary>
    /// ExpectScreen compares these with scene object names, so the two must stay equal.
    /// </summary>
    public static readonly string[] SCREENS = { "LoadingUI", "HomeUI", "SettingsUI", "CameraUI" };

    public static void AddTo(ScriptStepTable table)
    {
        table.Register("expect-screen", line =>
        {
            if (line.Args.Count is < 1 or > 2)
            {
                throw line.Error("'expect-screen' takes a screen name and an optional time to wait: expect-screen NAME [SECONDS]");
            }

            var name = line.Arg(0);
            if (!SCREENS.Contains(name))
            {
                throw line.Error($"unknown screen '{name}' (screens: {string.Join(", ", SCREENS)}).");
            }

            // Without SECONDS the patience is 0, so the screen must already be shown at the first
            // check.
            float patience = line.Args.Count == 2 ? line.NonNegative(1) : 0f;
            return ctx => ExpectScreen(ctx, line, name, patience);
        });
    }

    /// <summary>The screen shown: the one active screen object of the screen holder.</summary>
    public static string? ShownScreen(World world)
    {
        if (world.FindComponent<GameUIView>(includeInactive: true) is not { } holder)
        {
            return null;
        }

        var shown = new BaseUIElement[] { holder.LoadingUI, holder.HomeUI, holder.SettingsUI, holder.CameraUI }
            .Where(s => s != null && s.SceneObject.ActiveInHierarchy)
            .Select(s => s.SceneObject.Name)
            .ToList();
        // Two active screens give a joined name such as "HomeUI+SettingsUI", which equals no entry
        // of SCREENS, so the step keeps waiting while screens overlap.
        return shown.Count == 1 ? shown[0] : shown.Count == 0 ? null : string.Join("+", shown);
    }

    private static IEnumerator ExpectScreen(ScriptContext ctx, ScriptLine line, string name, float patience)
    {
        // The deadline is in the world clock's time, so it moves with that clock.
        double until = ctx.World.Clock.TimeExact + patience;
        while (ShownScreen(ctx.World) != name)
        {
            // Tested only after a mismatch, so a screen that appears right at the deadline still
            // passes.
            if (ctx.World.Clock.TimeExact >= until)
            {
                throw line.Error($"expected the {name} screen, but {ShownScreen(ctx.World) ?? "no screen"} is shown.");
            }

            yield return null;
        }
    }
}
