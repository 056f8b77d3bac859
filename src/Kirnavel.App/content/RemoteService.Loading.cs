using System.Collections;
using Kirnavel.App.Core;

namespace Kirnavel.App.Content;

// Opening a product's content bundle and activating its target dataset for play.
public sealed partial class RemoteService
{
    public IEnumerator LoadAssetBundle(ProductData productData)
    {
        yield return null;
        mainApp.Notify(AppNotification.LOAD_ASSETS_COMPLETE, this, new object[] { productData });
    }
}
