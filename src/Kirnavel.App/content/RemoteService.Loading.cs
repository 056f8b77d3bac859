using System.Collections;
using Kirnavel.App.Core;
using Kirnavel.Engine.Content;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Timing;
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
            // Decoding and reading happen in the background while the loading screen shows, so the game starts without a stall.
            var opening = ContentBundle.OpenAsync(path, ContentTypes.Registry, decodeAll: true);
            var reading = PreloadDataSet(productData);
            yield return opening;
            if (reading != null)
            {
                yield return reading;
            }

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

    /// <summary>Starts reading the product's dataset for <see cref="LoadDataSet"/>; null when its names are not plain folder names.</summary>
    private IAsyncOperation? PreloadDataSet(ProductData productData)
    {
        var cardsLang = Model.CurrentUserData.CardsLang;
        if (!PathSegment.IsPlain(productData.ProductName) || !PathSegment.IsPlain(productData.DataSetName) || !PathSegment.IsPlain(cardsLang))
        {
            return null;
        }

        return DataSetPreload.Start(DataSetPath(productData, ".xml"));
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
