/*
 * Keeps two things in step: the family's record in the user-data file and the product catalogue.
 * InitService parses the built-in catalogue, LoadAppData takes the data folder and loads or
 * creates the record, and LoadProductsData then asks the server for a newer catalogue, merges it
 * into the record's products, saves, and announces the home screen. InitService has to run before
 * the other two, since both new records and the fallback for a failed request are made from
 * productsJson. The record lives in Model.CurrentUserData, where the download and play code reads
 * its languages and products. IsReadOnly, settled once in LoadAppData, decides whether anything
 * may be written.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kirnavel.App.Core;
using Kirnavel.Engine.Platform;
using Kirnavel.Engine.Web;

namespace Kirnavel.App.Content;

/// <summary>
/// The catalogue, the user-data file, the downloads of a product's files, and the loading of its content
/// bundle and target dataset for play.
/// </summary>
public sealed partial class RemoteService : BaseElement
{
    public const string USER_DATA_FILE_NAME = "userData.gd";

    /// <summary>Largest catalogue body accepted from the server.</summary>
    public const long MAX_CATALOGUE_BYTES = 8L * 1024 * 1024;

    /// <summary>
    /// The home screen is announced only after the catalogue request ends, so this limits how long
    /// a silent server can hold it back.
    /// </summary>
    public const int CATALOGUE_TIMEOUT_SECONDS = 5;

    public string PRODUCTS_URL = AppSettings.DEFAULT_CATALOGUE_HOST + "/v2/products/get";

    /// <summary>The built-in catalogue text, assigned in the scene.</summary>
    public string ProductsJSON = "";

    /// <summary>
    /// An empty object until InitService has run, which CatalogueEntries reads as a catalogue
    /// without products. A server catalogue replaces it only after TryParseCatalogue has accepted
    /// the whole of it.
    /// </summary>
    public JsonNode productsJson { get; set; } = new JsonObject();

    private string DataPath => World.Platform.PersistentDataPath;

    private string UserDataPath => Path.Combine(DataPath, USER_DATA_FILE_NAME);

    private MainModel Model => mainApp.mainModel;

    private DataFolderLock? dataLock;

    /// <summary>True when another copy of the app holds the data folder: this one then reads it and writes nothing there.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Lets another copy have the data folder; the host calls it when the app ends (a process's end does it too).</summary>
    public void ReleaseDataFolder()
    {
        // Clearing the field makes a second call do nothing, as when the host releases the folder
        // and the element is destroyed afterwards.
        dataLock?.Dispose();
        dataLock = null;
    }

    protected override void OnDestroyed() => ReleaseDataFolder();

    // ---- Product records and the user-data file ----

    public void LoadAppData()
    {
        // The lock comes before any other file work, because RemoveLeftovers deletes temporary
        // files that a running copy could still be writing.
        dataLock = DataFolderLock.TryTake(DataPath);
        IsReadOnly = dataLock == null;
        if (IsReadOnly)
        {
            // The other copy may be writing its record or a download right now: touch nothing of it.
            Log.Warning($"Another copy of Kirnavel is using the data folder {DataPath}; this copy reads it but saves nothing to it.");
            AddNotice(lang => lang.SecondCopyMessage);
        }
        else
        {
            RemoveLeftovers();
        }

        // With no file there, a read-only copy also goes to CreateNewDataFile, but its record then
        // stays in memory because SaveUserData returns early.
        if (File.Exists(UserDataPath))
        {
            LoadUserData();
        }
        else
        {
            CreateNewDataFile();
        }
    }

    public void LoadUserData()
    {
        try
        {
            Model.CurrentUserData = UserDataFile.Load(UserDataPath);
        }
        catch (InvalidDataException ex) when (IsReadOnly)
        {
            // This handler stands ahead of the unfiltered one so that a read-only copy neither
            // moves the other copy's file aside nor writes a new one.
            Log.Warning($"User data file is unreadable ({ex.Message}); using a new record that is not saved.");
            Model.CurrentUserData = NewRecord();
        }
        catch (InvalidDataException ex)
        {
            // The move must come before CreateNewDataFile, which saves to the same path and would
            // otherwise replace the only copy of the old data. If the move fails, the new record
            // is still saved there.
            var kept = KeepUnreadableCopy();
            Log.Warning(kept != null
                ? $"User data file is unreadable ({ex.Message}); kept as {kept}; creating a new one."
                : $"User data file is unreadable ({ex.Message}) and could not be set aside; creating a new one.");
            CreateNewDataFile();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The file is there but cannot be opened: leave it alone and play on with a new record in memory.
            Log.Error($"User data file {UserDataPath} cannot be read ({ex.Message}); using a new record that is not saved.");
            ReportStorageFault(ex);
            Model.CurrentUserData = NewRecord();
        }
    }

    public void CreateNewDataFile()
    {
        Model.CurrentUserData = NewRecord();
        SaveUserData();
        // Both tests are needed: SaveUserData returns early for a read-only copy without touching
        // LastSaveSucceeded, which can then still be true although no file was written.
        if (!LastSaveSucceeded || IsReadOnly)
        {
            return;
        }

        try
        {
            // Reading the file back puts the record through the same loading that later runs use,
            // and shows at once whether the file can be read.
            Model.CurrentUserData = UserDataFile.Load(UserDataPath);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // Read back just after writing: a failure here is the disk's, and the record in memory is whole.
            Log.Error($"The new user data file could not be read back ({ex.Message}); going on with the record in memory.");
        }
    }

    /// <summary>
    /// Builds the list from productsJson alone, one product per entry in catalogue order. The
    /// products carry no recorded bundle sizes, so each starts as not downloaded even if its files
    /// are on the disk.
    /// </summary>
    public ProductData[] GetEmptyProducts()
    {
        var entries = CatalogueEntries(productsJson);
        var products = new ProductData[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var product = new ProductData
            {
                ProductId = ReadString(entry, "product_id"),
                ProductName = ReadString(entry, "product_name"),
                DataSetName = ReadString(entry, "dataset_name"),
                ProductGamePrefabName = ReadString(entry, "product_gameprefab_name"),
            };
            product.IsAssetBundleDownloaded = IsProductBundleExsist(product);
            product.DataSetItem = GetProductDataSetItem(Member(entry, "datasets"));
            product.AssetBundleItem = GetProductAssetBundleItem(Member(entry, "assetbundles"));
            products[i] = product;
        }

        return products;
    }

    /// <summary>
    /// Writes the record. A storage fault (full disk, read-only folder, something in the way) is logged and told to
    /// the user once; the record stays whole in memory and the next save tries again. Nothing else is thrown.
    /// </summary>
    public void SaveUserData()
    {
        if (IsReadOnly)
        {
            Log.Info("The user data is not saved: another copy of Kirnavel holds the data folder.");
            return;
        }

        var data = Model.CurrentUserData;
        // The invariant culture keeps the log alike on all devices: a volume of 0.5 is written
        // "0.5", not "0,5".
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Saving the user data: language {data.Lang}, cards {data.CardsLang}, volume {data.Volume}, page {data.ProductScrollPosition}."));
        try
        {
            // Does nothing when the folder exists; on a first run it may not yet.
            Directory.CreateDirectory(DataPath);
            UserDataFile.Save(UserDataPath, data);
            LastSaveSucceeded = true;
            Log.Info("User data saved.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LastSaveSucceeded = false;
            Log.Error($"Could not save the user data to {UserDataPath}: {ex.Message}");
            ReportStorageFault(ex);
        }
    }

    private UserData NewRecord()
    {
        var record = new UserData
        {
            ClassVersion = AppDefaults.CURRENT_USER_DATA_CLASS,
            Lang = "en",
            CardsLang = "en",
            Volume = 1f,
            ProductScrollPosition = 0,
        };
        // The record goes into the model before it is complete because GetEmptyProducts reaches
        // IsProductBundleExsist, which takes the languages from Model.CurrentUserData and would
        // otherwise see the previous record or none.
        Model.CurrentUserData = record;
        var deviceLanguage = World.Platform.DeviceLanguage;
        // A device language outside the supported ones falls back to "en". The cards start in the
        // same language as the app.
        record.Lang = Model.AppSupportedLanguages.TryGetValue(deviceLanguage, out var code) ? code : "en";
        record.CardsLang = record.Lang;
        record.Products = GetEmptyProducts();
        return record;
    }

    /// <summary>Moves an unreadable user-data file aside as "userData.gd.unreadable-TIME"; its path, or null.</summary>
    private string? KeepUnreadableCopy()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var kept = UserDataPath + ".unreadable-" + stamp;
        // A second file set aside within the same second gets "-2" after the stamp, the next "-3".
        // Folders are checked too, since a move cannot take the name of either.
        for (int i = 2; File.Exists(kept) || Directory.Exists(kept); i++)
        {
            kept = UserDataPath + ".unreadable-" + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(UserDataPath, kept);
            return kept;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move the unreadable user data file aside: {ex.Message}");
            return null;
        }
    }

    // ---- Product catalogue ----

    public void InitService() => productsJson = JsonNode.Parse(ProductsJSON)!;

    /// <summary>
    /// Runs as a routine. Whether the request succeeds, fails or brings an unusable body, it goes
    /// on to merge, save and notify; a failure only means that productsJson keeps what it held
    /// before.
    /// </summary>
    public IEnumerator LoadProductsData()
    {
        var request = WebRequest.Get(PRODUCTS_URL);
        request.TimeoutSeconds = CATALOGUE_TIMEOUT_SECONDS;
        request.MaxBodyBytes = MAX_CATALOGUE_BYTES;
        Log.Info($"Requesting the catalogue from {PRODUCTS_URL}");
        yield return request.Send();

        if (request.Error == null)
        {
            if (TryParseCatalogue(request.Bytes, out var parsed, out var why))
            {
                productsJson = parsed!;
                Log.Info("Catalogue received from the server.");
            }
            else
            {
                Log.Warning($"The server's catalogue is not usable ({why}); using the built-in catalogue.");
            }
        }
        else
        {
            Log.Warning($"Catalogue request failed ({request.Error}); using the built-in catalogue.");
        }

        MergeCatalogue();
        SaveUserData();

        Log.Info($"Catalogue merged: {Model.CurrentUserData.Products.Length} products.");
        // Sent last, so that listeners find the merged list and its download flags in the model.
        mainApp.Notify(AppNotification.SELECT_HOME, this, Array.Empty<object>());
    }

    /// <summary>
    /// A missing or malformed "datasets" member gives an empty map, on which CanDownload refuses
    /// the download and tells the user.
    /// </summary>
    public Dictionary<string, ProductDataSetItem> GetProductDataSetItem(JsonNode? node) => ReadPerLanguage(node, value => new ProductDataSetItem
    {
        DataSetXMLURL = ReadString(value, "dataset_xml_url"),
        DataSetDATURL = ReadString(value, "dataset_dat_url"),
    });

    public Dictionary<string, ProductAssetBundleItem> GetProductAssetBundleItem(JsonNode? node) => ReadPerLanguage(node, value => new ProductAssetBundleItem
    {
        AssetBundleAndroidURL = ReadString(value, "assetbundle_android_url"),
        AssetBundleIOSURL = ReadString(value, "assetbundle_ios_url"),
    });

    /// <summary>A catalogue object keyed by language, each value read by <paramref name="read"/>; anything else is empty.</summary>
    private static Dictionary<string, T> ReadPerLanguage<T>(JsonNode? node, Func<JsonNode?, T> read)
    {
        var map = new Dictionary<string, T>();
        if (node is JsonObject obj)
        {
            foreach (var member in obj)
            {
                // A language whose value is not an object still gets an entry, with its addresses
                // empty, so looking up the language succeeds.
                map[member.Key] = read(member.Value);
            }
        }

        return map;
    }

    /// <summary>
    /// The flag depends on the files present and on both current languages, so it goes stale when a
    /// language changes or files are removed, until this runs again.
    /// </summary>
    public void UpdateProductsInfo()
    {
        foreach (var product in Model.CurrentUserData.Products)
        {
            product.IsAssetBundleDownloaded = IsProductBundleExsist(product);
        }
    }

    /// <summary>Merges <see cref="productsJson"/> into the product list by position.</summary>
    internal void MergeCatalogue()
    {
        // Position is the only key, and a record keeps its ProductBundleSizes whichever entry
        // lands on it, so the catalogue's order matters. The list never shrinks: with 3 records
        // and 2 entries the third is blanked but stays; with 2 records and 4 entries two new ones
        // are added.
        var entries = CatalogueEntries(productsJson);
        var userData = Model.CurrentUserData;
        var list = userData.Products;
        int n = entries.Count, m = list.Length;
        for (int i = 0; i < m; i++)
        {
            // A null entry empties the record's names and address maps. An empty name is not a
            // plain path segment, so the product also reads as not downloaded.
            RefreshProduct(list[i], i < n ? entries[i] : null);
        }

        if (n > m)
        {
            var longer = new ProductData[n];
            Array.Copy(list, longer, m);
            for (int j = m; j < n; j++)
            {
                longer[j] = new ProductData();
                RefreshProduct(longer[j], entries[j]);
            }

            userData.Products = longer;
        }
    }

    private void RefreshProduct(ProductData record, JsonNode? entry)
    {
        record.ProductId = ReadString(entry, "product_id");
        record.ProductName = ReadString(entry, "product_name");
        record.DataSetName = ReadString(entry, "dataset_name");
        record.ProductGamePrefabName = ReadString(entry, "product_gameprefab_name");
        // Must precede the presence check, which looks up the recorded size and would throw on a
        // null map.
        record.ProductBundleSizes ??= new Dictionary<string, long>();
        // Comes after the names are set, because the paths it checks are built from them.
        record.IsAssetBundleDownloaded = IsProductBundleExsist(record);
        record.DataSetItem = GetProductDataSetItem(Member(entry, "datasets"));
        record.AssetBundleItem = GetProductAssetBundleItem(Member(entry, "assetbundles"));
    }

    /// <summary>
    /// Bad content is answered with false and a reason for the log, never with a half-accepted
    /// catalogue: the out value stays null until all the checks have passed.
    /// </summary>
    internal static bool TryParseCatalogue(byte[] body, out JsonNode? catalogue, out string why)
    {
        catalogue = null;
        try
        {
            var text = body.AsSpan();
            // The JSON parser rejects a leading byte order mark, which takes three bytes in UTF-8.
            if (text.StartsWith("\uFEFF"u8))
            {
                text = text[3..];
            }

            var node = JsonNode.Parse(text);
            if (node is not JsonObject obj || obj["products"] is not JsonArray products)
            {
                why = "no \"products\" array";
                return false;
            }

            // One bad entry, a JSON null included, rejects the whole catalogue. Leaving it out
            // instead would shift the later entries onto other products' records, as the merge
            // goes by position.
            if (products.Any(e => e is not JsonObject))
            {
                why = "a product entry is not an object";
                return false;
            }

            // Opening every object and reading every string makes repeated keys and broken escapes (a lone
            // surrogate) fail here rather than in the merge.
            OpenEveryObject(node);
            catalogue = node;
            why = "";
            return true;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            // Malformed JSON arrives here as JsonException, a repeated key as ArgumentException,
            // and a string that cannot be decoded as InvalidOperationException.
            why = "not a readable JSON catalogue: " + ex.Message;
            return false;
        }
    }

    /// <summary>
    /// JsonNode reads its content lazily, so a parsed tree can still throw on first use. Walking
    /// through the members and elements brings those errors out while TryParseCatalogue can catch
    /// them.
    /// </summary>
    private static void OpenEveryObject(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var member in obj)
                {
                    OpenEveryObject(member.Value);
                }

                break;
            case JsonArray array:
                foreach (var element in array)
                {
                    OpenEveryObject(element);
                }

                break;
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                // The text is not wanted; reading it is what decodes the escapes and throws on a
                // broken one.
                _ = value.GetValue<string>();
                break;
        }
    }

    /// <summary>
    /// Null stands for an entry that is no object, an absent key and a JSON null alike; the readers
    /// that take the result treat it as empty.
    /// </summary>
    private static JsonNode? Member(JsonNode? entry, string key) => entry is JsonObject obj ? obj[key] : null;

    /// <summary>
    /// A catalogue without a "products" array counts as having no entries rather than as an error.
    /// </summary>
    private static List<JsonNode?> CatalogueEntries(JsonNode catalogue) =>
        catalogue["products"] is JsonArray array ? array.ToList() : new List<JsonNode?>();

    /// <summary>A string member, or "" when the member is absent or not a string.</summary>
    private static string ReadString(JsonNode? node, string key)
    {
        if (node is JsonObject obj && obj[key] is JsonValue value)
        {
            // Numbers and booleans are taken as their JSON text, so a product_id of 42 is read as
            // "42" and true as "true". Objects and arrays are not JsonValue and fall through to
            // the empty text below.
            return value.GetValueKind() switch
            {
                JsonValueKind.String => value.GetValue<string>(),
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.ToJsonString(),
                _ => "",
            };
        }

        return "";
    }

    private static string Invariant(float value) => value.ToString(CultureInfo.InvariantCulture);
}
