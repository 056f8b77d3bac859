using System.Diagnostics;
using System.Globalization;
using Kirnavel.Engine.Platform;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace Kirnavel.ContentServing;

/// <summary>
/// The content server: the catalogue at "/v2/products/get" with every address pointing back at this server,
/// and the products' files under "/content/" from one folder. The command-line program and the desktop
/// program (in-process, on loopback) both run it through this class.
/// </summary>
public sealed class ContentServerHost : IAsyncDisposable
{
    public const string DEFAULT_URLS = "http://127.0.0.1:47810";
    public const string DEFAULT_CONTENT_DIR = "content/build/products";
    public const string CATALOGUE_PATH = "/v2/products/get";
    public const string CONTENT_PREFIX = "/content/";

    /// <summary>Request lines a second that reach the log; the others are only counted.</summary>
    public const int LOGGED_REQUESTS_PER_SECOND = 20;

    private static readonly FileExtensionContentTypeProvider ContentTypes = new();

    private readonly RequestLogLimiter requestLog = new(LOGGED_REQUESTS_PER_SECOND);

    private WebApplication? app;
    private string catalogueJson = "";
    private string servedCatalogue = "";
    private string contentRoot = "";

    /// <summary>The first address the server listens on, with the real port when port 0 was asked for.</summary>
    public string Origin { get; private set; } = "";

    /// <summary>
    /// The origin the catalogue's addresses point at: the configured public origin, else the listen address. Never
    /// taken from a request's Host header, which any client (or a cache in between) can set.
    /// </summary>
    public string PublicOrigin { get; private set; } = "";

    /// <summary>Where the served catalogue came from: a file path, or "built-in".</summary>
    public string CatalogueSource { get; private set; } = "";

    public bool IsRunning => app is not null;

    /// <summary>Products served from folders of their own, added before the server starts.</summary>
    public IList<ExtraProduct> ExtraProducts { get; } = new List<ExtraProduct>();

    /// <summary>
    /// Starts listening. The catalogue is read once here: <paramref name="cataloguePath"/> when given, else a
    /// "catalogue.json" beside the content folder when the content builder left one there, else the built-in copy.
    /// Only a server that <paramref name="ownsProcess"/> (the command-line program) stops on Ctrl+C and SIGTERM.
    /// The catalogue's addresses point at <paramref name="publicOrigin"/>, by default the first listen address.
    /// </summary>
    public async Task StartAsync(string urls, string contentDir, string? cataloguePath = null, bool ownsProcess = false,
        CancellationToken cancellationToken = default, string? publicOrigin = null)
    {
        if (publicOrigin != null && !IsOrigin(publicOrigin))
        {
            throw new ArgumentException($"The public origin must be an http or https origin such as https://cards.example.org, not '{publicOrigin}'.");
        }

        if (app is not null)
        {
            throw new InvalidOperationException("The content server is already running.");
        }

        contentRoot = Path.GetFullPath(contentDir);
        (catalogueJson, CatalogueSource) = CatalogueFile.Load(contentRoot, cataloguePath);
        catalogueJson = ExtraProducts.Aggregate(catalogueJson, (json, extra) => extra.AppendTo(json));
        CatalogueRewriter.Rewrite(catalogueJson, "http://check"); // a broken catalogue fails here, not at the first request

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = Array.Empty<string>(),
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        if (!ownsProcess)
        {
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        }

        builder.WebHost.UseUrls(urls);
        var web = builder.Build();
        web.Use(LogRequest);
        web.MapMethods(CATALOGUE_PATH, new[] { HttpMethods.Get, HttpMethods.Head }, ServeCatalogue);
        web.MapMethods(CONTENT_PREFIX + "{**path}", new[] { HttpMethods.Get, HttpMethods.Head }, ServeFile);

        await web.StartAsync(cancellationToken).ConfigureAwait(false);
        app = web;
        Origin = web.Urls.First().TrimEnd('/');
        PublicOrigin = publicOrigin?.TrimEnd('/') ?? Origin;
        servedCatalogue = CatalogueRewriter.Rewrite(catalogueJson, PublicOrigin);
        Log.Info($"Content server listening on {string.Join(", ", web.Urls)}; files from {contentRoot}; catalogue {CatalogueSource}; addresses point at {PublicOrigin}");
    }

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        var web = app;
        if (web is null)
        {
            return;
        }

        app = null;
        await web.StopAsync(cancellationToken).ConfigureAwait(false);
        await web.DisposeAsync().ConfigureAwait(false);
        Log.Info("Content server stopped.");
    }

    /// <summary>Completes when the server shuts down: on Ctrl+C or SIGTERM when it owns the process.</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) =>
        app?.WaitForShutdownAsync(cancellationToken) ?? Task.CompletedTask;

    public ValueTask DisposeAsync() => new(StopAsync());

    private IResult ServeCatalogue(HttpContext context) => Results.Text(servedCatalogue, "application/json; charset=utf-8");

    /// <summary>Whether the text is a bare http(s) origin: scheme, host and port, no path, query or user.</summary>
    public static bool IsOrigin(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.PathAndQuery == "/" && string.IsNullOrEmpty(uri.UserInfo) && !text.TrimEnd('/').EndsWith('?');

    private IResult ServeFile(HttpContext context)
    {
        string path = context.Request.Path.Value ?? "";
        string relative = path.Length > CONTENT_PREFIX.Length ? path[CONTENT_PREFIX.Length..] : "";
        string? fullPath = null;
        bool found = ExtraProducts.Any(extra => extra.TryResolve(relative, out fullPath))
            || (ContentPath.TryResolve(contentRoot, relative, out fullPath) && ContentPath.IsServable(contentRoot, fullPath));
        if (!found || fullPath is null || !File.Exists(fullPath))
        {
            return Results.NotFound();
        }

        if (!ContentTypes.TryGetContentType(fullPath, out var contentType))
        {
            contentType = "application/octet-stream";
        }

        // A range in a unit other than bytes is not understood, so it is ignored and the whole file is sent.
        if (context.Request.Headers.Range.Count > 0 && !IsBytesRange(context.Request.Headers.Range.ToString()))
        {
            context.Request.Headers.Remove(HeaderNames.Range);
        }

        var info = new FileInfo(fullPath);
        // A strong validator of this version of the file: If-Range with any other gets the whole file, not a part.
        var etag = new EntityTagHeaderValue($"\"{info.Length:x}-{info.LastWriteTimeUtc.Ticks:x}\"");
        return Results.File(fullPath, contentType, lastModified: info.LastWriteTimeUtc, entityTag: etag, enableRangeProcessing: true);
    }

    private static bool IsBytesRange(string range) => range.TrimStart().StartsWith("bytes=", StringComparison.OrdinalIgnoreCase);

    private async Task LogRequest(HttpContext context, RequestDelegate next)
    {
        var watch = Stopwatch.StartNew();
        string target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "";
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            if (requestLog.TryTake(out long skipped))
            {
                string length = context.Response.ContentLength?.ToString(CultureInfo.InvariantCulture) ?? "-";
                string held = skipped > 0 ? $" ({skipped} requests before it not logged)" : "";
                Log.Info($"content server: {context.Request.Method} {target} {context.Response.StatusCode} {length} bytes {watch.Elapsed.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture)} ms{held}");
            }
        }
    }
}
