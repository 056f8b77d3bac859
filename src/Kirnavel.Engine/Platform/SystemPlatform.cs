using System.Diagnostics;

namespace Kirnavel.Engine.Platform;

/// <summary>
/// The desktop device: XDG data folder, locale language, the browser through xdg-open. Desktop programs have no
/// runtime permissions, so the camera permission is granted exactly when a camera source exists.
/// </summary>
public sealed class SystemPlatform : IPlatform
{
    public SystemPlatform(string? dataDir = null, Func<string, string?>? getVariable = null, bool launchBrowser = false)
    {
        getVariable ??= Environment.GetEnvironmentVariable;
        PersistentDataPath = Path.GetFullPath(dataDir ?? DefaultDataDir(getVariable));
        DeviceLanguage = LocaleLanguage.FromEnvironment(getVariable);
        LaunchBrowser = launchBrowser;
    }

    public string PersistentDataPath { get; }

    public string DeviceLanguage { get; set; }

    /// <summary>Whether a camera source is available; the host sets it once it knows its camera.</summary>
    public bool CameraAvailable { get; set; } = true;

    /// <summary>Off in tests and headless runs, so addresses are only logged.</summary>
    public bool LaunchBrowser { get; set; }

    // Set from a signal's thread too; read by the main loop each frame.
    private volatile bool quitRequested;

    public bool QuitRequested => quitRequested;

    public static string DefaultDataDir(Func<string, string?> getVariable)
    {
        var xdg = getVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(getVariable("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "kirnavel");
    }

    public bool HasUserAuthorizedPermission(string permission) => CameraAvailable;

    // A desktop asks no one: the answer is whether a camera exists.
    public void RequestUserPermission(string permission)
    {
    }

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Not opening '{url}': only http and https addresses are opened.");
            return;
        }

        Log.Info($"Opening {uri.AbsoluteUri}");
        if (!LaunchBrowser)
        {
            return;
        }

        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"Could not open {uri.AbsoluteUri}: {ex.Message}");
        }
    }

    public void Quit()
    {
        quitRequested = true;
        Log.Info("Quit requested.");
    }
}
