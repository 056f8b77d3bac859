/*
 * Drives downloads through WebRequest against a LoopbackServer to pin down when a half-received
 * body is continued, thrown away or kept. Tests set the server-side fields (body, validators, cut
 * point, stalling, range support) and then send a request; AnswerAsync reads them while answering,
 * so they must be set beforehand. Fetch writes to the same Target each time, which is how a second
 * request finds the part file the first one left. The Range headers received are queued so that a
 * test can check what was asked for.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using Kirnavel.Engine.Web;
using WebRequest = Kirnavel.Engine.Web.WebRequest;

namespace Kirnavel.Engine.Tests.Web;

/// <summary>
/// Bodies cut off mid-way, then asked for again, from a server that answers ranges the way static file servers do
/// (206 for a matching If-Range, the whole file when the validator changed).
/// </summary>
public sealed class WebRequestResumeTests : IDisposable
{
    private readonly LoopbackServer server;
    private readonly string origin;
    private readonly string dir = Directory.CreateTempSubdirectory("kv-resume-").FullName;
    private readonly ConcurrentQueue<string?> ranges = new();
    /// <summary>
    /// Seeded random bytes, so a resume joined at the wrong offset would not compare equal to the
    /// content.
    /// </summary>
    private byte[] content = Body(1, 300_000);
    private string? etag = "\"v1\"";
    private DateTimeOffset? lastModified;
    /// <summary>
    /// An absolute offset into the body, not a number of bytes to send: a resumed answer starting
    /// at or past it would send nothing. Null sends the body to its end.
    /// </summary>
    private int? cutAfter;
    /// <summary>
    /// Has an effect only when cutAfter falls short of the body's length.
    /// </summary>
    private bool stallAfterCut;
    private bool supportsRanges = true;

    public WebRequestResumeTests()
    {
        server = new LoopbackServer(AnswerAsync);
        origin = server.Origin;
    }

    private string Target => Path.Combine(dir, "sub", "bundle");

    private string Part => Target + WebRequest.PART_SUFFIX;

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(dir, true);
    }

    public static TheoryData<string> Validators => new() { "etag", "last-modified" };

    [Theory]
    [MemberData(nameof(Validators))]
    public void A_body_cut_off_is_resumed_from_its_part_file_when_the_validator_still_matches(string validator)
    {
        UseValidator(validator);
        cutAfter = 120_000;
        var first = Fetch();
        Assert.Equal(WebRequestResult.ConnectionError, first.Result);
        Assert.True(WebRequest.CanResume(Part));
        // Measured rather than assumed to be 120,000, since the connection is aborted and the last
        // chunks may not have reached the file.
        long kept = new FileInfo(Part).Length;
        Assert.InRange(kept, 1, 120_000);

        cutAfter = null;
        var second = Fetch();

        Assert.Null(second.Error);
        Assert.True(second.Resumed);
        Assert.Equal($"bytes={kept}-", ranges.Last());
        Assert.Equal(content, File.ReadAllBytes(Target));
        Assert.Equal(content.Length, second.FileLength);
        // The bytes kept from the first attempt count too: 300,000 in all, not just those received
        // this time.
        Assert.Equal(content.Length, second.DownloadedBytes);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(Target)!, "*.part*"));
    }

    [Theory]
    [InlineData("file changed")]
    [InlineData("address changed")]
    [InlineData("server ignores ranges")]
    public void A_part_file_that_cannot_be_continued_is_discarded_and_the_file_fetched_whole(string change)
    {
        cutAfter = 120_000;
        Fetch();
        cutAfter = null;
        string path = "/bundle";
        switch (change)
        {
            case "file changed":
                // Still longer than the 120,000-byte cut, so the old part's length looks plausible
                // and the changed validator has to show that it belongs to another body.
                content = Body(2, 250_000);
                etag = "\"v2\"";
                break;
            case "address changed":
                // The server gives the same body and ETag under any path, so refusing the old part
                // here has to come from the client.
                path = "/other";
                break;
            default:
                supportsRanges = false;
                break;
        }

        var second = Fetch(path);

        Assert.Null(second.Error);
        Assert.False(second.Resumed);
        Assert.Equal(content, File.ReadAllBytes(Target));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(Target)!, "*.part*"));
    }

    [Theory]
    [InlineData("no validator")]
    [InlineData("aborted")]
    [InlineData("not resumable")]
    public void A_part_file_is_kept_only_when_a_later_request_can_resume_it(string situation)
    {
        if (situation == "no validator")
        {
            etag = null;
        }

        cutAfter = 120_000;
        stallAfterCut = situation == "aborted";
        var request = WebRequest.Get(origin + "/bundle").SetFileSink(Target, resumable: situation != "not resumable");
        request.Send();
        if (situation == "aborted")
        {
            // Waits for bytes on disk so that the abort lands in the middle of the body, while the
            // server is stalling.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(Part) && new FileInfo(Part).Length > 0, 10_000));
            request.Abort();
        }

        Assert.True(SpinWait.SpinUntil(() => request.IsDone, 10_000));
        Assert.NotNull(request.Error);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(Target)!, "*.part*"));
    }

    [Fact]
    public void A_body_that_stops_coming_fails_after_the_inactivity_time_out_and_keeps_its_part_for_later()
    {
        cutAfter = 120_000;
        stallAfterCut = true;
        var request = WebRequest.Get(origin + "/bundle").SetFileSink(Target, resumable: true);
        // Far below the server's 10 s stall, so the time-out ends the request before the server
        // aborts the connection.
        request.InactivityTimeoutSeconds = 0.3;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        request.Send();

        Assert.True(SpinWait.SpinUntil(() => request.IsDone, 10_000));
        Assert.Equal(WebRequestResult.Timeout, request.Result);
        Assert.Equal("No data received for 0.3 s", request.Error);
        // The idle timer may fire a tick early; what matters is that it waited about that long, not forever.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.25, 5);
        Assert.True(WebRequest.CanResume(Part));
    }

    private void UseValidator(string validator)
    {
        if (validator == "last-modified")
        {
            etag = null;
            lastModified = new DateTimeOffset(2026, 12, 1, 10, 0, 0, TimeSpan.Zero);
        }
    }

    private WebRequest Fetch(string path = "/bundle")
    {
        var request = WebRequest.Get(origin + path).SetFileSink(Target, resumable: true);
        request.Send();
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, 10_000));
        return request;
    }

    private static byte[] Body(int seed, int length)
    {
        var data = new byte[length];
        new Random(seed).NextBytes(data);
        return data;
    }

    private async Task AnswerAsync(HttpListenerContext ctx)
    {
        try
        {
            var body = content;
            var range = ctx.Request.Headers["Range"];
            ranges.Enqueue(range);
            if (etag != null)
            {
                ctx.Response.Headers["ETag"] = etag;
            }

            if (lastModified is { } modified)
            {
                ctx.Response.Headers["Last-Modified"] = modified.ToString("R", CultureInfo.InvariantCulture);
            }

            long start = 0;
            var ifRange = ctx.Request.Headers["If-Range"];
            // A request without If-Range counts as a match, so a client that asked for a range
            // without sending its validator would get the tail of a changed file and fail the
            // comparison.
            bool validatorMatches = ifRange == null || ifRange == etag || (lastModified is { } lm && ifRange == lm.ToString("R", CultureInfo.InvariantCulture));
            if (supportsRanges && range != null && validatorMatches && range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-'))
            {
                // "bytes=120000-" loses its six-character prefix and the dash, giving 120000; with
                // a 300,000-byte body the answer is then "bytes 120000-299999/300000", 180,000
                // bytes long.
                start = long.Parse(range[6..^1], CultureInfo.InvariantCulture);
                ctx.Response.StatusCode = 206;
                ctx.Response.Headers["Content-Range"] = $"bytes {start}-{body.Length - 1}/{body.Length}";
            }

            // Promises the full remainder even when a cut is set, which lets the client notice
            // that the body ended early.
            ctx.Response.ContentLength64 = body.Length - start;
            int end = cutAfter is { } cut ? Math.Min(cut, body.Length) : body.Length;
            // With a cut at 120,000 a fresh request gets 14 full chunks and one of 5,312 bytes,
            // each flushed so that data goes out before the connection is aborted.
            for (long offset = start; offset < end; offset += 8192)
            {
                await ctx.Response.OutputStream.WriteAsync(body.AsMemory((int)offset, (int)Math.Min(8192, end - offset)));
                await ctx.Response.OutputStream.FlushAsync();
            }

            if (end < body.Length)
            {
                if (stallAfterCut)
                {
                    await Task.Delay(10_000);
                }

                ctx.Response.Abort();
                return;
            }

            ctx.Response.Close();
        }
        catch (Exception)
        {
            // The client went away.
        }
    }
}
