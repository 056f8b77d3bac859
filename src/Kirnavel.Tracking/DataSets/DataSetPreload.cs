using Kirnavel.Engine.Timing;

namespace Kirnavel.Tracking.DataSets;

/// <summary>
/// Reads a dataset's files in the background ahead of <see cref="DataSet.Load"/>, so that loading it on the main
/// thread takes no time: the loading screen starts the read, the game's start takes the result. One read is kept at a
/// time; a result is taken once, and only while both files are as they were when the read started.
/// </summary>
public static class DataSetPreload
{
    private static readonly object Gate = new();
    private static Entry? current;

    /// <summary>Starts reading the dataset of this .xml path (and the .dat beside it); a routine may yield the returned work.</summary>
    public static IAsyncOperation Start(string absoluteXmlPath)
    {
        var stamp = Stamp(absoluteXmlPath);
        var work = new BackgroundWork<(IReadOnlyList<ImageTarget>? Targets, string Error)>("reading the dataset " + absoluteXmlPath, () =>
        {
            var targets = DataSetReader.TryRead(absoluteXmlPath, out var error);
            return (targets, error);
        });
        lock (Gate)
        {
            current = new Entry(absoluteXmlPath, stamp, work);
        }

        return work;
    }

    /// <summary>The finished read of this path, if there is one for the files as they are now; it is handed out only once.</summary>
    internal static bool TryTake(string absoluteXmlPath, out IReadOnlyList<ImageTarget>? targets, out string error)
    {
        targets = null;
        error = "";
        Entry? entry;
        lock (Gate)
        {
            entry = current;
            if (entry == null || entry.Path != absoluteXmlPath || !entry.Work.IsDone)
            {
                return false;
            }

            current = null;
        }

        if (entry.Work.Failure != null || entry.Stamp != Stamp(absoluteXmlPath))
        {
            return false;
        }

        (targets, error) = entry.Work.Result;
        return true;
    }

    private static string Stamp(string xmlPath)
    {
        static string Of(string path)
        {
            var info = new FileInfo(path);
            return info.Exists ? $"{info.Length}@{info.LastWriteTimeUtc.Ticks}" : "missing";
        }

        try
        {
            return Of(xmlPath) + "|" + Of(Path.ChangeExtension(xmlPath, ".dat"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "unreadable";
        }
    }

    private sealed record Entry(string Path, string Stamp, BackgroundWork<(IReadOnlyList<ImageTarget>? Targets, string Error)> Work);
}
