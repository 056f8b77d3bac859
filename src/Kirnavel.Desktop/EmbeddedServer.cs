using Kirnavel.App.Core;
using Kirnavel.ContentServer;
using Kirnavel.Engine.Platform;

namespace Kirnavel.Desktop;

/// <summary>The content server hosted in-process on loopback, the program's default source of products.</summary>
public sealed class EmbeddedServer : IDisposable
{
    private readonly ContentServerHost host;

    private EmbeddedServer(ContentServerHost host) => this.host = host;

    public string Origin => host.Origin;

    /// <summary>Starts it unless turned off or another catalogue host was given; a busy port is logged, not fatal.</summary>
    public static EmbeddedServer? StartIfWanted(DesktopOptions options)
    {
        if (!options.EmbeddedServer || options.CatalogueHostGiven)
        {
            return null;
        }

        if (!Directory.Exists(options.ContentDir))
        {
            Log.Warning($"Content folder '{options.ContentDir}' does not exist: products cannot be downloaded. scripts/run.sh builds it.");
        }

        var host = new ContentServerHost();
        try
        {
            // The desktop's main thread has no synchronisation context, so waiting here cannot deadlock.
            host.StartAsync(AppSettings.DEFAULT_CATALOGUE_HOST, options.ContentDir).GetAwaiter().GetResult();
            return new EmbeddedServer(host);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            Log.Warning($"The embedded content server could not start on {AppSettings.DEFAULT_CATALOGUE_HOST} ({ex.Message}); using whatever answers there.");
            return null;
        }
    }

    public void Dispose() => host.StopAsync().GetAwaiter().GetResult();
}
