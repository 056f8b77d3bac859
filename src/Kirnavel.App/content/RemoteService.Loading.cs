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
            // The game view's template and what it refers to decode in the background while the loading screen shows, so
            // the game starts without a stall; the rest (clips of cards not yet found) decode when first played.
            var opening = ContentBundle.OpenAsync(path, ContentTypes.Registry, decodeFirst: new[] { productData.ProductGamePrefabName });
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

        var xmlPath = DataSetPath(productData, ".xml");
        if (!currentDataSet.Load(xmlPath))
        {
            // Damaged card data must not open a camera screen on which no card is ever found.
            Log.Error($"The target dataset of '{productData.ProductName}' could not be loaded from {xmlPath}: {currentDataSet.LastError}; the product must be downloaded again.");
            if (!IsReadOnly)
            {
                DiscardDataSetFiles(productData);
            }

            productData.IsAssetBundleDownloaded = false;
            AddNotice(lang => lang.DataSetDamagedMessage);
            StartRoutine(LeavePlay());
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

    /// <summary>Back home once the start of play has finished, as the camera screen's Back button does.</summary>
    private IEnumerator LeavePlay()
    {
        yield return null;
        Model.MainSoundService.StopAllSounds();
        mainApp.Notify(AppNotification.SELECT_HOME, this, Array.Empty<object>());
        mainApp.Notify(AppNotification.STOP_GAME, this, Array.Empty<object>());
    }

    /// <summary>Removes the damaged .xml and .dat, so the presence check and the tile say Download.</summary>
    private void DiscardDataSetFiles(ProductData productData)
    {
        foreach (var extension in new[] { ".xml", ".dat" })
        {
            var path = DataSetPath(productData, extension);
            try
            {
                File.Delete(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not remove the damaged {path}: {ex.Message}");
            }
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
