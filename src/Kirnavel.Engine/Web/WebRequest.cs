using System.Net;
using System.Net.Http.Headers;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Timing;

namespace Kirnavel.Engine.Web;

/// <summary>
/// An HTTP GET that runs in the background and is read from the main thread: routines yield it and resume
/// once it is done. The body goes to memory (bounded by <see cref="MaxBodyBytes"/>) or, with a file sink, is
/// streamed to "<c>path</c>.part" and moved over <c>path</c> only when complete. An abort deletes the part file.
/// A resumable sink keeps the part file of a failed request, with a record of the server's validator beside it,
/// and the next request for the same file asks only for the rest when the server still has the same file.
/// </summary>
public sealed class WebRequest : IAsyncOperation, IDisposable
{
    public const string PART_SUFFIX = ".part";
    public const string RESUME_SUFFIX = ".resume";

    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource cancel = new();
    private readonly Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);
    private long received;
    private long expected = -1;
    private long fileCap = long.MaxValue;
    private volatile bool done;
    private volatile bool aborted;
    private byte[]? body;

    private WebRequest(string url) => Url = url;

    public string Url { get; }

    /// <summary>Seconds the whole request may take; 0 means no limit.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>Seconds the request may go without receiving a byte before it fails with Timeout; 0 means no limit.</summary>
    public double InactivityTimeoutSeconds { get; set; }

    /// <summary>
    /// Least the body must bring in each <see cref="MinRateWindowSeconds"/> (bytes a second on average), so a server that
    /// drips a byte now and then, never idle long enough for the inactivity time-out, still fails; 0 means no minimum.
    /// </summary>
    public double MinBytesPerSecond { get; set; }

    public double MinRateWindowSeconds { get; set; } = 60;

    /// <summary>Largest body kept in memory; a larger one fails the request. 0 means no limit.</summary>
    public long MaxBodyBytes { get; set; }

    /// <summary>Largest file a file sink writes, whatever the server declares or sends; 0 means no limit but the disk's.</summary>
    public long MaxFileBytes { get; set; }

    /// <summary>
    /// Space a file sink leaves free on its disk (for the user data and the log): a body declared larger than the
    /// free space less this is refused before anything is written, and one with no declared length stops there.
    /// </summary>
    public long FreeSpaceMarginBytes { get; set; } = 64L << 20;

    /// <summary>The free bytes of the disk that holds a folder; tests give a figure of their own.</summary>
    public Func<string, long> FreeBytes { get; set; } = DiskSpace.FreeBytes;

    public string? FilePath { get; private set; }

    /// <summary>Whether a failed request keeps its part file for the next request to resume.</summary>
    public bool Resumable { get; private set; }

    /// <summary>Whether the body continued a part file left by an earlier request.</summary>
    public bool Resumed { get; private set; }

    /// <summary>Where a resumed body continued the part file (0 when not resumed).</summary>
    public long ResumedFromByte { get; private set; }

    /// <summary>With a file sink, the length of the finished file once the request succeeded.</summary>
    public long FileLength { get; private set; }

    public bool IsSent { get; private set; }

    public bool IsDone => done;

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>Null while running and on success; otherwise what went wrong.</summary>
    public string? Error { get; private set; }

    public long ResponseCode { get; private set; }

    /// <summary>Bytes of the body so far, counting those of a resumed part file.</summary>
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

    /// <summary>Whether the part file at <paramref name="partPath"/> has the record a request needs to resume it.</summary>
    public static bool CanResume(string partPath) => File.Exists(partPath) && ResumeRecord.TryRead(partPath + RESUME_SUFFIX) != null;

    /// <summary>Streams the body to this file instead of memory; <paramref name="resumable"/> keeps a failed body's start.</summary>
    public WebRequest SetFileSink(string path, bool resumable = false)
    {
        FilePath = Path.GetFullPath(path);
        Resumable = resumable;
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
        string? partPath = FilePath != null ? FilePath + PART_SUFFIX : null;
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token);
        try
        {
            // A resumed request the server answers with something else than the rest of the same file starts over once.
            for (int attempt = 0; ; attempt++)
            {
                var record = attempt == 0 && partPath != null && Resumable ? ResumeRecord.TryRead(partPath + RESUME_SUFFIX) : null;
                long offset = record != null && record.Url == Url && File.Exists(partPath) ? new FileInfo(partPath!).Length : 0;
                if (offset == 0)
                {
                    record = null;
                    DeletePart(partPath);
                }

                if (await TryRunOnceAsync(uri, partPath, record, offset, idle).ConfigureAwait(false) || attempt > 0)
                {
                    return;
                }
            }
        }
        catch (OperationCanceledException)
        {
            if (aborted)
            {
                DeletePart(partPath);
                Finish(WebRequestResult.Aborted, "Request aborted");
            }
            else
            {
                KeepOrDeletePart(partPath);
                Finish(WebRequestResult.Timeout, cancel.IsCancellationRequested
                    ? "Request timeout"
                    : $"No data received for {InactivityTimeoutSeconds:0.#} s");
            }
        }
        catch (BodyTooLargeException ex)
        {
            DeletePart(partPath);
            Finish(WebRequestResult.DataProcessingError, ex.Message);
        }
        catch (TooSlowException ex)
        {
            // Like a time-out: what came so far stays for the next request to resume.
            KeepOrDeletePart(partPath);
            Finish(WebRequestResult.Timeout, ex.Message);
        }
        catch (NoRoomException ex)
        {
            DeletePart(partPath);
            Finish(WebRequestResult.NoRoom, ex.Message);
        }
        catch (IOException ex) when (!aborted && DiskSpace.IsDiskFull(ex))
        {
            // A part file kept for resuming would hold the disk full for good: every later save would fail.
            DeletePart(partPath);
            Finish(WebRequestResult.NoRoom, $"The disk is full: {ex.Message}");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or UnauthorizedAccessException)
        {
            if (aborted)
            {
                DeletePart(partPath);
            }
            else
            {
                KeepOrDeletePart(partPath);
            }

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

    /// <summary>One exchange with the server. False when a resume was refused and the caller should start over.</summary>
    private async Task<bool> TryRunOnceAsync(Uri uri, string? partPath, ResumeRecord? record, long offset, CancellationTokenSource idle)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, uri);
        if (record != null)
        {
            message.Headers.Range = new RangeHeaderValue(offset, null);
            message.Headers.IfRange = record.ETag != null
                ? new RangeConditionHeaderValue(new EntityTagHeaderValue(record.ETag))
                : new RangeConditionHeaderValue(record.LastModified!.Value);
        }

        KeepAlive(idle);
        using var response = await SharedClient.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
        ResponseCode = (long)response.StatusCode;
        headers.Clear();
        CopyHeaders(response.Headers);
        CopyHeaders(response.Content.Headers);
        var validator = Validator(response);

        bool append = false;
        if (record != null)
        {
            if (response.StatusCode == HttpStatusCode.PartialContent)
            {
                if (response.Content.Headers.ContentRange is not { From: { } from } || from != offset || validator != record with { Url = Url })
                {
                    DeletePart(partPath);
                    return false;
                }

                append = true;
            }
            else if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
            {
                DeletePart(partPath);
                return false;
            }
            else
            {
                // A changed file comes whole (If-Range): the part is of another version.
                DeletePart(partPath);
            }
        }

        Resumed = append;
        ResumedFromByte = append ? offset : 0;
        long total = append
            ? response.Content.Headers.ContentRange!.Length ?? -1
            : response.Content.Headers.ContentLength ?? -1;
        Interlocked.Exchange(ref expected, total);
        Interlocked.Exchange(ref received, append ? offset : 0);

        await using var source = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
        if (partPath == null)
        {
            using var memory = new MemoryStream();
            await CopyAsync(source, memory, idle).ConfigureAwait(false);
            body = memory.ToArray();
        }
        else if (response.IsSuccessStatusCode)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(partPath)!);
            CheckRoom(Path.GetDirectoryName(partPath)!, total, append ? offset : 0);
            if (Resumable && !append && validator.HasValidator)
            {
                validator.Write(partPath + RESUME_SUFFIX);
            }

            await using var file = new FileStream(partPath, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true);
            await CopyAsync(source, file, idle).ConfigureAwait(false);
        }

        if (!response.IsSuccessStatusCode)
        {
            if (record == null)
            {
                DeletePart(partPath);
            }

            Finish(WebRequestResult.ProtocolError, $"HTTP/1.1 {ResponseCode} {response.ReasonPhrase}");
            return true;
        }

        if (total >= 0 && DownloadedBytes != total)
        {
            throw new IOException($"The body ended after {DownloadedBytes} of {total} bytes.");
        }

        if (partPath != null)
        {
            File.Move(partPath, FilePath!, overwrite: true);
            DeleteQuietly(partPath + RESUME_SUFFIX);
            FileLength = new FileInfo(FilePath!).Length;
        }

        Finish(WebRequestResult.Success, null);
        return true;
    }

    /// <summary>
    /// Refuses a body declared larger than the disk can spare, and sets the most a body with no declared length may
    /// write: the free space less the margin at the start, and never past <see cref="MaxFileBytes"/>.
    /// </summary>
    private void CheckRoom(string folder, long total, long offset)
    {
        long spare = Math.Max(0, FreeBytes(folder) - FreeSpaceMarginBytes);
        long limit = MaxFileBytes > 0 ? MaxFileBytes : long.MaxValue;
        if (total > limit)
        {
            throw new NoRoomException($"The server declares {total} bytes, more than the {limit} this file may have");
        }

        if (total >= 0 && total - offset > spare)
        {
            throw new NoRoomException($"The server declares {total - offset} bytes, but the disk has only {spare} to spare");
        }

        fileCap = Math.Min(limit, offset > long.MaxValue - spare ? long.MaxValue : offset + spare);
    }

    private ResumeRecord Validator(HttpResponseMessage response)
    {
        var etag = response.Headers.ETag is { IsWeak: false } strong ? strong.Tag : null;
        return new ResumeRecord(Url, etag, response.Content.Headers.LastModified);
    }

    private void KeepAlive(CancellationTokenSource idle)
    {
        if (InactivityTimeoutSeconds > 0)
        {
            idle.CancelAfter(TimeSpan.FromSeconds(InactivityTimeoutSeconds));
        }
    }

    private async Task CopyAsync(Stream source, Stream destination, CancellationTokenSource idle)
    {
        var buffer = new byte[1 << 16];
        long windowStart = System.Diagnostics.Stopwatch.GetTimestamp();
        long windowBytes = 0;
        while (true)
        {
            KeepAlive(idle);
            int n = await source.ReadAsync(buffer, idle.Token).ConfigureAwait(false);
            if (n == 0)
            {
                return;
            }

            windowBytes += n;
            double seconds = System.Diagnostics.Stopwatch.GetElapsedTime(windowStart).TotalSeconds;
            if (MinBytesPerSecond > 0 && seconds >= MinRateWindowSeconds)
            {
                if (windowBytes < MinBytesPerSecond * seconds)
                {
                    throw new TooSlowException($"The body came too slowly: {windowBytes} bytes in {seconds:0} s, less than {MinBytesPerSecond:0} a second");
                }

                windowStart = System.Diagnostics.Stopwatch.GetTimestamp();
                windowBytes = 0;
            }

            if (MaxBodyBytes > 0 && FilePath == null && DownloadedBytes + n > MaxBodyBytes)
            {
                throw new BodyTooLargeException($"Response body larger than {MaxBodyBytes} bytes");
            }

            if (FilePath != null && DownloadedBytes + n > fileCap)
            {
                throw new NoRoomException($"The body goes on past {fileCap} bytes, more than this file may take on this disk");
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

    /// <summary>After a failure: a resumable part with its record stays for the next request; any other goes.</summary>
    private void KeepOrDeletePart(string? partPath)
    {
        if (partPath == null || (Resumable && CanResume(partPath)))
        {
            return;
        }

        DeletePart(partPath);
    }

    private static void DeletePart(string? partPath)
    {
        if (partPath != null)
        {
            DeleteQuietly(partPath);
            DeleteQuietly(partPath + RESUME_SUFFIX);
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left behind; start-up removes part files no download can resume.
        }
    }

    private void Finish(WebRequestResult result, string? error)
    {
        Result = result;
        Error = error;
        done = true;
    }

    private sealed class BodyTooLargeException(string message) : Exception(message);

    private sealed class NoRoomException(string message) : Exception(message);

    private sealed class TooSlowException(string message) : Exception(message);
}
