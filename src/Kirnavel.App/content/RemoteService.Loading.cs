using System.Collections;
using Kirnavel.App.Core;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Platform;

namespace Kirnavel.App.Content;

// Opening a product's content bundle and activating its target dataset for play.
public sealed partial class RemoteService
{
    public IEnumerator LoadAssetBundle(ProductData productData)
    {
        if (Model.CurrentAssetBundle is { IsOpen: true } previous)
        {
            previous.Unload(true);
        }

        Model.CurrentAssetBundle = null;
        var lang = Model.CurrentUserData.Lang;
        if (PathSegment.IsPlain(productData.ProductName) && PathSegment.IsPlain(lang))
        {
            var path = BundlePath(productData, lang);
            var opening = ContentBundle.OpenAsync(path, ContentTypes.Registry);
            yield return opening;
            Model.CurrentAssetBundle = opening.Bundle;
            if (opening.Bundle == null)
            {
                Log.Error($"The content bundle of '{productData.ProductName}' could not be opened: {path}");
            }
        }
        else
        {
            Log.Error($"Not opening '{productData.ProductName}': its name or the language code is not a plain folder name.");
        }

        mainApp.Notify(AppNotification.LOAD_ASSETS_COMPLETE, this, new object[] { productData });
    }
}
