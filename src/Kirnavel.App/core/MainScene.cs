using System.Numerics;
using Kirnavel.App.Behaviours;
using Kirnavel.App.Capture;
using Kirnavel.App.Content;
using Kirnavel.App.I18n;
using Kirnavel.App.Play;
using Kirnavel.App.Sound;
using Kirnavel.App.UI;
using Kirnavel.Engine.Audio;
using Kirnavel.Engine.Graphics;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;
using Kirnavel.Engine.UI;

namespace Kirnavel.App.Core;

/// <summary>
/// The application scene, built in code: the root with the model, the services, the two controllers and the
/// interface canvas with its screens. Everything is wired here, as a scene editor would.
/// </summary>
public static class MainScene
{
    public static readonly Vector2 REFERENCE_SIZE = new(1920, 1080);

    public static MainApplication Build(World world, AppSettings settings)
    {
        var root = new SceneObject("MainApplication");
        var app = root.AddComponent<MainApplication>();
        app.mainModel = root.AddComponent<MainModel>();

        var services = Child(root, "Services");
        app.mainRemoteService = services.AddComponent<RemoteService>();
        app.mainRemoteService.PRODUCTS_URL = settings.CatalogueOrigin + "/v2/products/get";
        app.mainRemoteService.DownloadInactivitySeconds = settings.DownloadInactivitySeconds;
        app.mainRemoteService.ProductsJSON = BuiltInResources.LoadText(typeof(MainScene).Assembly, "catalogue.json");
        app.mainLangService = services.AddComponent<LangService>();
        app.mainLangService.LangsTextAsset = BuiltInResources.LoadText(typeof(MainScene).Assembly, "langs.json");
        app.mainSoundService = services.AddComponent<SoundService>();
        var sound = app.mainSoundService;
        sound.ActionsAudioSource = Channel(services, "ActionsAudio");
        sound.StoryAudioSource = Channel(services, "StoryAudio");
        sound.WalkdAudioSource = Channel(services, "WalkAudio");
        sound.BackgroundAudioSource = Channel(services, "BackgroundAudio");
        sound.UIAudioSource = Channel(services, "UIAudio");
        sound.CameraShutterAudioClip = InterfaceSounds.CameraShutter();
        app.replayUtility = services.AddComponent<ReplayUtility>();

        var controllers = Child(root, "Controllers");
        var uiController = controllers.AddComponent<UIController>();
        var gameController = controllers.AddComponent<GameController>();
        app.controllers = new BaseController[] { uiController, gameController };

        // The AR camera sits at the origin; the tracking engine gives it the camera's intrinsics and places the
        // cards' objects relative to it.
        Child(root, "ARCamera").AddComponent<Camera>();
        Child(root, "CameraFocus").AddComponent<CameraFocusController>();
        gameController.ZoomHelper = Child(root, "ZoomHelper").AddComponent<PinchZoomHelper>();
        gameController.MainViewObject = Child(root, "MainViewObject");

        var canvasObject = Child(root, "Canvas");
        // The shorter side is 1080 units, so a portrait window gets a canvas 1080 wide rather than a sliver of one.
        canvasObject.AddComponent<Canvas>().MatchShorterSide = true;
        var canvasRect = canvasObject.AddComponent<RectTransform>();
        canvasRect.SizeDelta = REFERENCE_SIZE;
        app.mainCanvasRect = canvasRect;

        var holder = canvasObject.AddComponent<GameUIView>();
        holder.LoadingUI = Screen<LoadingUIView>(canvasObject, "LoadingUI");
        holder.HomeUI = Screen<HomeUIView>(canvasObject, "HomeUI");
        holder.SettingsUI = Screen<SettingsUIView>(canvasObject, "SettingsUI");
        holder.CameraUI = Screen<CameraUIView>(canvasObject, "CameraUI");
        holder.CameraUI.SceneObject.AddComponent<CameraPictureSwitch>();
        holder.ToastUI = Screen<ToastUI>(canvasObject, "Toast");
        uiController.gameUIView = holder;
        canvasObject.AddComponent<CanvasResizeWatcher>().Screens = holder;

        var sky = ProductArt.Sky();
        LoadingUILayout.Build(holder.LoadingUI, app.mainLangService, sky);
        HomeUILayout.Build(holder.HomeUI, sky, CatalogueSize(app.mainRemoteService.ProductsJSON), settings.StoreUrl, settings.CardArtFolder);
        SettingsUILayout.Build(holder.SettingsUI, app.mainLangService, sky);
        CameraUILayout.Build(holder.CameraUI);
        ToastUILayout.Build(holder.ToastUI);

        world.Add(root);
        return app;
    }

    /// <summary>The scene has one tile per product of the built-in catalogue; the home screen adds tiles if the list grows.</summary>
    private static int CatalogueSize(string catalogueJson) =>
        System.Text.Json.Nodes.JsonNode.Parse(catalogueJson)?["products"] is System.Text.Json.Nodes.JsonArray products ? products.Count : 0;

    private static AudioChannel Channel(SceneObject parent, string name) => Child(parent, name).AddComponent<AudioChannel>();

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.SetParent(parent);
        return child;
    }

    /// <summary>Screens start hidden; the UI controller shows the first one.</summary>
    private static T Screen<T>(SceneObject canvas, string name) where T : BaseUIElement, new()
    {
        var obj = Child(canvas, name);
        obj.AddComponent<RectTransform>();
        var screen = obj.AddComponent<T>();
        obj.SetActive(false);
        return screen;
    }
}
