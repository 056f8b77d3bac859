/*
 * Breaks the data folder with real Linux file system objects and checks that the app still reaches
 * home with its record in memory and shows the fitting message once. Prepare sets up a fault
 * before the harness is built and returns the data folder to use. The full disk is the exception:
 * Prepare only makes the folder, and MakeDiskFull plants the fault once the app is past its start.
 * Toast watchers are attached before StartHome, so messages shown on the way home are counted.
 */
using Kirnavel.App.Content;
using Kirnavel.App.Core;
using Kirnavel.App.Tests.Support;
using Kirnavel.Engine.Platform;

namespace Kirnavel.App.Tests.Content;

/// <summary>Disks and folders that refuse the user data: the app still plays and says once why progress is not kept.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class StorageFaultTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kv-storage-").FullName;

    public void Dispose()
    {
        // A folder without write permission would not let its entries be deleted, so the modes are
        // restored first. The kernel folder ReadOnlyFolder may return lies outside root and is not
        // touched.
        foreach (var dir in Directory.GetDirectories(root, "*", SearchOption.AllDirectories))
        {
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Directory.Delete(root, true);
    }

    /// <summary>
    /// Pairs of the fault name, which Prepare switches on, and the expected toast, in German
    /// because the test runs with a German locale. The first two faults share one message.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "user data is a folder", "Der Fortschritt kann nicht gespeichert werden: Der Datenordner der App ist nicht nutzbar." },
        { "data folder is a file", "Der Fortschritt kann nicht gespeichert werden: Der Datenordner der App ist nicht nutzbar." },
        { "disk is full", "Der Fortschritt kann nicht gespeichert werden: Der Speicher ist voll." },
        { "data folder is read-only", "Der Fortschritt kann nicht gespeichert werden: Die App darf nicht in ihren Ordner schreiben." },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_app_reaches_home_keeps_the_record_in_memory_and_says_once_why_progress_is_not_saved(string fault, string message)
    {
        using var log = new LogCapture();
        using var app = new AppHarness(deviceLocale: "de_DE.UTF-8", dataDir: Prepare(fault)).ExpectError("Could not save the user data");
        var toasts = ToastWatcher.AddTo(app.World);
        app.Step();
        if (fault == "disk is full")
        {
            // Armed after start-up, which removes a stale temporary file: the catalogue merge's save meets it.
            MakeDiskFull(app.DataDir);
        }

        app.StartHome();
        app.Step(30);
        if (fault == "disk is full")
        {
            // A failed save is expected to leave no temporary file, as checked below, so the link
            // has to be planted again for the next save to fail as well.
            MakeDiskFull(app.DataDir);
        }

        app.Model.MainRemoteService.SaveUserData(); // a later save fails again but is not said again
        // Gives a second toast time to show up, which would then break the comparison with a
        // single message.
        app.Step(200);

        Assert.Equal("de", app.Model.CurrentUserData.Lang);
        Assert.Equal(12, app.Model.CurrentUserData.Products.Length);
        Assert.Equal(new[] { message }, toasts.Shown);
        Assert.True(log.Contains("Could not save the user data"), string.Join("\n", log.Messages));
        Assert.False(app.Model.MainRemoteService.LastSaveSucceeded);
        // With "data folder is a file" there is no directory to list, and GetFiles would throw.
        if (Directory.Exists(app.DataDir))
        {
            Assert.DoesNotContain(Directory.GetFiles(app.DataDir), f => f.EndsWith(UserDataFile.TEMP_SUFFIX, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Apply_with_a_failing_save_applies_the_settings_in_memory_and_returns_home_with_the_message()
    {
        using var app = new AppHarness(dataDir: Path.Combine(root, "data"));
        var toasts = ToastWatcher.AddTo(app.World);
        app.StartHome();
        // Planted only after StartHome, so the record with "en" is already on disk for the last
        // check to find.
        MakeDiskFull(app.DataDir);
        app.ExpectError("Could not save the user data");

        app.App.Notify(AppNotification.SELECT_SETTINGS, this, Array.Empty<object>());
        app.Step();
        var settings = app.Screens.SettingsUI;
        // One step to the right goes from "en" to "ru", and one click of -1 takes the volume from
        // 1 to 0.9; nothing is applied before OnApplyBottonSelect.
        settings.OnLangChangeBottonCange((int)Kirnavel.App.UI.ArrorDirection.Right);
        settings.OnVolumeButtonClick(-1);
        settings.OnApplyBottonSelect();
        app.Step(10);

        Assert.True(app.OnHome);
        Assert.Equal(("ru", 0.9f), (app.Model.CurrentUserData.Lang, app.Model.CurrentUserData.Volume));
        // The sound that is playing must follow the new volume even though saving it failed.
        Assert.Equal(0.9f, app.Model.MainSoundService.BackgroundAudioSource.Volume, 3);
        // The message is in Russian, so the new language already holds when the text is chosen.
        Assert.Equal(new[] { "Прогресс не может быть сохранён: диск заполнен." }, toasts.Shown);
        Assert.Equal("en", UserDataFile.Load(app.UserDataPath).Lang); // the file keeps the last record that was written
    }

    /// <summary>
    /// Returns the data folder for a fault named in Faults; a name without a case of its own gets
    /// the read-only folder.
    /// </summary>
    private string Prepare(string fault)
    {
        var dir = Path.Combine(root, "data");
        switch (fault)
        {
            case "user data is a folder":
                // A directory with the record's name can neither be read nor replaced as a file.
                Directory.CreateDirectory(Path.Combine(dir, "userData.gd"));
                return dir;
            case "data folder is a file":
                // The data folder's own path becomes a file, so nothing can be created beneath it.
                File.WriteAllText(dir, "not a folder");
                return dir;
            case "disk is full":
                Directory.CreateDirectory(dir);
                return dir;
            default:
                return ReadOnlyFolder(dir);
        }
    }

    /// <summary>Every write of the record goes to a device that is always full.</summary>
    private static void MakeDiskFull(string dir)
    {
        // The temporary name contains the process id, so the link is met only because the harness
        // runs in this same process.
        var temp = UserDataFile.TempPath(Path.Combine(dir, "userData.gd"));
        // The old entry has to go first, since a link cannot be created over an existing name;
        // deleting a name that is not there does no harm.
        File.Delete(temp);
        File.CreateSymbolicLink(temp, "/dev/full");
    }

    /// <summary>A folder this process may not write to. Root ignores file modes, so then a folder of the kernel's is taken.</summary>
    private static string ReadOnlyFolder(string dir)
    {
        Directory.CreateDirectory(dir);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            // Tests whether the mode takes effect: a refused write means the folder serves its
            // purpose, while a successful one means the modes are ignored and another folder is
            // needed.
            File.WriteAllText(Path.Combine(dir, "probe"), "");
        }
        catch (UnauthorizedAccessException)
        {
            return dir;
        }

        return "/sys/kernel/mm";
    }
}
