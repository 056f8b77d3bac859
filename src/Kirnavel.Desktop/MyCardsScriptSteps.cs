/*
 * Adds one step to the script table. Its lambda checks the line's arguments first and hands back a
 * function that starts the wait, which looks at the shared MyCardsState once per resume and raises
 * failures as errors of the script line.
 */
using System.Collections;
using Kirnavel.App.Content;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.UI.Scripting;

namespace Kirnavel.Desktop;

/// <summary>Script steps about the My cards set: waiting until its build has ended in a given state.</summary>
public static class MyCardsScriptSteps
{
    public static void AddTo(ScriptStepTable table)
    {
        table.Register("expect-my-cards", line =>
        {
            // Building is refused because it is the phase the step waits through, not one a build
            // ends in.
            if (line.Args.Count != 2 || !Enum.TryParse<MyCardsPhase>(line.Arg(0), ignoreCase: true, out var phase) || phase == MyCardsPhase.Building)
            {
                throw line.Error("'expect-my-cards' takes the state the build must end in (ready, empty or failed) and a time to wait: expect-my-cards ready SECONDS");
            }

            float patience = line.NonNegative(1);
            return ctx => ExpectPhase(ctx, line, phase, patience);
        });
    }

    private static IEnumerator ExpectPhase(ScriptContext ctx, ScriptLine line, MyCardsPhase phase, float patience)
    {
        var state = ctx.World.GetService<MyCardsState>() ?? throw line.Error("this program builds no My cards set.");
        double start = ctx.World.Clock.TimeExact, until = start + patience;
        while (state.Current.Phase != phase)
        {
            // Only Building is worth waiting for. With "ready 30", a set that is already Empty
            // fails at the first look instead of after 30 seconds.
            if (state.Current.Phase is not MyCardsPhase.Building || ctx.World.Clock.TimeExact >= until)
            {
                throw line.Error($"the My cards set is {state.Current.Phase.ToString().ToLowerInvariant()}, not {phase.ToString().ToLowerInvariant()} ({state.Current.Activity}).");
            }

            yield return null;
        }

        Log.Info($"My cards: {phase.ToString().ToLowerInvariant()} after {ctx.World.Clock.TimeExact - start:0.0} s of waiting: {string.Join(", ", state.Current.Cards)}");
    }
}
