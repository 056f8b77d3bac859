using System.Collections;
using Kirnavel.App.Core;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Platform;
using Kirnavel.Tracking.DataSets;
using Kirnavel.Tracking.Tracker;

namespace Kirnavel.App.Content;

// Opening a product's content bundle and activating its target dataset for play.
public sealed partial class RemoteService
{
    private DataSet? currentDataSet;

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

    public void LoadDataSet(ProductData productData)
    {
        var objectTracker = World.GetService<ObjectTracker>();
        if (objectTracker == null)
        {
            Log.Error("No tracking engine is running; the cards cannot be recognised.");
            return;
        }

        currentDataSet = objectTracker.CreateDataSet();
        var cardsLang = Model.CurrentUserData.CardsLang;
        if (!PathSegment.IsPlain(productData.ProductName) || !PathSegment.IsPlain(productData.DataSetName) || !PathSegment.IsPlain(cardsLang))
        {
            return;
        }

        if (!currentDataSet.Load(DataSetPath(productData, ".xml")))
        {
            return;
        }

        objectTracker.Stop();
        if (!objectTracker.ActivateDataSet(currentDataSet))
        {
            Log.Error("Failed to Activate DataSet:");
        }

        if (!objectTracker.Start())
        {
            Log.Error("Tracker Failed to Start.");
        }
    }

    public void DestroyActiveDataSet()
    {
        var objectTracker = World.GetService<ObjectTracker>();
        if (objectTracker == null || currentDataSet == null)
        {
            return;
        }

        objectTracker.Stop();
        objectTracker.DeactivateDataSet(currentDataSet);
        objectTracker.DestroyDataSet(currentDataSet, false);
    }
}
