namespace Kirnavel.App.Core;

/// <summary>The names of the notifications on the application bus. Receivers compare the strings.</summary>
public static class AppNotification
{
    public static readonly string SELECT_HOME = "SelectHome";
    public static readonly string SELECT_SETTINGS = "SelectSettings";
    public static readonly string SELECT_PLAY = "SelectPlay";
    public static readonly string LOAD_ASSETS_COMPLETE = "LoadAssetsComplete";
    public static readonly string DOWNLOAD_PRODUCT_START = "DownloadProductStart";
    public static readonly string DOWNLOAD_PRODUCT_PROGRESS = "DownloadProductProgress";
    public static readonly string DOWNLOAD_PRODUCT_COMPLETE = "DownloadProductComplete";
    public static readonly string DOWNLOAD_PRODUCT_ERROR = "DownloadProductError";
    public static readonly string DELETE_PRODUCT_BUNDLE = "DeleteProductBundle";
    public static readonly string START_GAME = "StartGame";
    public static readonly string STOP_GAME = "StopGame";
    public static readonly string UPDATE_PLAY_STORY_BUTTON_STATE = "UpdatePlayStoryButtonState";
    public static readonly string SELECT_ACTION_BUTTON = "SelectActionButton";
    public static readonly string SELECT_PLAY_STORY_BUTTON = "SelectPlayStoryButton";

    // The constant's name has a typo that callers rely on; its value is the real event name.
    public static readonly string SELECT_ZOON_BUTTON = "SelectZoomButton";
    /// <summary>The game could not start (data[0] the product): the UI goes back home with a message.</summary>
    public static readonly string START_GAME_ERROR = "StartGameError";
    public static readonly string SELECT_START_RECORD_VIDEO_BUTTON = "SelectStartRecordVideoButton";
    public static readonly string SELECT_STOP_RECORD_VIDEO_BUTTON = "SelectStopRecordVideoButton";
}
