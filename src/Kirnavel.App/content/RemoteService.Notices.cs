using System.Text.Json.Nodes;
using Kirnavel.App.I18n;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Web;

namespace Kirnavel.App.Content;

// What went wrong out of the user's sight, for the UI controller to say on screen, and the clean-up of what a
// killed run left behind.
public sealed partial class RemoteService
{
    private readonly Queue<Func<LangItem, string>> notices = new();

    /// <summary>The first storage fault of this run, or None.</summary>
    public StorageFault StorageFault { get; private set; }

    /// <summary>Whether the last <see cref="SaveUserData"/> wrote the file.</summary>
    public bool LastSaveSucceeded { get; private set; } = true;

    /// <summary>The next message for the user, as a text of the language in use when it is shown.</summary>
    public bool TryTakeNotice(out Func<LangItem, string> text) => notices.TryDequeue(out text!);

    internal void AddNotice(Func<LangItem, string> text) => notices.Enqueue(text);

    /// <summary>The user hears about storage once a run: the first fault says why; later ones only go to the log.</summary>
    private void ReportStorageFault(Exception ex)
    {
        if (StorageFault != StorageFault.None)
        {
            return;
        }

        StorageFault = StorageFaults.Classify(ex);
        var fault = StorageFault;
        AddNotice(lang => fault switch
        {
            StorageFault.DiskFull => lang.StorageFullMessage,
            StorageFault.ReadOnly => lang.StorageReadOnlyMessage,
            _ => lang.StorageUnusableMessage,
        });
    }

    /// <summary>
    /// Removes what a run killed in the middle of its work leaves: the user data's temporary files, and part files of
    /// downloads that cannot be resumed (no resume record beside them) or resume records without their part file.
    /// </summary>
    private void RemoveLeftovers()
    {
        if (!Directory.Exists(DataPath))
        {
            return;
        }

        try
        {
            // Only the copy holding the data folder gets here: every temporary record left is of a run that ended.
            foreach (var temp in Directory.EnumerateFiles(DataPath, USER_DATA_FILE_NAME + "*" + UserDataFile.TEMP_SUFFIX).ToList())
            {
                DeleteLeftover(temp);
            }

            // Downloads write only to P/product/datasets/lang/ and P/product/assetbundles/lang/.
            var folders = Directory.EnumerateDirectories(DataPath)
                .SelectMany(product => new[] { Path.Combine(product, "datasets"), Path.Combine(product, "assetbundles") })
                .Where(Directory.Exists)
                .SelectMany(Directory.EnumerateDirectories)
                .ToList();
            foreach (var folder in folders)
            {
                foreach (var part in Directory.EnumerateFiles(folder, "*" + WebRequest.PART_SUFFIX).ToList())
                {
                    if (!WebRequest.CanResume(part))
                    {
                        DeleteLeftover(part);
                        DeleteLeftover(part + WebRequest.RESUME_SUFFIX);
                    }
                }

                foreach (var record in Directory.EnumerateFiles(folder, "*" + WebRequest.PART_SUFFIX + WebRequest.RESUME_SUFFIX).ToList())
                {
                    if (!File.Exists(record[..^WebRequest.RESUME_SUFFIX.Length]))
                    {
                        DeleteLeftover(record);
                    }
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not look for leftover files in {DataPath}: {ex.Message}");
        }
    }

    private static void DeleteLeftover(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
                Log.Info($"Removed the leftover {path}");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the leftover {path}: {ex.Message}");
        }
    }

    /// <summary>
    /// After the catalogue routine failed: the built-in catalogue merged into the list (or, if even that fails, a
    /// list made from it), and a message for the user. The caller brings up the home screen.
    /// </summary>
    internal void RecoverFromFailedCatalogue()
    {
        try
        {
            productsJson = JsonNode.Parse(ProductsJSON)!;
            MergeCatalogue();
        }
        catch (Exception ex)
        {
            Log.Error($"The built-in catalogue could not be merged into the product list either: {ex}");
            Model.CurrentUserData.Products = GetEmptyProducts();
        }

        SaveUserData();
        AddNotice(lang => lang.StartupErrorMessage);
    }
}
