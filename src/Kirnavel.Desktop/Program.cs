using Kirnavel.Desktop;
using Kirnavel.Engine.Platform;

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(DesktopOptions.USAGE);
    return 2;
}

if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.USAGE);
    return 0;
}

var platform = new SystemPlatform(options.DataDir, launchBrowser: !options.Headless);
try
{
    Directory.CreateDirectory(platform.PersistentDataPath);
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
{
    // The app still runs: the record stays in memory and the user is told that progress cannot be saved.
    Log.Error($"The data folder {platform.PersistentDataPath} cannot be used: {ex.Message}");
}

using var logFile = FileLogSink.TryOpen(Path.Combine(platform.PersistentDataPath, "kirnavel.log"));
if (logFile != null)
{
    Log.AddSink(logFile);
}

Log.Info($"Kirnavel starting; data folder {platform.PersistentDataPath}");

int code = await new DesktopSession(options, platform).RunAsync();
Log.Info("Kirnavel stopped.");
return code;
