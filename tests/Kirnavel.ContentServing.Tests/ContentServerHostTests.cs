/*
 * Starts a ContentServerHost on a loopback port for each test and queries it, covering the
 * catalogue, file and range delivery, path checks and logging. InitializeAsync writes the content
 * file and the secret files before the server starts, and DisposeAsync stops the server before the
 * folder is deleted. Tests that need other start settings run a second host over the same content
 * folder. Ordinary requests go through the shared client, while targets that must arrive unaltered
 * go through RawGet.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Kirnavel.ContentServing;
using Kirnavel.Engine.Platform;

namespace Kirnavel.ContentServing.Tests;

/// <summary>A real server on a loopback port over a temporary content folder, with a secret file just outside it.</summary>
public sealed class ContentServerHostTests : IAsyncLifetime
{
    private const string SECRET = "secret-outside-the-content-folder";
    private readonly TempFolder folder = new();
    private readonly ContentServerHost server = new();
    private readonly HttpClient client = new();
    private byte[] bundle = Array.Empty<byte>();

    /// <summary>
    /// The content lies two levels down, so one step up reaches build/secret.txt and two steps
    /// reach secret.txt. Both files exist, which means a refused climb is not just a missing file.
    /// </summary>
    private string ContentDir => folder.Combine("build", "products");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(folder.Combine("build", "products", "Animals", "assetbundles", "en"));
        // Byte i holds i * 7 cut to eight bits: 10 gives 70, and 37 gives 259, stored as 3.
        // Neighbouring bytes differ, so a range shifted by one would fail the comparison.
        bundle = Enumerable.Range(0, 100_000).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(folder.Combine("build", "products", "Animals", "assetbundles", "en", "Animals"), bundle);
        File.WriteAllText(folder.Combine("build", "secret.txt"), SECRET);
        File.WriteAllText(folder.Combine("secret.txt"), SECRET);
        // Port 0 lets the system pick a free port; the real one is read from Origin afterwards.
        await server.StartAsync("http://127.0.0.1:0", ContentDir);
    }

    public async Task DisposeAsync()
    {
        await server.StopAsync();
        client.Dispose();
        folder.Dispose();
    }

    [Fact]
    public async Task The_catalogue_points_every_address_at_this_server_keeping_the_paths()
    {
        Assert.Matches(@"^http://127\.0\.0\.1:\d+$", server.Origin);
        // The last two characters are ":0" only if the requested port was reported in place of the
        // real one. A port such as 8080 ends in "80" and passes.
        Assert.DoesNotContain(":0", server.Origin[^2..]);
        var json = JsonNode.Parse(await client.GetStringAsync(server.Origin + "/v2/products/get"))!;
        var products = json["products"]!.AsArray();
        // The content folder holds Animals alone, so the twelve products come from the built-in
        // catalogue and are listed whether or not their files are present.
        Assert.Equal(12, products.Count);
        var animals = products.Single(p => (string?)p!["product_name"] == "Animals")!;
        Assert.Equal(server.Origin + "/content/Animals/datasets/cz/AnimalCards.xml", (string?)animals["datasets"]!["cz"]!["dataset_xml_url"]);
        Assert.Equal(server.Origin + "/content/Animals/assetbundles/en/Animals", (string?)animals["assetbundles"]!["en"]!["assetbundle_android_url"]);
        Assert.Equal("built-in", server.CatalogueSource);
    }

    [Fact]
    public async Task A_catalogue_beside_the_content_folder_is_served_instead_with_its_origin_rewritten()
    {
        // The file goes into the parent of the content folder and its path is not passed to
        // StartAsync, so the host has to find it. The shared server started before the file
        // existed, hence a second host.
        string catalogue = folder.Combine("build", "catalogue.json");
        File.WriteAllText(catalogue, """{"products":[{"product_name":"X","note":"http is not an address","datasets":{"en":{"dataset_xml_url":"https://cdn.example.org:8443/content/X/datasets/en/D.xml?v=2"}}}]}""");
        await using var other = new ContentServerHost();
        await other.StartAsync("http://127.0.0.1:0", ContentDir);

        var json = JsonNode.Parse(await client.GetStringAsync(other.Origin + "/v2/products/get"))!;

        Assert.Equal(catalogue, other.CatalogueSource);
        // Scheme, host and port 8443 are replaced, while the path and the query v=2 stay.
        Assert.Equal(other.Origin + "/content/X/datasets/en/D.xml?v=2", (string?)json["products"]![0]!["datasets"]!["en"]!["dataset_xml_url"]);
        // The note begins with "http" too, so a rewrite that went by that prefix alone would
        // damage it.
        Assert.Equal("http is not an address", (string?)json["products"]![0]!["note"]);
    }

    [Fact]
    public async Task Files_come_with_their_length_and_ranges_are_answered()
    {
        using var response = await client.GetAsync(server.Origin + "/content/Animals/assetbundles/en/Animals");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(bundle.Length, response.Content.Headers.ContentLength);
        Assert.Equal(bundle, await response.Content.ReadAsByteArrayAsync());

        using var ranged = new HttpRequestMessage(HttpMethod.Get, server.Origin + "/content/Animals/assetbundles/en/Animals");
        // A range header includes both ends, so 10 to 19 is ten bytes, the same ten as the C#
        // range 10..20, which leaves out its end.
        ranged.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(10, 19);
        using var part = await client.SendAsync(ranged);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(bundle[10..20], await part.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Each_request_writes_one_log_line()
    {
        var sink = new CollectingSink();
        // Log is static, so the sink can also receive lines from elsewhere. The unusual file name
        // picks out this request, and the sink is removed even if the request fails.
        Log.AddSink(sink);
        try
        {
            using var response = await client.GetAsync(server.Origin + "/content/Animals/assetbundles/en/log-probe-7f3a");
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        var line = Assert.Single(sink.Lines, l => l.Contains("log-probe-7f3a"));
        Assert.Contains("GET", line);
        Assert.Contains("404", line);
    }

    /// <summary>
    /// With null the addresses must use the host's own origin, otherwise the configured one.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("https://cards.example.org")]
    public async Task The_catalogue_points_at_the_configured_origin_whatever_Host_header_a_client_sends(string? publicOrigin)
    {
        await using var other = new ContentServerHost();
        await other.StartAsync("http://127.0.0.1:0", ContentDir, publicOrigin: publicOrigin);
        using var request = new HttpRequestMessage(HttpMethod.Get, other.Origin + "/v2/products/get");
        // Only the header changes; the connection still goes to the host's real address. A
        // catalogue built from the header would show this name.
        request.Headers.Host = "evil.example";

        using var response = await client.SendAsync(request);
        var json = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;

        string expected = publicOrigin ?? other.Origin;
        Assert.Equal(expected, other.PublicOrigin);
        var urls = json["products"]!.AsArray().SelectMany(p => p!["assetbundles"]!.AsObject().Select(b => (string?)b.Value!["assetbundle_android_url"])).ToList();
        // Assert.All passes on an empty list, so the list is first shown to hold something.
        Assert.NotEmpty(urls);
        Assert.All(urls, u => Assert.StartsWith(expected + "/content/", u));
        Assert.DoesNotContain("evil.example", json.ToJsonString());
    }

    /// <summary>
    /// The rows lack a scheme, use a scheme other than HTTP, and add a path after the host.
    /// </summary>
    [Theory]
    [InlineData("cards.example.org")]
    [InlineData("ftp://cards.example.org")]
    [InlineData("https://cards.example.org/base")]
    public async Task A_public_origin_that_is_not_an_origin_is_refused(string publicOrigin)
    {
        await using var other = new ContentServerHost();
        await Assert.ThrowsAsync<ArgumentException>(() => other.StartAsync("http://127.0.0.1:0", ContentDir, publicOrigin: publicOrigin));
        Assert.False(other.IsRunning);
    }

    // Sent byte for byte over a socket: an HTTP client would tidy the dot segments away before they left it.
    [Theory]
    [InlineData("/content/../secret.txt")]
    [InlineData("/content/../../secret.txt")]
    [InlineData("/content/%2e%2e/secret.txt")]
    [InlineData("/content/%2E%2E/%2e%2e/secret.txt")]
    [InlineData("/content/..%2fsecret.txt")]
    [InlineData("/content/%2e%2e%2fsecret.txt")]
    [InlineData("/content/%2e%2e%5csecret.txt")]
    [InlineData("/content/..%5c..%5csecret.txt")]
    [InlineData("/content/%252e%252e/secret.txt")]
    [InlineData("/content/Animals/../../secret.txt")]
    [InlineData("/content/Animals/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/content//secret.txt")]
    [InlineData("/content/")]
    [InlineData("/content/Animals/assetbundles/en/Missing")]
    public async Task Nothing_outside_the_content_folder_or_missing_is_served(string target)
    {
        var (status, body) = await RawGet(target);
        // Either status will do, as a target may be refused as malformed or as not found.
        Assert.True(status is 400 or 404, $"{target}: status {status}");
        Assert.DoesNotContain(SECRET, body);
    }

    /// <summary>
    /// A link is refused for being a link, even when it leads to a file inside the content folder.
    /// </summary>
    [Theory]
    [InlineData("a link to a file outside")]
    [InlineData("a link to a folder outside")]
    [InlineData("a link to a file inside")]
    [InlineData("a named pipe")]
    public async Task Only_regular_files_reached_through_real_folders_are_served(string what)
    {
        var en = folder.Combine("build", "products", "Animals", "assetbundles", "en");
        string target = what switch
        {
            "a link to a file outside" => Link(Path.Combine(en, "passwd"), "/etc/passwd", "/content/Animals/assetbundles/en/passwd"),
            "a link to a folder outside" => Link(Path.Combine(en, "etc"), "/etc", "/content/Animals/assetbundles/en/etc/passwd"),
            "a link to a file inside" => Link(Path.Combine(en, "Again"), Path.Combine(en, "Animals"), "/content/Animals/assetbundles/en/Again"),
            _ => Fifo(Path.Combine(en, "pipe")),
        };

        // Opening a pipe that has no writer can block for good, so the time limit turns a hanging
        // server into a failed test.
        var (status, body) = await RawGet(target).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(404, status);
        // The account file that both outside links lead to normally has a line starting with
        // "root:", so that text would show that it was served.
        Assert.DoesNotContain("root:", body);
    }

    private static string Link(string path, string to, string target)
    {
        File.CreateSymbolicLink(path, to);
        return target;
    }

    private static string Fifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", new[] { path })!;
        // The pipe must exist before it is requested, or the 404 would only mean that nothing is
        // there.
        mkfifo.WaitForExit();
        return "/content/Animals/assetbundles/en/pipe";
    }

    [Fact]
    public async Task If_Range_gets_a_part_only_for_the_files_own_validator()
    {
        var url = server.Origin + "/content/Animals/assetbundles/en/Animals";
        using var head = await client.GetAsync(url);
        var etag = head.Headers.ETag;
        Assert.NotNull(etag);
        // If-Range needs a strong validator; with a weak tag the server could not answer the
        // matching case below with a part.
        Assert.False(etag!.IsWeak);

        async Task<(HttpStatusCode Status, int Length)> Ranged(string? ifRange)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(10, 19);
            if (ifRange != null)
            {
                // Adding the header without validation lets one string parameter carry either a
                // tag or a date.
                request.Headers.TryAddWithoutValidation("If-Range", ifRange);
            }

            using var response = await client.SendAsync(request);
            return (response.StatusCode, (await response.Content.ReadAsByteArrayAsync()).Length);
        }

        Assert.Equal((HttpStatusCode.PartialContent, 10), await Ranged(etag.Tag));
        Assert.Equal((HttpStatusCode.OK, bundle.Length), await Ranged("\"another-version\""));
        // The file was written moments ago, so this old date cannot be its modification time and
        // the whole file is due.
        Assert.Equal((HttpStatusCode.OK, bundle.Length), await Ranged("Wed, 21 Oct 2015 07:28:00 GMT"));
    }

    [Theory]
    [InlineData("items=0-5")]
    [InlineData("pages=1-2")]
    public async Task A_range_in_another_unit_than_bytes_is_ignored_and_the_whole_file_sent(string range)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, server.Origin + "/content/Animals/assetbundles/en/Animals");
        request.Headers.TryAddWithoutValidation("Range", range);

        using var response = await client.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(bundle, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_flood_of_requests_reaches_the_log_at_a_bounded_rate_with_the_rest_counted()
    {
        var sink = new CollectingSink();
        Log.AddSink(sink);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            await Task.WhenAll(Enumerable.Range(0, 300).Select(_ => client.GetAsync(server.Origin + "/content/flood-probe-9c1d")));
            // Waiting for more than a second gets past the per-second limit, and the request after
            // it gives the log a line that can carry the count of those left out.
            await Task.Delay(1100);
            await client.GetAsync(server.Origin + "/content/after-the-flood");
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        var lines = sink.Lines.Where(l => l.Contains("flood-probe-9c1d", StringComparison.Ordinal) || l.Contains("after-the-flood", StringComparison.Ordinal)).ToList();
        var flood = lines.Where(l => l.Contains("flood-probe-9c1d", StringComparison.Ordinal)).ToList();
        // Elapsed time is rounded up, so 1.3 seconds allows twice the per-second limit. The clock
        // starts before the first request, which keeps the bound from being too tight.
        int seconds = (int)Math.Ceiling(clock.Elapsed.TotalSeconds);
        Assert.InRange(flood.Count, 1, seconds * ContentServerHost.LOGGED_REQUESTS_PER_SECOND);
        // Adds up the numbers in the "not logged" notes. If 20 flood lines were written, the notes
        // would have to total 280.
        long counted = lines.Select(l => System.Text.RegularExpressions.Regex.Match(l, @"\((\d+) requests before it not logged\)"))
            .Where(m => m.Success).Sum(m => long.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(300, flood.Count + counted); // every request is in the log, as a line or in a count
    }

    private async Task<(int Status, string Body)> RawGet(string target)
    {
        var uri = new Uri(server.Origin);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        using var stream = tcp.GetStream();
        // "Connection: close" makes the server end the stream after its answer; without it
        // ReadToEndAsync would go on waiting on an open connection.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: {uri.Authority}\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        string response = await reader.ReadToEndAsync();
        // The status is the second word of the answer, 404 in "HTTP/1.1 404 Not Found". The text
        // returned as the body is the whole response, headers included.
        int status = int.Parse(response.Split(' ')[1]);
        return (status, response);
    }

    /// <summary>
    /// Lines can be written on server threads while a test reads them, so both sides take the same
    /// lock and readers get a copy that later writes cannot disturb.
    /// </summary>
    private sealed class CollectingSink : ILogSink
    {
        private readonly List<string> lines = new();

        public IReadOnlyList<string> Lines
        {
            get
            {
                lock (lines)
                {
                    return lines.ToList();
                }
            }
        }

        public void Write(LogLevel level, string message)
        {
            lock (lines)
            {
                lines.Add(message);
            }
        }
    }
}
