namespace Kirnavel.Engine.Platform;

/// <summary>What the system asks of the device: folders, language, permission, browser, quitting.</summary>
public interface IPlatform
{
    /// <summary>The per-application folder for user data and downloaded products.</summary>
    string PersistentDataPath { get; }

    /// <summary>The device's interface language as an English language name ("Polish", "Czech", "Japanese").</summary>
    string DeviceLanguage { get; }

    bool HasUserAuthorizedPermission(string permission);

    /// <summary>Asks for a runtime permission; returns at once, the answer comes later (or never).</summary>
    void RequestUserPermission(string permission);

    void OpenUrl(string url);

    void Quit();

    bool QuitRequested { get; }
}
