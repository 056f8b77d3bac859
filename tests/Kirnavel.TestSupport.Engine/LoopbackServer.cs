using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kirnavel.TestSupport;

/// <summary>A real HTTP server on a free loopback port, answering with a handler the test gives.</summary>
public sealed class LoopbackServer : IDisposable
{
    private const int BIND_ATTEMPTS = 20;

    private readonly HttpListener listener;
    private readonly Func<HttpListenerContext, Task> handler;
    private readonly CancellationTokenSource stop = new();

    public LoopbackServer(Func<HttpListenerContext, Task> handler)
    {
        this.handler = handler;
        (listener, Origin) = Bind();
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

    // HttpListener cannot bind port 0: a free port is asked of the system, and another process may take it before the
    // listener binds it, so a port taken in between is given up for the next free one.
    private static (HttpListener Listener, string Origin) Bind()
    {
        for (int attempt = 1; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var origin = $"http://127.0.0.1:{port}";
            var candidate = new HttpListener();
            candidate.Prefixes.Add(origin + "/");
            try
            {
                candidate.Start();
                return (candidate, origin);
            }
            catch (HttpListenerException) when (attempt < BIND_ATTEMPTS)
            {
                candidate.Close();
            }
        }
    }

    private async Task LoopAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try
            {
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
