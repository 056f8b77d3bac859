using Kirnavel.Engine.Platform;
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
            catch (Exception ex)
            {
                // Opening already turns a damaged file into a logged null; this is whatever slips past, observed all the same.
                Log.Error($"Content bundle '{path}' failed to open: {ex}");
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
