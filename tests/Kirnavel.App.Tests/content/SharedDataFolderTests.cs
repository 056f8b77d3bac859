/*
 * Runs two app harnesses on one temporary data folder and checks that the later one becomes
 * read-only while the earlier one is alive, and that the folder is free again once the earlier one
 * is disposed. The order of creation decides who owns the folder, so the first harness must be
 * started before the second is built. xUnit makes a new instance for each test, so every test has
 * its own folder, deleted after its harnesses are gone.
 */
using Kirnavel.App.Content;
using Kirnavel.App.Core;
using Kirnavel.App.Tests.Support;

namespace Kirnavel.App.Tests.Content;

/// <summary>Two copies of the app on one data folder: the first keeps it, the second reads it and writes nothing.</summary>
public sealed class SharedDataFolderTests : IDisposable
{
    private const string SECOND_COPY = "Kirnavel is already open with the same data. Changes made in this window are not saved.";

    private readonly string dir = Directory.CreateTempSubdirectory("kv-shared-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_second_copy_says_so_saves_nothing_downloads_nothing_and_leaves_the_first_copys_files_alone()
    {
        using var first = new AppHarness(dataDir: dir).StartHome();
        // The first copy saves 0.5 and the second later tries 0.1, so the volume in the file tells
        // whose save reached it.
        first.Model.CurrentUserData.Volume = 0.5f;
        first.Model.MainRemoteService.SaveUserData();
        // A download of the first copy in flight: its part file and resume record must outlive the second copy's start.
        var bundles = Path.Combine(dir, "Bears", "assetbundles", "en");
        Directory.CreateDirectory(bundles);
        File.WriteAllBytes(Path.Combine(bundles, "Bears.part"), new byte[100]);
        // Taken after the first copy's save and before the second copy exists, so any difference
        // later is the second copy's doing.
        var before = File.ReadAllBytes(first.UserDataPath);

        using var second = new AppHarness(dataDir: dir);
        // Attached before StartHome so that a toast shown during start-up is caught.
        var toasts = ToastWatcher.AddTo(second.World);
        second.StartHome();
        second.Step(5);
        var remote = second.Model.MainRemoteService;
        second.Model.CurrentUserData.Volume = 0.1f;
        remote.SaveUserData();
        var product = second.Model.CurrentUserData.Products[0];
        // Drops what start-up recorded, so the DownloadProductError checked below belongs to this
        // request.
        second.Recorder.Received.Clear();
        second.App.Notify(AppNotification.DOWNLOAD_PRODUCT_START, this, new object[] { product });
        second.Step(300);

        Assert.False(first.Model.MainRemoteService.IsReadOnly);
        Assert.True(remote.IsReadOnly);
        Assert.Equal(0.5f, UserDataFile.Load(first.UserDataPath).Volume);
        Assert.Equal(before, File.ReadAllBytes(first.UserDataPath));
        Assert.True(File.Exists(Path.Combine(bundles, "Bears.part")));
        Assert.Contains("DownloadProductError", second.Recorder.Names);
        // No folder may appear for the refused product. This needs the first product to be one
        // other than Bears, whose folder the test made itself.
        Assert.False(Directory.Exists(Path.Combine(dir, product.ProductName)));
        // Only the first two toasts are compared; any later ones do not matter here.
        Assert.Equal(new[] { SECOND_COPY, SECOND_COPY }, toasts.Shown.Take(2));
    }

    [Fact]
    public void Once_the_first_copy_has_ended_the_next_one_has_the_folder()
    {
        // The block ends the first harness before the next is built; a using declaration would
        // keep both alive to the end of the test.
        using (var first = new AppHarness(dataDir: dir).StartHome())
        {
            Assert.False(first.Model.MainRemoteService.IsReadOnly);
        }

        using var next = new AppHarness(dataDir: dir).StartHome();
        Assert.False(next.Model.MainRemoteService.IsReadOnly);
    }

    [Fact]
    public void Each_process_saves_the_record_through_a_temporary_file_of_its_own()
    {
        var path = Path.Combine(dir, "userData.gd");
        // With process id 42 the name is "userData.gd.42.tmp", so two processes saving to one path
        // do not write into the same temporary file.
        Assert.Equal(path + "." + Environment.ProcessId + ".tmp", UserDataFile.TempPath(path));
    }
}
