/*
 * Puts a thin recording layer over one SystemPlatform, to which the remaining state and calls are
 * delegated. Permission and address requests are noted first and then passed on, so the record
 * stands even if the inner call throws.
 */
using Kirnavel.Engine.Platform;

namespace Kirnavel.TestSupport;

/// <summary>
/// The desktop platform for tests: real folders and locale language, but addresses and permission requests are
/// recorded for the test to read instead of reaching a browser.
/// </summary>
public sealed class RecordingPlatform : IPlatform
{
    private readonly SystemPlatform system;
    private readonly List<string> openedUrls = new();

    public RecordingPlatform(string? dataDir = null, Func<string, string?>? getVariable = null) =>
        system = new SystemPlatform(dataDir, getVariable, launchBrowser: false);

    public string PersistentDataPath => system.PersistentDataPath;

    public string DeviceLanguage
    {
        get => system.DeviceLanguage;
        set => system.DeviceLanguage = value;
    }

    public bool CameraAvailable
    {
        get => system.CameraAvailable;
        set => system.CameraAvailable = value;
    }

    /// <summary>
    /// A live view: addresses opened later appear in a reference already taken.
    /// </summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    public int PermissionRequests { get; private set; }

    public bool QuitRequested => system.QuitRequested;

    public bool HasUserAuthorizedPermission(string permission) => system.HasUserAuthorizedPermission(permission);

    public void RequestUserPermission(string permission)
    {
        // Counts calls, not distinct permissions, so asking twice for the same one gives 2.
        PermissionRequests++;
        system.RequestUserPermission(permission);
    }

    public void OpenUrl(string url)
    {
        // Relative addresses and other schemes are still passed on but leave no entry. AbsoluteUri
        // is the normalised form, so a bare host is listed with a trailing slash.
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            openedUrls.Add(uri.AbsoluteUri);
        }

        system.OpenUrl(url);
    }

    public void Quit() => system.Quit();
}
