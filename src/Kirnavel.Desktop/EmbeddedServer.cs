using Kirnavel.App.Core;
using Kirnavel.ContentServing;
using Kirnavel.Engine.Platform;

namespace Kirnavel.Desktop;

/// <summary>
/// The content server hosted in-process on loopback, the program's default source of products. It takes the
/// usual port when that is free and any free port otherwise, so a second copy of the program (or anything else
/// holding the port) never serves this copy's downloads.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly ContentServerHost host;

    private EmbeddedServer(ContentServerHost host) => this.host = host;

    /// <summary>Where this copy's server listens, with its real port; the app's catalogue points here.</summary>
    public string Origin => host.Origin;

    /// <summary>
    /// Starts it in the background unless turned off or another catalogue host was given; the task ends when it
    /// listens (or with null when it could not start at all, which is logged, not fatal).
    /// </summary>
    public static Task<EmbeddedServer?> StartIfWantedAsync(DesktopOptions options, IReadOnlyList<ExtraProduct>? extraProducts = null)
    {
        if (!IsWanted(options))
        {
            return Task.FromResult<EmbeddedServer?>(null);
        }

        if (!Directory.Exists(options.ContentDir))
        {
            Log.Warning($"Content folder '{options.ContentDir}' does not exist: products cannot be downloaded. scripts/run.sh builds it.");
        }

        return Task.Run(() => StartAsync(options.ContentDir, extraProducts ?? Array.Empty<ExtraProduct>()));
    }

    /// <summary>Whether the program hosts its own server: not when turned off or when another catalogue host was given.</summary>
    public static bool IsWanted(DesktopOptions options) => options.EmbeddedServer && !options.CatalogueHostGiven;

    /// <summary>The app's settings with the catalogue at this server.</summary>
    public static AppSettings Settings(DesktopOptions options, EmbeddedServer? server) =>
        options.ToAppSettings(server?.Origin);

    public async ValueTask DisposeAsync() => await host.StopAsync().ConfigureAwait(false);

    private static async Task<EmbeddedServer?> StartAsync(string contentDir, IReadOnlyList<ExtraProduct> extraProducts)
    {
        foreach (var urls in new[] { AppSettings.DEFAULT_CATALOGUE_HOST, "http://127.0.0.1:0" })
        {
            var host = new ContentServerHost();
            foreach (var extra in extraProducts)
            {
                host.ExtraProducts.Add(extra);
            }

            try
            {
                await host.StartAsync(urls, contentDir).ConfigureAwait(false);
                Log.Info($"Embedded content server on port {new Uri(host.Origin).Port}: the catalogue is {host.Origin}{ContentServerHost.CATALOGUE_PATH}");
                return new EmbeddedServer(host);
            }
            catch (Exception ex) when (ex is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
            {
                await host.StopAsync().ConfigureAwait(false);
                Log.Info($"The embedded content server cannot listen on {urls} ({ex.Message}).");
            }
        }

        Log.Warning($"The embedded content server could not start; the catalogue stays at {AppSettings.DEFAULT_CATALOGUE_HOST}.");
        return null;
    }
}
