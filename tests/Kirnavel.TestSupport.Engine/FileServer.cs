using System.Collections.Concurrent;
using System.Net;

namespace Kirnavel.TestSupport;

/// <summary>
/// A loopback server of in-memory files whose pace the test controls: a file can be sent slowly, without
/// Content-Length, or held until the test releases it, so a download can be caught in a given step.
/// </summary>
public sealed class FileServer : IDisposable
{
    private readonly ConcurrentDictionary<string, ServedFile> files = new();
    private readonly LoopbackServer server;

    public FileServer() => server = new LoopbackServer(ServeAsync);

    public string Origin => server.Origin;

    public ConcurrentQueue<string> RequestedPaths { get; } = new();

    public ServedFile Add(string path, byte[] content)
    {
        var file = new ServedFile(content);
        files[path] = file;
        return file;
    }

    public string Url(string path) => Origin + path;

    public void Dispose()
    {
        foreach (var f in files.Values)
        {
            f.Release();
        }

        server.Dispose();
    }

    private async Task ServeAsync(HttpListenerContext ctx)
    {
        var path = ctx.Request.Url!.AbsolutePath;
        RequestedPaths.Enqueue(path);
        if (!files.TryGetValue(path, out var file))
        {
            ctx.Response.StatusCode = 404;
            ctx.Response.Close();
            return;
        }

        if (file.SendLength)
        {
            ctx.Response.ContentLength64 = file.Content.Length;
        }
        else
        {
            ctx.Response.SendChunked = true;
        }

        await file.WaitAsync();
        for (int offset = 0; offset < file.Content.Length; offset += file.ChunkBytes)
        {
            if (file.StallAfterBytes is { } stall && offset >= stall)
            {
                // The connection stays open and nothing more comes, as from a server that hung.
                await Task.Delay(Timeout.Infinite, server.Stopping);
            }

            int n = Math.Min(file.ChunkBytes, file.Content.Length - offset);
            await ctx.Response.OutputStream.WriteAsync(file.Content.AsMemory(offset, n));
            await ctx.Response.OutputStream.FlushAsync();
            if (file.ChunkDelay > TimeSpan.Zero)
            {
                await Task.Delay(file.ChunkDelay);
            }
        }

        ctx.Response.Close();
    }

    public sealed class ServedFile
    {
        private TaskCompletionSource gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public ServedFile(byte[] content)
        {
            Content = content;
            gate.SetResult();
        }

        public byte[] Content { get; }

        public bool SendLength { get; set; } = true;

        public int ChunkBytes { get; set; } = 1 << 16;

        public TimeSpan ChunkDelay { get; set; }

        /// <summary>Sends this many bytes (rounded up to a chunk), then nothing more while the connection stays open.</summary>
        public int? StallAfterBytes { get; set; }

        /// <summary>Holds the body back until <see cref="Release"/>.</summary>
        public ServedFile Hold()
        {
            gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return this;
        }

        public void Release() => gate.TrySetResult();

        public ServedFile Slow(int chunkBytes, int delayMs)
        {
            ChunkBytes = chunkBytes;
            ChunkDelay = TimeSpan.FromMilliseconds(delayMs);
            return this;
        }

        internal Task WaitAsync() => gate.Task;
    }
}
