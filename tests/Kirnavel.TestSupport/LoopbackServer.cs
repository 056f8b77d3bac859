/*
 * Listens on a loopback port and runs the caller's handler for each request on its own pool task,
 * so a slow or hanging handler does not hold up the next request. The constructor starts the
 * accept loop, which counts a request before its handler begins. Dispose cancels the token first,
 * to release handlers that wait on it, and then closes the listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kirnavel.TestSupport;

/// <summary>A real HTTP server on a free loopback port, answering with a handler the test gives.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Func<HttpListenerContext, Task> handler;
    private readonly CancellationTokenSource stop = new();

    public LoopbackServer(Func<HttpListenerContext, Task> handler)
    {
        this.handler = handler;
        // HttpListener needs a definite port in its prefix, so a socket bound to port 0 gets a
        // free number from the system and is stopped before the listener takes that number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Origin = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(Origin + "/");
        listener.Start();
        _ = Task.Run(LoopAsync);
    }

    public string Origin { get; }

    public int Requests;

    /// <summary>Cancelled when the server is disposed, so hanging handlers can end.</summary>
    public CancellationToken Stopping => stop.Token;

    public static LoopbackServer Text(string body, int status = 200) => new(async ctx =>
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        ctx.Response.StatusCode = status;
        ctx.Response.ContentLength64 = bytes.Length;
        await ctx.Response.OutputStream.WriteAsync(bytes);
        ctx.Response.Close();
    });

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
    }

    private async Task LoopAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try
            {
                // Closing the listener makes this wait throw, which is how the loop ends.
                ctx = await listener.GetContextAsync();
            }
            catch (Exception)
            {
                return;
            }

            Interlocked.Increment(ref Requests);
            _ = Task.Run(async () =>
            {
                try
                {
                    await handler(ctx);
                }
                catch (Exception)
                {
                    // The client went away; a test server has nothing to clean up.
                }
            });
        }
    }
}
