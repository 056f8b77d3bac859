using Kirnavel.App.Core;
using Kirnavel.ContentServing;
using Kirnavel.Engine.Platform;

namespace Kirnavel.Desktop;

/// <summary>The content server hosted in-process on loopback, the program's default source of products.</summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly ContentServerHost host;

    private EmbeddedServer(ContentServerHost host) => this.host = host;

    public string Origin => host.Origin;

    /// <summary>
    /// Starts it in the background unless turned off or another catalogue host was given; the task ends when it
    /// listens (or with null when it could not: a busy port is logged, not fatal).
    /// </summary>
    public static Task<EmbeddedServer?> StartIfWantedAsync(DesktopOptions options)
    {
        if (!options.EmbeddedServer || options.CatalogueHostGiven)
        {
            return Task.FromResult<EmbeddedServer?>(null);
        }

        if (!Directory.Exists(options.ContentDir))
        {
            Log.Warning($"Content folder '{options.ContentDir}' does not exist: products cannot be downloaded. scripts/run.sh builds it.");
        }

        return Task.Run(() => StartAsync(options.ContentDir));
    }

    public async ValueTask DisposeAsync() => await host.StopAsync().ConfigureAwait(false);

    private static async Task<EmbeddedServer?> StartAsync(string contentDir)
    {
        var host = new ContentServerHost();
        try
        {
            await host.StartAsync(AppSettings.DEFAULT_CATALOGUE_HOST, contentDir).ConfigureAwait(false);
            return new EmbeddedServer(host);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            Log.Warning($"The embedded content server could not start on {AppSettings.DEFAULT_CATALOGUE_HOST} ({ex.Message}); using whatever answers there.");
            return null;
        }
    }
}
