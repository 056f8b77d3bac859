using System.Net;
using System.Text;
using Kirnavel.App.Core;
using Kirnavel.Engine.Platform;

namespace Kirnavel.TestSupport;

/// <summary>
/// Serves the built-in catalogue (pointed at itself) and the products' files from a folder, slowly enough that
/// a download takes a few seconds and its progress can be seen in the window.
/// </summary>
public sealed class PacedContentServer : IDisposable
{
    private readonly LoopbackServer server;
    private readonly string root;
    private readonly byte[] catalogue;

    public PacedContentServer(string productsDir, int bytesPerChunk = 16 * 1024, int msPerChunk = 30)
    {
        root = Path.GetFullPath(productsDir);
        BytesPerChunk = bytesPerChunk;
        MsPerChunk = msPerChunk;
        server = new LoopbackServer(AnswerAsync);
        var text = BuiltInResources.LoadText(typeof(MainScene).Assembly, "catalogue.json");
        catalogue = Encoding.UTF8.GetBytes(text.Replace(AppSettings.DEFAULT_CATALOGUE_HOST, Origin, StringComparison.Ordinal));
    }

    public string Origin => server.Origin;

    public int BytesPerChunk { get; }

    public int MsPerChunk { get; }

    public void Dispose() => server.Dispose();

    private async Task AnswerAsync(HttpListenerContext ctx)
    {
        using var response = ctx.Response;
        try
        {
            var path = Uri.UnescapeDataString(ctx.Request.Url!.AbsolutePath);
            byte[]? body = null;
            if (path == "/v2/products/get")
            {
                body = catalogue;
            }
            else if (path.StartsWith("/content/", StringComparison.Ordinal))
            {
                var file = Path.GetFullPath(Path.Combine(root, path["/content/".Length..]));
                if (file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(file))
                {
                    body = await File.ReadAllBytesAsync(file);
                }
            }

            if (body == null)
            {
                response.StatusCode = 404;
                return;
            }

            response.ContentLength64 = body.Length;
            bool paced = path != "/v2/products/get";
            for (int offset = 0; offset < body.Length; offset += BytesPerChunk)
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
