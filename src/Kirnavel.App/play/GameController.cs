using Kirnavel.App.Behaviours;
using Kirnavel.App.Content;
using Kirnavel.App.Core;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Scene;

namespace Kirnavel.App.Play;

/// <summary>
/// The controller of AR play: on "StartGame" creates the product's game view from its bundle, activates the cards'
/// dataset and starts the view; on "StopGame" tears both down; forwards the camera screen's play buttons to the view.
/// </summary>
public sealed class GameController : BaseController
{
    public SceneObject MainViewObject = null!;
    public PinchZoomHelper ZoomHelper = null!;
    private BaseGameView? gameView;

    /// <summary>The view of the last start, until the next start (a stopped view has destroyed itself).</summary>
    public BaseGameView? GameView => gameView;

    public override void InitController() => base.InitController();

    public override void OnNotification(string eventName, object target, object[] data)
    {
        if (eventName == AppNotification.START_GAME)
        {
            StartGame((ProductData)data[0]);
        }
        else if (eventName == AppNotification.STOP_GAME)
        {
            StopGame();
        }
        else if (eventName == AppNotification.SELECT_ACTION_BUTTON)
        {
            RunningView()?.DoAction();
        }
        else if (eventName == AppNotification.SELECT_PLAY_STORY_BUTTON)
        {
            RunningView()?.DoPlayStorySound();
        }
        else if (eventName == AppNotification.SELECT_ZOON_BUTTON)
        {
            RunningView()?.DoZoom();
        }
    }

    private void StartGame(ProductData product)
    {
        var template = LoadTemplate(product);
        if (template == null)
        {
            CannotPlay(product);
            return;
        }

        var instance = World.Instantiate(template, MainViewObject);

        // Checked before the dataset is activated: a template without a view must not leave the tracker running.
        var view = instance.GetComponent<BaseGameView>();
        if (view == null)
        {
            Log.Error($"The game template '{product.ProductGamePrefabName}' of '{product.ProductName}' has no game view; nothing to play.");
            instance.Destroy();
            CannotPlay(product);
            return;
        }

        gameView = view;
        remoteService.LoadDataSet(product);
        gameView.ProductName = product.ProductName;
        gameView.ZoomHelper = ZoomHelper;
        gameView.InitView();
        gameView.StartGame();
    }

    private void StopGame()
    {
        remoteService.DestroyActiveDataSet();
        RunningView()?.StopGame();
    }

    private SceneObject? LoadTemplate(ProductData product)
    {
        var bundle = mainApp.mainModel.CurrentAssetBundle;
        if (bundle is not { IsOpen: true })
        {
            Log.Error($"No content bundle is open for '{product.ProductName}'; the game cannot start.");
            return null;
        }

        var name = product.ProductGamePrefabName;
        if (bundle.KindOf(name) != BundleAssetKind.Template)
        {
            Log.Error($"The content bundle of '{product.ProductName}' holds no game template '{name}'.");
            return null;
        }

        var template = bundle.LoadAsset<SceneObject>(name);
        if (template == null)
        {
            Log.Error($"The game template '{name}' of '{product.ProductName}' could not be loaded; nothing to play.");
        }

        return template;
    }

    /// <summary>No camera screen without a game: the interface goes back home and says so.</summary>
    private void CannotPlay(ProductData product) =>
        mainApp.Notify(AppNotification.START_GAME_ERROR, this, new object[] { product });

    /// <summary>The view until it has removed itself: a stop or a button after that reaches nothing.</summary>
    private BaseGameView? RunningView() => gameView is { IsDestroyed: false } view && !view.SceneObject.IsDestroyed ? view : null;
}
