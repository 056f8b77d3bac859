using System.Collections;
using System.Globalization;
using Kirnavel.App.Core;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Web;

namespace Kirnavel.App.Content;

// The download chain of a product's three files, its progress, stopping, deleting and the presence check.
public sealed partial class RemoteService
{
    private static readonly int[] STAGE_OFFSETS = { 0, 20 };
    private static readonly int[] STAGE_WEIGHTS = { 20, 80 };

    private const string StoppedText = "stopped";

    private WebRequest? mWebRequest;
    private int bundleDownloadCount;

    public bool IsBundleDownloading { get; set; }

    /// <summary>The request of the step in flight, or of the last step.</summary>
    internal WebRequest? CurrentRequest => mWebRequest;

    public IEnumerator DownloadDataSetXML(ProductData productData)
    {
        var userData = Model.CurrentUserData;
        if (!CanDownload(productData, userData, out var dataSetItem, out _))
        {
            IsBundleDownloading = false;
            Notify(AppNotification.DOWNLOAD_PRODUCT_ERROR);
            yield break;
        }

        mWebRequest = WebRequest.Get(dataSetItem!.DataSetXMLURL).SetFileSink(DataSetPath(productData, ".xml"));
        Log.Info($"Downloading {mWebRequest.Url}");
        yield return mWebRequest.Send();

        if (mWebRequest.Error != null)
        {
            Log.Warning($"Dataset description download failed: {mWebRequest.Error}");
            IsBundleDownloading = false;
            Notify(AppNotification.DOWNLOAD_PRODUCT_ERROR);
            yield break;
        }

        // Run as part of this routine so no progress poll falls between the steps and reads the finished request.
        yield return DownloadDatasetDat(productData);
    }

    public IEnumerator DownloadDatasetDat(ProductData productData)
    {
        bundleDownloadCount = 0;
        IsBundleDownloading = true;
        var userData = Model.CurrentUserData;
        if (!CanDownload(productData, userData, out var dataSetItem, out _))
        {
            bundleDownloadCount = 0;
            IsBundleDownloading = false;
            Notify(AppNotification.DOWNLOAD_PRODUCT_ERROR);
            yield break;
        }

        mWebRequest = WebRequest.Get(dataSetItem!.DataSetDATURL).SetFileSink(DataSetPath(productData, ".dat"));
        Log.Info($"Downloading {mWebRequest.Url}");
        yield return mWebRequest.Send();

        if (mWebRequest.Error != null || !IsBundleDownloading)
        {
            Log.Warning($"Dataset database download failed: {mWebRequest.Error ?? StoppedText}");
            bundleDownloadCount = 0;
            IsBundleDownloading = false;
            Notify(AppNotification.DOWNLOAD_PRODUCT_ERROR);
            yield break;
        }

        bundleDownloadCount = 1;
        yield return DownloadAssetBundle(productData);
    }

    public IEnumerator DownloadAssetBundle(ProductData productData)
    {
        var userData = Model.CurrentUserData;
        if (!CanDownload(productData, userData, out _, out var bundleItem))
        {
            bundleDownloadCount = 0;
            IsBundleDownloading = false;
            Notify(AppNotification.DOWNLOAD_PRODUCT_ERROR);
            yield break;
        }

        var lang = userData.Lang;
        var target = BundlePath(productData, lang);
        if (File.Exists(target))
        {
            File.Delete(target);
        }

        mWebRequest = WebRequest.Get(bundleItem!.AssetBundleAndroidURL).SetFileSink(target);
        Log.Info($"Downloading {mWebRequest.Url}");
        yield return mWebRequest.Send();

        if (mWebRequest.Error != null || !IsBundleDownloading)
        {
            // A stop that came after the request finished but before this step resumed still stops the chain.
            if (mWebRequest.Error == null && File.Exists(target))
            {
                File.Delete(target);
            }

            Log.Warning($"Content bundle download failed: {mWebRequest.Error ?? StoppedText}");
            bundleDownloadCount = 0;
            IsBundleDownloading = false;
            Notify(AppNotification.DOWNLOAD_PRODUCT_ERROR);
            yield break;
        }

        var header = mWebRequest.GetResponseHeader("Content-Length") ?? "0";
        if (!long.TryParse(header, NumberStyles.None, CultureInfo.InvariantCulture, out var size))
        {
            Log.Warning($"Content-Length '{header}' is not a number; recording 0.");
            size = 0;
        }

        productData.ProductBundleSizes[lang] = size;
        try
        {
            SaveUserData();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The file is complete and the size is in memory; the next save stores it.
            Log.Error($"Could not save the user data: {ex.Message}");
        }

        IsBundleDownloading = false;
        Log.Info($"Downloaded {productData.ProductName} ({size} bytes).");
        mainApp.Notify(AppNotification.DOWNLOAD_PRODUCT_COMPLETE, this, new object[] { productData });
    }

    /// <summary>The progress poll, on every fixed step while the .dat or bundle step runs.</summary>
    protected override void OnFixedStep()
    {
        if (!IsBundleDownloading || mWebRequest == null)
        {
            return;
        }

        int c = bundleDownloadCount;
        float p = mWebRequest.DownloadProgress;
        Log.Info("bytes: " + mWebRequest.DownloadedBytes.ToString(CultureInfo.InvariantCulture) + ", progress: " + Invariant(p));
        float fraction = (p * STAGE_WEIGHTS[c] + STAGE_OFFSETS[c]) / 100f;
        mainApp.Notify(AppNotification.DOWNLOAD_PRODUCT_PROGRESS, this, new object[] { fraction });
    }

    public void StopDownload()
    {
        if (!IsBundleDownloading)
        {
            return;
        }

        IsBundleDownloading = false;
        try
        {
            mWebRequest?.Abort();
        }
        catch (Exception ex)
        {
            Log.Error(ex.ToString());
        }
    }

    public void DeleteBundle(ProductData productData)
    {
        var userData = Model.CurrentUserData;
        if (!PathSegment.IsPlain(productData.ProductName) || !PathSegment.IsPlain(userData.Lang) || !PathSegment.IsPlain(userData.CardsLang))
        {
            Log.Error($"Not deleting '{productData.ProductName}': its name or the language codes are not plain folder names.");
            return;
        }

        try
        {
            Directory.Delete(Path.Combine(DataPath, productData.ProductName, "assetbundles", userData.Lang), recursive: true);
            Directory.Delete(Path.Combine(DataPath, productData.ProductName, "datasets", userData.CardsLang!), recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(ex.Message);
        }
    }

    public bool IsProductBundleExsist(ProductData productData)
    {
        var userData = Model.CurrentUserData;
        if (userData == null || !HasPlainNames(productData, userData))
        {
            return false;
        }

        var bundle = new FileInfo(BundlePath(productData, userData.Lang));
        return File.Exists(DataSetPath(productData, ".xml"))
               && bundle.Exists
               && productData.ProductBundleSizes.TryGetValue(userData.Lang, out var size)
               && bundle.Length == size;
    }

    /// <summary>P/ProductName/datasets/CardsLang/DataSetName + extension.</summary>
    internal string DataSetPath(ProductData productData, string extension) =>
        Path.Combine(DataPath, productData.ProductName, "datasets", Model.CurrentUserData.CardsLang!, productData.DataSetName + extension);

    /// <summary>P/ProductName/assetbundles/Lang/ProductName.</summary>
    internal string BundlePath(ProductData productData, string lang) =>
        Path.Combine(DataPath, productData.ProductName, "assetbundles", lang, productData.ProductName);

    private static bool HasPlainNames(ProductData productData, UserData userData) =>
        PathSegment.IsPlain(productData.ProductName) && PathSegment.IsPlain(productData.DataSetName)
        && PathSegment.IsPlain(userData.Lang) && PathSegment.IsPlain(userData.CardsLang);

    /// <summary>Whether the product's names and the current languages make safe paths and the catalogue has both addresses.</summary>
    private static bool CanDownload(ProductData productData, UserData userData,
        out ProductDataSetItem? dataSetItem, out ProductAssetBundleItem? bundleItem)
    {
        dataSetItem = null;
        bundleItem = null;
        if (!HasPlainNames(productData, userData))
        {
            Log.Error($"Download of '{productData.ProductName}' refused: the product name, dataset name or a language code is not a plain folder name.");
            return false;
        }

        if (!productData.DataSetItem.TryGetValue(userData.CardsLang!, out dataSetItem))
        {
            Log.Error($"Download of '{productData.ProductName}' failed: the catalogue has no \"datasets\" entry for the cards language '{userData.CardsLang}'.");
            return false;
        }

        if (!productData.AssetBundleItem.TryGetValue(userData.Lang, out bundleItem))
        {
            Log.Error($"Download of '{productData.ProductName}' failed: the catalogue has no \"assetbundles\" entry for the language '{userData.Lang}'.");
            return false;
        }

        return true;
    }

    private void Notify(string eventName) => mainApp.Notify(eventName, this, Array.Empty<object>());
}
