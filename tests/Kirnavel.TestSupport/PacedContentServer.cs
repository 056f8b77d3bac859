/*
 * Answers catalogue and file requests through a LoopbackServer whose handler is AnswerAsync. The
 * catalogue is prepared once, with its host replaced by this server's origin so that the app comes
 * back here for its downloads. Files are read from disk at each request and sent in chunks with a
 * pause after each, from the start or from the offset of an accepted range. Requests may run side
 * by side, so the count of ranges is kept with Interlocked.
 */
using System.Net;
using System.Text;
using Kirnavel.App.Core;
using Kirnavel.Engine.Platform;

namespace Kirnavel.TestSupport;

/// <summary>
/// Serves the built-in catalogue (pointed at itself) and the products' files from a folder, slowly enough that
/// a download takes a few seconds and its progress can be seen in the window. Files carry Last-Modified and answer
/// "Range: bytes=N-" with 206 when an If-Range date still matches, as static file servers do.
/// </summary>
public sealed class PacedContentServer : IDisposable
{
    private readonly LoopbackServer server;
    private readonly string root;
    private readonly byte[] catalogue;
    private int rangeRequests;

    /// <summary>
    /// The defaults send 16 KiB every 30 ms, at most about 546 kB a second, so a file of 3 MB takes
    /// at least 5.5 s.
    /// </summary>
    public PacedContentServer(string productsDir, int bytesPerChunk = 16 * 1024, int msPerChunk = 30)
    {
        // Made absolute because AnswerAsync compares full paths against it as text.
        root = Path.GetFullPath(productsDir);
        BytesPerChunk = bytesPerChunk;
        MsPerChunk = msPerChunk;
        server = new LoopbackServer(AnswerAsync);
        var text = BuiltInResources.LoadText(typeof(MainScene).Assembly, "catalogue.json");
        // Origin comes from the server, so the server has to be created before this line.
        catalogue = Encoding.UTF8.GetBytes(text.Replace(AppSettings.DEFAULT_CATALOGUE_HOST, Origin, StringComparison.Ordinal));
    }

    public string Origin => server.Origin;

    public int BytesPerChunk { get; }

    public int MsPerChunk { get; }

    /// <summary>How many requests were answered with the rest of a file.</summary>
    public int RangeRequests => Volatile.Read(ref rangeRequests);

    public void Dispose() => server.Dispose();

    private async Task AnswerAsync(HttpListenerContext ctx)
    {
        using var response = ctx.Response;
        try
        {
            var path = Uri.UnescapeDataString(ctx.Request.Url!.AbsolutePath);
            byte[]? body = null;
            DateTime? modified = null;
            if (path == "/v2/products/get")
            {
                body = catalogue;
            }
            else if (path.StartsWith("/content/", StringComparison.Ordinal))
            {
                var file = Path.GetFullPath(Path.Combine(root, path["/content/".Length..]));
                // GetFullPath has already folded any ".." segments, so a path that ends up outside
                // root leaves body null and gets a 404. The added separator keeps out a sibling
                // folder whose name only begins like root.
                if (file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(file))
                {
                    body = await File.ReadAllBytesAsync(file);
                    modified = File.GetLastWriteTimeUtc(file);
                }
            }

            if (body == null)
            {
                response.StatusCode = 404;
                return;
            }

            int start = 0;
            if (modified is { } lastModified)
            {
                string stamp = lastModified.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
                response.Headers["Last-Modified"] = stamp;
                response.Headers["Accept-Ranges"] = "bytes";
                var range = ctx.Request.Headers["Range"];
                // Only the open form "bytes=N-" is taken, and only with an If-Range equal to the
                // stamp as text; other requests get the whole file with 200. For 1000 bytes,
                // "bytes=400-" gives "bytes 400-999/1000" and a length of 600.
                if (range != null && range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-')
                    && ctx.Request.Headers["If-Range"] == stamp
                    && int.TryParse(range[6..^1], out var from) && from < body.Length)
                {
                    start = from;
                    response.StatusCode = 206;
                    response.Headers["Content-Range"] = $"bytes {from}-{body.Length - 1}/{body.Length}";
                    Interlocked.Increment(ref rangeRequests);
                }
            }

            response.ContentLength64 = body.Length - start;
            // The catalogue goes out without pauses, so only the files are slow.
            bool paced = path != "/v2/products/get";
            for (int offset = start; offset < body.Length; offset += BytesPerChunk)
            {
                await response.OutputStream.WriteAsync(body.AsMemory(offset, Math.Min(BytesPerChunk, body.Length - offset)));
                if (paced)
                {
                    await Task.Delay(MsPerChunk);
                }
            }
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The program quit mid-download.
        }
    }
}
