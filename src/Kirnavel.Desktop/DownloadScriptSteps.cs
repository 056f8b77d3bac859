/*
 * Adds one step that holds a script until a tile's product has been downloaded. The arguments are
 * checked when the line is handed to the registered callback, which returns a function that starts
 * the wait. The wait then looks again once per frame until it succeeds or throws an error tied to
 * the script line.
 */
using System.Collections;
using Kirnavel.App.Content;
using Kirnavel.App.UI;
using Kirnavel.Engine.UI.Scripting;

namespace Kirnavel.Desktop;

/// <summary>Script steps about downloads: waiting until a tile's product is on the device.</summary>
public static class DownloadScriptSteps
{
    public static void AddTo(ScriptStepTable table)
    {
        table.Register("expect-downloaded", line =>
        {
            if (line.Args.Count != 2)
            {
                throw line.Error("'expect-downloaded' takes a tile and a time to wait: expect-downloaded Tile0 SECONDS");
            }

            var tile = line.Arg(0);
            float patience = line.NonNegative(1);
            return ctx => ExpectDownloaded(ctx, line, tile, patience);
        });
    }

    private static IEnumerator ExpectDownloaded(ScriptContext ctx, ScriptLine line, string tile, float patience)
    {
        double until = ctx.World.Clock.TimeExact + patience;
        while (true)
        {
            var item = UiLocator.FindAll(ctx.World, tile).Select(o => o.GetComponent<ProductUIItem>()).FirstOrDefault(i => i != null);
            if (item == null)
            {
                throw line.Error($"there is no product tile named '{tile}'.");
            }

            var service = ctx.World.FindComponent<RemoteService>(includeInactive: true);
            // Missing product data or a missing service counts as not ready yet, so the wait goes
            // on.
            if (item.ProductData is { IsAssetBundleDownloaded: true } && service is { IsBundleDownloading: false })
            {
                yield break;
            }

            // The time is checked after the condition, so a wait of 0 seconds still tests the
            // state once.
            if (ctx.World.Clock.TimeExact >= until)
            {
                throw line.Error($"the product of {tile} was not downloaded within {patience} s.");
            }

            yield return null;
        }
    }
}
