using Kirnavel.Desktop;
using Kirnavel.Engine.Platform;

var command = new DesktopCommand();
var parsed = command.Root.Parse(args);
if (parsed.Errors.Count > 0)
{
    foreach (var error in parsed.Errors)
    {
        Console.Error.WriteLine(error.Message);
    }

    Console.Error.WriteLine("See --help for the options.");
    return 2;
}

if (parsed.Action != null)
{
    // --help or --version: the parser answers and the app does not start.
    return parsed.Invoke();
}

var options = command.Read(parsed);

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

Log.Info($"{AppVersion.Text} starting; data folder {platform.PersistentDataPath}");
using var signals = QuitSignals.Install(platform);

int code = await new DesktopSession(options, platform).RunAsync();
Log.Info("Kirnavel stopped.");
return code;
