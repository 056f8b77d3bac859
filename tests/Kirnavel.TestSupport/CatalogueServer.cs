/*
 * Encodes the embedded catalogue once, sends those same bytes for each matching request and counts
 * them; other paths get a 404 and are not counted.
 */
using System.Text;
using Kirnavel.App.Core;
using Kirnavel.Engine.Platform;

namespace Kirnavel.TestSupport;

/// <summary>A catalogue server on loopback that answers /v2/products/get with the built-in catalogue.</summary>
public sealed class CatalogueServer : IDisposable
{
    private readonly LoopbackServer server;
    private readonly byte[] body;
    private int requests;

    public CatalogueServer()
    {
        // Filled before the server is created, because AnswerAsync reads it for the first request.
        body = Encoding.UTF8.GetBytes(BuiltInResources.LoadText(typeof(MainScene).Assembly, "catalogue.json"));
        server = new LoopbackServer(AnswerAsync);
    }

    public int Port => new Uri(Origin).Port;

    public string Origin => server.Origin;

    public int Requests => Volatile.Read(ref requests);

    public void Dispose() => server.Dispose();

    private async Task AnswerAsync(System.Net.HttpListenerContext context)
    {
        using var response = context.Response;
        if (context.Request.Url?.AbsolutePath == "/v2/products/get")
        {
            // Counted before the body is written, so a client that leaves early still counts;
            // atomic because handlers can overlap.
            Interlocked.Increment(ref requests);
            response.ContentType = "application/json";
            response.ContentLength64 = body.Length;
            await response.OutputStream.WriteAsync(body);
        }
        else
        {
            response.StatusCode = 404;
        }
    }
}
