using Kirnavel.Engine.Timing;

namespace Kirnavel.Engine.Content;

/// <summary>A bundle being opened in the background. A routine yields it; once done, <see cref="Bundle"/> is the bundle or null.</summary>
public sealed class ContentBundleOpenOperation : IAsyncOperation
{
    private volatile bool done;
    private ContentBundle? bundle;

    internal ContentBundleOpenOperation(string path, Func<ContentBundle?> open)
    {
        Path = path;
        Task.Run(() =>
        {
            try
            {
                bundle = open();
            }
            finally
            {
                done = true;
            }
        });
    }

    public string Path { get; }

    public bool IsDone => done;

    public float Progress => done ? 1f : 0f;

    /// <summary>The opened bundle; null while running and when the file failed to open.</summary>
    public ContentBundle? Bundle => done ? bundle : null;
}
