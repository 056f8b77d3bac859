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
Directory.CreateDirectory(platform.PersistentDataPath);
using var logFile = new FileLogSink(Path.Combine(platform.PersistentDataPath, "kirnavel.log"));
Log.AddSink(logFile);
Log.Info($"Kirnavel starting; data folder {platform.PersistentDataPath}");

int code = await new DesktopSession(options, platform).RunAsync();
Log.Info("Kirnavel stopped.");
return code;
