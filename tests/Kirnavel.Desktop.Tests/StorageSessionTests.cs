/*
 * Starts the program once for each way of spoiling its data folder and compares the exit code, the
 * toast and standard error with what that fault should cause. Prepare sets up the fault and
 * returns the folder to use; a short script then goes from home to the settings, applies them and
 * quits. Prepare may take away write permission, so Dispose gives it back before deleting the work
 * folder.
 */
namespace Kirnavel.Desktop.Tests;

/// <summary>The real program on data folders it cannot write: it starts, plays and says why progress is not kept.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class StorageSessionTests : IDisposable
{
    private const string Unusable = "Your progress cannot be saved: the app's data folder cannot be used.";
    private const string ReadOnly = "Your progress cannot be saved: the app may not write to its folder.";

    private readonly string work = Directory.CreateTempSubdirectory("kirnavel-storage-").FullName;

    /// <summary>
    /// A null message means that saving works, so no save error may appear either. The last
    /// argument is true only where the folder itself is unusable, so that no log file can be made
    /// in it.
    /// </summary>
    [Theory]
    [InlineData("data folder is a file", Unusable, true)]
    [InlineData("data folder is read-only", ReadOnly, true)]
    [InlineData("user data is a folder", Unusable, false)]
    [InlineData("log on a full disk", null, false)]
    public void The_program_starts_to_home_and_shows_why_progress_cannot_be_saved(string fault, string? message, bool logFileFails)
    {
        using var server = new CatalogueServer();
        var data = Prepare(fault);
        var script = Path.Combine(work, "script.txt");
        var steps = new List<string> { "expect-screen HomeUI 20", "wait 0.2" };
        if (message != null)
        {
            steps.Add($"expect-text Toast/Text {message}");
        }

        steps.AddRange(new[] { "press SettingsButton", "press ApplyButton", "expect-screen HomeUI", "quit" });
        File.WriteAllLines(script, steps);

        var result = DesktopProcess.Run(new[]
        {
            "--headless", "--data-dir", data, "--catalogue-host", server.Origin, "--no-embedded-server", "--script", script, "--exit-after", "60",
        }, null, TimeSpan.FromSeconds(90), new Dictionary<string, string> { ["LANG"] = "en_GB.UTF-8" },
            expectedErrors: new[] { "Could not save the user data", "The data folder", "The log file" });

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Error}\n{result.Output}");
        // Compares both ways: the error must be there when a message is expected and absent when
        // it is not.
        Assert.Equal(message != null, result.Error.Contains("Could not save the user data", StringComparison.Ordinal));
        Assert.Equal(logFileFails, result.Error.Contains("logging to standard error only", StringComparison.Ordinal));
        if (logFileFails)
        {
            Assert.Contains("Kirnavel stopped.", result.Error); // every line went to standard error, to the end
        }
    }

    private string Prepare(string fault)
    {
        var data = Path.Combine(work, "data");
        switch (fault)
        {
            case "data folder is a file":
                File.WriteAllText(data, "");
                return data;
            case "data folder is read-only":
                Directory.CreateDirectory(data);
                // Read and execute without write lets the program enter and list the folder but
                // create nothing in it.
                File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                return CanWrite(data) ? "/sys/kernel/mm" : data; // root ignores file modes; the kernel's folders it cannot write
            case "user data is a folder":
                // A folder stands where the user data file belongs, so that file cannot be written
                // while the log beside it still can.
                Directory.CreateDirectory(Path.Combine(data, "userData.gd"));
                return data;
            default:
                Directory.CreateDirectory(data);
                // Linux lets /dev/full be opened for writing but fails each write as if the disk
                // were full, so the log opens normally and fails later.
                File.CreateSymbolicLink(Path.Combine(data, "kirnavel.log"), "/dev/full");
                return data;
        }
    }

    private static bool CanWrite(string dir)
    {
        // Tries a real write because the mode bits say nothing about root. Only a refused
        // permission counts as "no"; other errors reach the test.
        try
        {
            File.WriteAllText(Path.Combine(dir, "probe"), "");
            File.Delete(Path.Combine(dir, "probe"));
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        var data = Path.Combine(work, "data");
        // The check skips the case where the data path is a plain file. Entries can be removed
        // from a folder only with write permission on it, so that comes back first.
        if (Directory.Exists(data))
        {
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Directory.Delete(work, recursive: true);
    }
}
