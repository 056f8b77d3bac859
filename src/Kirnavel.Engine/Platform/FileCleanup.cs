namespace Kirnavel.Engine.Platform;

/// <summary>Removing a file that is no longer wanted, where failing to do so must not stop anything.</summary>
public static class FileCleanup
{
    /// <summary>Deletes the file if it is there; true when it is gone. A refusal is logged as a warning, never thrown.</summary>
    public static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (DirectoryNotFoundException)
        {
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove {path}: {ex.Message}");
            return false;
        }
    }
}
