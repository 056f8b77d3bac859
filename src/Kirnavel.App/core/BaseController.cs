/*
 * Gives controllers the model's services at start-up and an empty notification handler to
 * override.
 */
using Kirnavel.App.Content;
using Kirnavel.App.I18n;

namespace Kirnavel.App.Core;

/// <summary>Base of the two controllers, the only receivers of notifications.</summary>
public abstract class BaseController : BaseElement
{
    protected RemoteService remoteService = null!;
    protected LangService langService = null!;

    /// <summary>
    /// MainApplication must fill the model first, or both fields stay null.
    /// </summary>
    public virtual void InitController()
    {
        remoteService = mainApp.mainModel.MainRemoteService;
        langService = mainApp.mainModel.MainLangService;
    }

    /// <summary>
    /// An exception here ends the broadcast before later controllers.
    /// </summary>
    public virtual void OnNotification(string eventName, object target, object[] data)
    {
    }
}
