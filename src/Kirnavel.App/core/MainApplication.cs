using Kirnavel.App.Capture;
using Kirnavel.App.Content;
using Kirnavel.App.I18n;
using Kirnavel.App.Sound;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.Core;

/// <summary>
/// The root of the running system: holds the services, the model and the controllers, runs start-up once when
/// the scene starts, and carries every notification from a sender to each controller in turn.
/// </summary>
public sealed class MainApplication : Component
{
    public const string CAMERA_PERMISSION = "android.permission.CAMERA";

    public MainModel mainModel = null!;
    public BaseController[] controllers = Array.Empty<BaseController>();
    public RemoteService mainRemoteService = null!;
    public LangService mainLangService = null!;
    public RectTransform mainCanvasRect = null!;
    public SoundService mainSoundService = null!;
    public ReplayUtility replayUtility = null!;

    /// <summary>Start-up: runs before the first frame's updates, once every component of the scene exists.</summary>
    protected override void OnStart()
    {
        World.Clock.TargetFrameRate = 60;
        if (!World.Platform.HasUserAuthorizedPermission(CAMERA_PERMISSION))
        {
            World.Platform.RequestUserPermission(CAMERA_PERMISSION);
        }

        mainModel.MainRemoteService = mainRemoteService;
        mainRemoteService.InitService();
        mainRemoteService.LoadAppData();

        mainModel.MainLangService = mainLangService;
        mainLangService.InitService();
        mainModel.CurrentLangsData = mainLangService.GetSupportedLangs();
        var userData = mainModel.CurrentUserData;
        if (!mainModel.CurrentLangsData.ContainsKey(userData.Lang))
        {
            // A hand-edited file or a table that dropped a language must not stop the program.
            Engine.Platform.Log.Warning($"Stored language '{userData.Lang}' has no record in the languages table; using \"en\".");
            userData.Lang = "en";
        }

        mainLangService.ApplyLang(mainModel.CurrentLangsData[userData.Lang]);

        if (userData.CardsLang == null)
        {
            userData.CardsLang = userData.Lang;
        }

        mainModel.MainSoundService = mainSoundService;
        mainSoundService.InitSoundService();
        mainSoundService.SetVolume(userData.Volume);

        mainModel.MainCanvasRect = mainCanvasRect;
        mainModel.ReplayUtility = replayUtility;
        replayUtility.Initialise();

        StartApp();
    }

    public void StartApp()
    {
        foreach (var controller in controllers)
        {
            controller.InitController();
        }
    }

    /// <summary>Synchronous broadcast: each controller in array order, nested broadcasts complete first.</summary>
    public void Notify(string eventName, object target, object[] data)
    {
        for (int i = 0; i < controllers.Length; i++)
        {
            controllers[i].OnNotification(eventName, target, data);
        }
    }
}
