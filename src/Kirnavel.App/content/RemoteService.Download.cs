using System.Collections;
using System.Globalization;
using Kirnavel.App.Core;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Web;

namespace Kirnavel.App.Content;

// The download chain of a product's three files, its progress, stopping, deleting and the presence check.
public sealed partial class RemoteService
{
    /// <summary>
    /// Percent already done when a step starts, indexed by bundleDownloadCount: 0 for the .dat, 1
    /// for the bundle. An offset must equal the sum of the weights before it, and the weights must
    /// add up to 100.
    /// </summary>
    private static readonly int[] STAGE_OFFSETS = { 0, 20 };
    private static readonly int[] STAGE_WEIGHTS = { 20, 80 };

    private const string StoppedText = "stopped";

    /// <summary>A download step that receives nothing for this long fails like a broken connection.</summary>
    public double DownloadInactivitySeconds = 30;

    /// <summary>
    /// Least a download step must bring in on average over each <see cref="DownloadRateWindowSeconds"/>: a drip of a
    /// byte now and then fails like a stalled connection instead of holding the tile for ever.
    /// </summary>
    public double DownloadMinBytesPerSecond = 1024;

    public double DownloadRateWindowSeconds = 60;

    /// <summary>Largest file of a product: no reader of the app takes a larger .dat or bundle.</summary>
    public const long MAX_DOWNLOAD_BYTES = 1L << 30;

    /// <summary>Room a download leaves on the disk, so the user data and the log can still be written.</summary>
    public long DownloadFreeSpaceMargin = 64L << 20;

    /// <summary>Free bytes of the disk holding a folder; tests give a figure of their own.</summary>
    public Func<string, long> DownloadFreeBytes = DiskSpace.FreeBytes;

    private WebRequest? mWebRequest;
    /// <summary>
    /// Picks the entry of the STAGE arrays, so it may only be 0 or 1; the .dat step sets it back to
    /// 0.
    /// </summary>
    private int bundleDownloadCount;
    private int loggedTenths = -1;

    public bool IsBundleDownloading { get; set; }

    /// <summary>The request of the step in flight, or of the last step.</summary>
    internal WebRequest? CurrentRequest => mWebRequest;

    public IEnumerator DownloadDataSetXML(ProductData productData)
    {
        if (IsReadOnly)
        {
            Log.Warning($"Download of '{productData.ProductName}' refused: another copy of Kirnavel holds the data folder.");
            AddNotice(lang => lang.SecondCopyMessage);
            EndChain(null);
            yield break;
        }

        var userData = Model.CurrentUserData;
        if (!CanDownload(productData, userData, out var dataSetItem, out _))
        {
            EndChain(null);
            yield break;
        }

        mWebRequest = StepRequest(dataSetItem!.DataSetXMLURL, DataSetPath(productData, ".xml"));
        yield return mWebRequest.Send();

        if (mWebRequest.Error != null)
        {
            EndChain($"Dataset description download failed: {mWebRequest.Error}");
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
            EndChain(null);
            yield break;
        }

        mWebRequest = StepRequest(dataSetItem!.DataSetDATURL, DataSetPath(productData, ".dat"));
        yield return mWebRequest.Send();

        if (mWebRequest.Error != null || !IsBundleDownloading)
        {
            EndChain($"Dataset database download failed: {mWebRequest.Error ?? StoppedText}");
            yield break;
        }

        LogStepEnd();
        bundleDownloadCount = 1;
        yield return DownloadAssetBundle(productData);
    }

    public IEnumerator DownloadAssetBundle(ProductData productData)
    {
        var userData = Model.CurrentUserData;
        if (!CanDownload(productData, userData, out _, out var bundleItem))
        {
            EndChain(null);
            yield break;
        }

        var lang = userData.Lang;
        var target = BundlePath(productData, lang);
        if (!FileCleanup.TryDelete(target))
        {
            AddNotice(lang => lang.DownloadErrorMessage);
            EndChain($"Content bundle download failed: the old {target} could not be removed.");
            yield break;
        }

        mWebRequest = StepRequest(bundleItem!.AssetBundleAndroidURL, target);
        yield return mWebRequest.Send();

        long size = mWebRequest.FileLength;
        if (mWebRequest.Error == null && IsBundleDownloading && size != mWebRequest.DownloadedBytes)
        {
            // What is recorded must be what is on the disk, or the product would read as downloaded when it is not.
            FileCleanup.TryDelete(target);
            AddNotice(lang => lang.DownloadErrorMessage);
            EndChain($"Content bundle of '{productData.ProductName}' is {size} bytes on disk but {mWebRequest.DownloadedBytes} were received; discarded it.");
            yield break;
        }

        if (mWebRequest.Error != null || !IsBundleDownloading)
        {
            // A stop that came after the request finished but before this step resumed still stops the chain.
            if (mWebRequest.Error == null)
            {
                FileCleanup.TryDelete(target);
            }

            EndChain($"Content bundle download failed: {mWebRequest.Error ?? StoppedText}");
            yield break;
        }

        // The bytes written and verified, not the announced length: a chunked or resumed body announces none or a part.
        productData.ProductBundleSizes[lang] = size;
        SaveUserData();

        LogStepEnd();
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
        LogProgress(p);
        // Half of the .dat gives (0.5 * 20 + 0) / 100 = 0.1; half of the bundle gives (0.5 * 80 +
        // 20) / 100 = 0.6.
        float fraction = (p * STAGE_WEIGHTS[c] + STAGE_OFFSETS[c]) / 100f;
        mainApp.Notify(AppNotification.DOWNLOAD_PRODUCT_PROGRESS, this, new object[] { fraction });
    }

    /// <summary>The start, every tenth and the end of each step go to the log, not every physics step.</summary>
    private void LogStepEnd()
    {
        if (mWebRequest is { Resumed: true } resumed)
        {
            Log.Info($"Resumed {resumed.Url} from byte {resumed.ResumedFromByte}.");
        }

        LogProgress(1f);
    }

    private void LogProgress(float p)
    {
        // Progress 0.37 gives tenth 3 and is logged only if no tenth from 3 up was; 0.39 then
        // stays silent and 0.41 writes the next line.
        int tenths = (int)MathF.Floor(p * 10f);
        if (loggedTenths >= 0 && tenths <= loggedTenths)
        {
            return;
        }

        loggedTenths = tenths;
        Log.Info("bytes: " + mWebRequest!.DownloadedBytes.ToString(CultureInfo.InvariantCulture) + ", progress: " + Invariant(p));
    }

    /// <summary>A step's request: resumable file sink, inactivity time-out, progress logged afresh.</summary>
    private WebRequest StepRequest(string url, string path)
    {
        var request = WebRequest.Get(url).SetFileSink(path, resumable: true);
        request.InactivityTimeoutSeconds = DownloadInactivitySeconds;
        request.MaxFileBytes = MAX_DOWNLOAD_BYTES;
        request.MinBytesPerSecond = DownloadMinBytesPerSecond;
        request.MinRateWindowSeconds = DownloadRateWindowSeconds;
        request.FreeSpaceMarginBytes = DownloadFreeSpaceMargin;
        request.FreeBytes = DownloadFreeBytes;
        loggedTenths = -1;
        Log.Info($"Downloading {url}");
        return request;
    }

    /// <summary>
    /// Ends the chain with an error: the reason to the log (null when it is logged already), a message for the user
    /// unless the user stopped it, and the error broadcast.
    /// </summary>
    private void EndChain(string? why)
    {
        if (why != null)
        {
            Log.Warning(why);
            TellUserUnlessStopped();
        }

        bundleDownloadCount = 0;
        IsBundleDownloading = false;
        Notify(AppNotification.DOWNLOAD_PRODUCT_ERROR);
    }

    /// <summary>A failure the user did not ask for (a stop from the settings screen is not one) gets a message.</summary>
    private void TellUserUnlessStopped()
    {
        if (mWebRequest is { Error: not null, Result: WebRequestResult.NoRoom })
        {
            AddNotice(lang => lang.DownloadNoRoomMessage);
        }
        else if (mWebRequest is { Error: not null, Result: not WebRequestResult.Aborted })
        {
            AddNotice(lang => lang.DownloadErrorMessage);
        }
    }

    public void StopDownload()
    {
        if (!IsBundleDownloading)
        {
            return;
        }

        // Lowered before Abort so the waiting step sees the stop even when its request has already
        // finished; that step, not this method, sends DOWNLOAD_PRODUCT_ERROR.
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
        if (IsReadOnly)
        {
            Log.Warning($"Not deleting '{productData.ProductName}': another copy of Kirnavel holds the data folder.");
            AddNotice(lang => lang.SecondCopyMessage);
            return;
        }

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

    /// <summary>
    /// Needs the .xml and a bundle of exactly the recorded length for the current language: with
    /// 5000 recorded, a file of 4999 bytes does not count. No recorded size, no user data or a name
    /// that is not plain gives false.
    /// </summary>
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

    /// <summary>
    /// IsPlain also refuses null, which lets callers use CardsLang with the null-forgiving mark
    /// afterwards.
    /// </summary>
    private static bool HasPlainNames(ProductData productData, UserData userData) =>
        PathSegment.IsPlain(productData.ProductName) && PathSegment.IsPlain(productData.DataSetName)
        && PathSegment.IsPlain(userData.Lang) && PathSegment.IsPlain(userData.CardsLang);

    /// <summary>Whether the product's names and the current languages make safe paths and the catalogue has both addresses.</summary>
    private bool CanDownload(ProductData productData, UserData userData,
        out ProductDataSetItem? dataSetItem, out ProductAssetBundleItem? bundleItem)
    {
        dataSetItem = null;
        bundleItem = null;
        // Comes before the lookups, because TryGetValue throws on a null key and CardsLang can be
        // null. Each refusal here logs and adds its own notice; the caller only has to lower the
        // flag and send the event.
        if (!HasPlainNames(productData, userData))
        {
            Log.Error($"Download of '{productData.ProductName}' refused: the product name, dataset name or a language code is not a plain folder name.");
            AddNotice(lang => lang.DownloadErrorMessage);
            return false;
        }

        if (!productData.DataSetItem.TryGetValue(userData.CardsLang!, out dataSetItem))
        {
            Log.Error($"Download of '{productData.ProductName}' failed: the catalogue has no \"datasets\" entry for the cards language '{userData.CardsLang}'.");
            AddNotice(lang => lang.DownloadErrorMessage);
            return false;
        }

        if (!productData.AssetBundleItem.TryGetValue(userData.Lang, out bundleItem))
        {
            Log.Error($"Download of '{productData.ProductName}' failed: the catalogue has no \"assetbundles\" entry for the language '{userData.Lang}'.");
            AddNotice(lang => lang.DownloadErrorMessage);
            return false;
        }

        return true;
    }

    private void Notify(string eventName) => mainApp.Notify(eventName, this, Array.Empty<object>());
}
