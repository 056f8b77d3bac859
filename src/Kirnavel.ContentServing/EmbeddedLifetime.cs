using Microsoft.Extensions.Hosting;

namespace Kirnavel.ContentServing;

/// <summary>
/// The lifetime of a server hosted inside another program: it leaves Ctrl+C and SIGTERM to that program, which
/// stops the server itself, instead of taking them over as the console lifetime does.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
