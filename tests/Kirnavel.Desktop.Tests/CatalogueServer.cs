/*
 * Serves the built-in catalogue on a free loopback port and counts the requests for it. The
 * constructor loads the body and starts the listener before it launches Serve, which then answers
 * one request at a time in the background until Dispose stops the listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kirnavel.App.Core;
using Kirnavel.Engine.Platform;

namespace Kirnavel.Desktop.Tests;

/// <summary>A catalogue server on loopback that answers /v2/products/get with the built-in catalogue.</summary>
public sealed class CatalogueServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly byte[] body;
    /// <summary>
    /// Incremented by the Serve task and read from the test's thread, hence the Interlocked and
    /// Volatile access.
    /// </summary>
    private int requests;

    public CatalogueServer()
    {
        body = Encoding.UTF8.GetBytes(BuiltInResources.LoadText(typeof(MainScene).Assembly, "catalogue.json"));
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    public string Origin => $"http://127.0.0.1:{Port}";

    public int Requests => Volatile.Read(ref requests);

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping the listener makes the pending wait throw, so this is the normal way
                // out of the loop.
                return;
            }

            using var response = context.Response;
            if (context.Request.Url?.AbsolutePath == "/v2/products/get")
            {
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

    private static int FreePort()
    {
        // Binding to port 0 makes the system choose a port; the socket is closed on return so that
        // the listener can bind the same number.
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }
}
