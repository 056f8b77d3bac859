namespace Kirnavel.Engine.Platform;

/// <summary>Removing a file that is no longer wanted, where failing to do so must not stop anything.</summary>
public static class FileCleanup
{
    /// <summary>Deletes the file if it is there; a refusal is logged as a warning, never thrown.</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove {path}: {ex.Message}");
        }
    }
}
