/*
 * Exercises WebRequest end to end against a real loopback HTTP server. The path in each test's URL
 * selects a scripted answer in Handle, and Run sends the request and polls until it is done. The
 * abort test does its own sending and polling, because it has to act while the body is still
 * arriving. File sink tests write under a temporary directory that Dispose deletes.
 */
using System.Net;
using System.Text;
using Kirnavel.Engine.Web;
using WebRequest = Kirnavel.Engine.Web.WebRequest;

namespace Kirnavel.Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    private readonly LoopbackServer server;
    private readonly string origin;
    private readonly string dir = Directory.CreateTempSubdirectory("kv-web-").FullName;
    /// <summary>
    /// Holds the /hang and /slow handlers open after their first bytes; completed only in Dispose.
    /// </summary>
    private readonly TaskCompletionSource release = new();

    public WebRequestTests()
    {
        server = new LoopbackServer(Handle);
        origin = server.Origin;
    }

    public void Dispose()
    {
        // Comes first so that handlers still parked on this task resume at once instead of waiting
        // out their 20 seconds.
        release.TrySetResult();
        server.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Memory_body_status_and_headers_arrive()
    {
        var request = Run(WebRequest.Get(origin + "/hello"));
        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("hello world", request.Text);
        Assert.Equal("11", request.GetResponseHeader("Content-Length"));
        Assert.Equal(1f, request.DownloadProgress);
        Assert.Equal(11, request.DownloadedBytes);
    }

    /// <summary>
    /// /missing answers 404, /big sends 200,000 bytes against a limit of 1000, and /hang sends
    /// exactly 1000 bytes, which stays within the limit, then stalls past the one-second time-out.
    /// </summary>
    [Theory]
    [InlineData("/missing", WebRequestResult.ProtocolError)]
    [InlineData("/big", WebRequestResult.DataProcessingError)]
    [InlineData("/hang", WebRequestResult.Timeout)]
    public void Failures_end_the_request_with_an_error(string path, WebRequestResult expected)
    {
        var request = WebRequest.Get(origin + path);
        request.TimeoutSeconds = 1;
        request.MaxBodyBytes = 1000;
        Run(request);
        Assert.Equal(expected, request.Result);
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void Only_http_and_https_are_requested()
    {
        var request = Run(WebRequest.Get("file:///etc/passwd"));
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void File_sink_streams_to_disk_and_replaces_the_file_only_when_complete()
    {
        var path = Path.Combine(dir, "sub", "file.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "old");
        // The old content is 3 bytes long, so a length of 200,000 shows that the download took its
        // place.
        var request = Run(WebRequest.Get(origin + "/big").SetFileSink(path));
        Assert.Null(request.Error);
        Assert.Equal(200_000, new FileInfo(path).Length);
        Assert.False(File.Exists(path + ".part"));
    }

    [Fact]
    public void Abort_mid_body_deletes_the_partial_file()
    {
        var path = Path.Combine(dir, "aborted.bin");
        var request = WebRequest.Get(origin + "/slow").SetFileSink(path).Send();
        // Waits for the first bytes so that the abort lands mid-body. /slow then stalls at 1000 of
        // 1,000,000 bytes, so the request cannot complete first.
        SpinWait.SpinUntil(() => request.DownloadedBytes > 0, 5000);
        Assert.True(File.Exists(path + ".part"));
        request.Abort();
        SpinWait.SpinUntil(() => request.IsDone, 5000);
        Assert.Equal(WebRequestResult.Aborted, request.Result);
        Assert.False(File.Exists(path + ".part"));
        Assert.False(File.Exists(path));
    }

    private static WebRequest Run(WebRequest request)
    {
        request.Send();
        // The 10 second bound turns a request that never finishes into a failed assertion instead
        // of a blocked test run.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, 10000), "request did not finish");
        return request;
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        try
        {
            var res = ctx.Response;
            switch (ctx.Request.Url!.AbsolutePath)
            {
                case "/hello":
                    var body = Encoding.UTF8.GetBytes("hello world");
                    res.ContentLength64 = body.Length;
                    await res.OutputStream.WriteAsync(body);
                    break;
                case "/big":
                    res.ContentLength64 = 200_000;
                    await res.OutputStream.WriteAsync(new byte[200_000]);
                    break;
                case "/hang":
                case "/slow":
                    res.ContentLength64 = 1_000_000;
                    await res.OutputStream.WriteAsync(new byte[1000]);
                    // Pushes the 1000 bytes out before the wait; the abort test needs to see them
                    // arrive.
                    await res.OutputStream.FlushAsync();
                    // If nothing releases it within 20 seconds this throws a TimeoutException,
                    // which the catch below absorbs.
                    await release.Task.WaitAsync(TimeSpan.FromSeconds(20));
                    break;
                default:
                    res.StatusCode = 404;
                    break;
            }

            res.Close();
        }
        catch (Exception)
        {
            // The client went away (abort, time-out); nothing to do.
        }
    }
}
