using System.Net;
using System.Net.Http.Headers;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Timing;

namespace Kirnavel.Engine.Web;

/// <summary>
/// An HTTP GET that runs in the background and is read from the main thread: routines yield it and resume
/// once it is done. The body goes to memory (bounded by <see cref="MaxBodyBytes"/>) or, with a file sink, is
/// streamed to "<c>path</c>.part" and moved over <c>path</c> only when complete; an abort or an error deletes the part file.
/// </summary>
public sealed class WebRequest : IAsyncOperation, IDisposable
{
    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource cancel = new();
    private readonly Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);
    private long received;
    private long expected = -1;
    private volatile bool done;
    private volatile bool aborted;
    private byte[]? body;

    private WebRequest(string url) => Url = url;

    public string Url { get; }

    /// <summary>Seconds the whole request may take; 0 means no limit.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>Largest body kept in memory; a larger one fails the request. 0 means no limit.</summary>
    public long MaxBodyBytes { get; set; }

    public string? FilePath { get; private set; }

    public bool IsSent { get; private set; }

    public bool IsDone => done;

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>Null while running and on success; otherwise what went wrong.</summary>
    public string? Error { get; private set; }

    public long ResponseCode { get; private set; }

    public long DownloadedBytes => Interlocked.Read(ref received);

    /// <summary>Bytes received over the announced length, 0 to 1; 0 until done when no length is announced.</summary>
    public float DownloadProgress
    {
        get
        {
            if (done && Result == WebRequestResult.Success)
            {
                return 1f;
            }

            long total = Interlocked.Read(ref expected);
            return total > 0 ? Math.Clamp((float)((double)DownloadedBytes / total), 0f, 1f) : 0f;
        }
    }

    float IAsyncOperation.Progress => DownloadProgress;

    public byte[] Bytes => body ?? Array.Empty<byte>();

    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);

    public static WebRequest Get(string url) => new(url);

    /// <summary>Streams the body to this file instead of memory.</summary>
    public WebRequest SetFileSink(string path)
    {
        FilePath = Path.GetFullPath(path);
        return this;
    }

    public string? GetResponseHeader(string name)
    {
        if (!done)
        {
            return null;
        }

        return headers.TryGetValue(name, out var value) ? value : null;
    }

    public IReadOnlyDictionary<string, string> ResponseHeaders => done ? headers : new Dictionary<string, string>();

    /// <summary>Starts the request and returns it, so a routine can write <c>yield return request.Send();</c>.</summary>
    public WebRequest Send()
    {
        if (IsSent)
        {
            throw new InvalidOperationException("A web request is sent once.");
        }

        IsSent = true;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish(WebRequestResult.ConnectionError, $"Only http and https addresses are requested: '{Url}'");
            return this;
        }

        if (TimeoutSeconds > 0)
        {
            cancel.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        }

        _ = Task.Run(() => RunAsync(uri));
        return this;
    }

    /// <summary>Stops the request; it ends with the result Aborted and its part file is deleted.</summary>
    public void Abort()
    {
        if (done)
        {
            return;
        }

        aborted = true;
        cancel.Cancel();
    }

    public void Dispose()
    {
        Abort();
        cancel.Dispose();
    }

    private async Task RunAsync(Uri uri)
    {
        string? partPath = FilePath != null ? FilePath + ".part" : null;
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await SharedClient.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            ResponseCode = (long)response.StatusCode;
            CopyHeaders(response.Headers);
            CopyHeaders(response.Content.Headers);
            if (response.Content.Headers.ContentLength is { } length)
            {
                Interlocked.Exchange(ref expected, length);
            }

            await using var source = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            if (partPath != null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(partPath)!);
                await using (var file = new FileStream(partPath, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true))
                {
                    await CopyAsync(source, file).ConfigureAwait(false);
                }
            }
            else
            {
                using var memory = new MemoryStream();
                await CopyAsync(source, memory).ConfigureAwait(false);
                body = memory.ToArray();
            }

            if (!response.IsSuccessStatusCode)
            {
                DeletePart(partPath);
                Finish(WebRequestResult.ProtocolError, $"HTTP/1.1 {ResponseCode} {response.ReasonPhrase}");
                return;
            }

            if (partPath != null)
            {
                File.Move(partPath, FilePath!, overwrite: true);
            }

            Finish(WebRequestResult.Success, null);
        }
        catch (OperationCanceledException)
        {
            DeletePart(partPath);
            Finish(aborted ? WebRequestResult.Aborted : WebRequestResult.Timeout, aborted ? "Request aborted" : "Request timeout");
        }
        catch (BodyTooLargeException ex)
        {
            DeletePart(partPath);
            Finish(WebRequestResult.DataProcessingError, ex.Message);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or UnauthorizedAccessException)
        {
            DeletePart(partPath);
            Finish(aborted ? WebRequestResult.Aborted : WebRequestResult.ConnectionError, aborted ? "Request aborted" : ex.Message);
        }
        catch (Exception ex)
        {
            // Anything else is a fault of ours, not of the network: it still ends the request, and the log has where it came from.
            Log.Error($"The request for {Url} failed unexpectedly: {ex}");
            DeletePart(partPath);
            Finish(WebRequestResult.ConnectionError, ex.Message);
        }
    }

    private async Task CopyAsync(Stream source, Stream destination)
    {
        var buffer = new byte[1 << 16];
        while (true)
        {
            int n = await source.ReadAsync(buffer, cancel.Token).ConfigureAwait(false);
            if (n == 0)
            {
                return;
            }

            if (MaxBodyBytes > 0 && FilePath == null && DownloadedBytes + n > MaxBodyBytes)
            {
                throw new BodyTooLargeException($"Response body larger than {MaxBodyBytes} bytes");
            }

            await destination.WriteAsync(buffer.AsMemory(0, n), cancel.Token).ConfigureAwait(false);
            Interlocked.Add(ref received, n);
        }
    }

    private void CopyHeaders(HttpHeaders source)
    {
        foreach (var header in source)
        {
            headers[header.Key] = string.Join(", ", header.Value);
        }
    }

    private static void DeletePart(string? partPath)
    {
        try
        {
            if (partPath != null && File.Exists(partPath))
            {
                File.Delete(partPath);
            }
        }
        catch (IOException)
        {
            // Left behind; the next download of the same file overwrites it.
        }
    }

    private void Finish(WebRequestResult result, string? error)
    {
        Result = result;
        Error = error;
        done = true;
    }

    private sealed class BodyTooLargeException(string message) : Exception(message);
}
