using Kirnavel.Engine.Timing;

namespace Kirnavel.Engine.Platform;

/// <summary>A file on its way into an album in the background; a routine yields it and reads <see cref="Saved"/>.</summary>
public sealed class GalleryWrite : IAsyncOperation
{
    private volatile bool saved;

    private GalleryWrite(Func<bool>? save)
    {
        Task = save == null ? Task.CompletedTask : Task.Run(() => saved = save());
    }

    /// <summary>A write that failed before it began.</summary>
    public static GalleryWrite Failed => new(null);

    /// <summary>Runs <paramref name="save"/> on a worker; it returns whether the file reached the album.</summary>
    public static GalleryWrite Start(Func<bool> save) => new(save);

    public bool IsDone => Task.IsCompleted;

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>True once the file is in the album under its final name; false while running or when it failed.</summary>
    public bool Saved => IsDone && saved;

    /// <summary>The work itself, for a host that must wait for it before the process ends.</summary>
    public Task Task { get; }
}
