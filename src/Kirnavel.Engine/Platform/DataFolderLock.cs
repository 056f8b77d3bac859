namespace Kirnavel.Engine.Platform;

/// <summary>
/// The claim of one copy of the app on its data folder: an exclusive lock (flock) on "kirnavel.lock" inside it, held
/// until disposed or until the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "kirnavel.lock";

    private readonly FileStream? stream;

    private DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>
    /// The lock, or null when another copy holds it. A folder that cannot hold the file at all counts as free:
    /// saving there fails on its own and says why.
    /// </summary>
    public static DataFolderLock? TryTake(string dataDir)
    {
        var path = Path.Combine(dataDir, FILE_NAME);
        try
        {
            Directory.CreateDirectory(dataDir);
            // FileShare.None takes an exclusive flock on Unix: a second open, in any process, fails at once.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The data folder {dataDir} cannot be locked ({ex.Message}); going on without the lock.");
            return new DataFolderLock(null);
        }
    }

    public void Dispose() => stream?.Dispose();
}
