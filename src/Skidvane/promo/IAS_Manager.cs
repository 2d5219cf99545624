/*
 * Runs as a single registered component. Awake settles the list addresses and subscribes to focus
 * and quit events; Start then reads the installed games, restores the saved lists and starts the
 * download coroutine, refreshing the slots at once only if something was restored. The snapshot
 * code works on advertData, a tree of lists, slots and adverts, and the lookups read the same tree
 * unless the caller hands them another as customData. An unforced save waits for a countdown in
 * Update, while losing focus or quitting saves immediately. Handlers of the two static events are
 * kept in the running engine's services.
 */
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Services;

namespace Skidvane.Promo;

/// <summary>
/// TV makes Awake replace the first list address with the TV list; Standard leaves the addresses as
/// they are.
/// </summary>
public enum Platform { Standard = 0, TV = 1 }

/// <summary>
/// The game's own cross-promotion: downloads the maker's advert lists, keeps them parsed, caches each advert's
/// picture as a file in the data folder, remembers which of the maker's games are installed, and saves its state
/// as a snapshot under "IASAdvertData". Slot selection and refresh live in the Selection partial file.
/// </summary>
public sealed partial class IAS_Manager : Component, Missions.IMissionBanners
{
    public static IAS_Manager? Instance => SingleInstance.Of<IAS_Manager>();

    public string bundleId { get; private set; } = "";
    public string appVersion { get; private set; } = "";

    public int internalScriptVersion = 27;
    public Platform platform = Platform.Standard;
    public List<string> jsonUrls_android = [];
    public List<string> jsonUrls = [];
    /// <summary>
    /// The code of the letter "a". An advert's index is its letter code minus this, so "a" (97)
    /// gives 0 and "c" (99) gives 2.
    /// </summary>
    public int slotIdDecimalOffset = 97;
    public List<string> installedApps = [];

    public bool advancedLogging;
    /// <summary>
    /// Slot 1 preloads up to three adverts beyond the current one and slot 2 none. GetMaxAdOffset
    /// answers 0 for a slot without an entry.
    /// </summary>
    public List<AdOffsets> maxOffsetAds = [new(1, 3), new(2, 0)];
    public bool logAdImpressions = true;
    public bool logAdClicks = true;
    public List<int> blacklistedSlots = [];

    /// <summary>Raised each time a slot's picture pass has handled one advert.</summary>
    public static event Action? OnIASImageDownloaded
    {
        // The handler goes into the engine's PromoEvents object, so a subscription lasts no longer
        // than that object, although the event is static.
        add => Events.ImageDownloaded += value;
        remove => Events.ImageDownloaded -= value;
    }

    /// <summary>Raised by a forced refresh, so every shown button picks its advert again.</summary>
    public static event Action? OnForceChangeWanted
    {
        add => Events.ForceChangeWanted += value;
        remove => Events.ForceChangeWanted -= value;
    }

    /// <summary>
    /// Countdown to the delayed save, in frames. Zero or less means no save is pending, and a
    /// forced save puts it back to -1.
    /// </summary>
    public int framesUntilIASSave = -1;
    /// <summary>
    /// True once a focus loss or a quit has saved; regaining focus clears it.
    /// </summary>
    public bool hasQuitForceSaveBeenCalled;
    public List<AdJsonFileData> advertData = [];
    /// <summary>
    /// AdData.adTextureId indexes this list, so removing or reordering entries would leave adverts
    /// pointing at the wrong picture.
    /// </summary>
    public List<Picture> advertTextures = [];

    /// <summary>Frames of delay between a change and its snapshot save.</summary>
    public const int SaveDebounceFrames = 200;

    /// <summary>Limits for list downloads: a list is a few kilobytes, so a megabyte is generous.</summary>
    public WebRequestOptions ListRequest = new() { Timeout = TimeSpan.FromSeconds(10), MaxBytes = 1024 * 1024 };

    /// <summary>Limits for picture downloads and cached picture files.</summary>
    public WebRequestOptions PictureRequest = new() { Timeout = TimeSpan.FromSeconds(15), MaxBytes = 4 * 1024 * 1024, MaxPicturePixels = 2048L * 2048L };

    private static PromoEvents Events => GameEngine.Current.Services.GetOrAdd(static () => new PromoEvents());

    protected override void Awake()
    {
        // A second copy destroys itself here, before it subscribes to anything, so focus and quit
        // events reach only the registered manager.
        if (!SingleInstance.Register(this))
        {
            GameObject.Destroy(this);
            return;
        }
        // The default address is added only when none was configured. It also guarantees that
        // index 0 exists for the TV replacement below.
        if (jsonUrls_android.Count == 0) jsonUrls_android.Add(PromoEndpoints.AndroidList);
        // Copied into a new list, so that the TV replacement changes jsonUrls and leaves
        // jsonUrls_android untouched.
        jsonUrls = [.. jsonUrls_android];
        if (platform == Platform.TV) jsonUrls[0] = PromoEndpoints.TvList;
        bundleId = Application.Identifier;
        appVersion = Application.Version;
        Application.FocusChanged += OnFocusChanged;
        Application.Quitting += OnQuitting;
    }

    protected override void OnDestroy()
    {
        Application.FocusChanged -= OnFocusChanged;
        Application.Quitting -= OnQuitting;
        SingleInstance.Release(this);
    }

    protected override void Start()
    {
        Log.Info("IAS Init [" + internalScriptVersion + "] " + bundleId + " (" + appVersion + ") - ImpLog[" + (logAdImpressions ? "PASS" : "FAIL") + "] ClkLog[" + (logAdClicks ? "PASS" : "FAIL") + "]");
        UpdateInstalledPackages();
        // False when nothing was stored, the snapshot was unreadable or it held no lists. The
        // download is told which case applies, and without lists there is nothing to refresh yet.
        bool cached = LoadIASData();
        StartCoroutine(DownloadIASData(cached));
        if (cached) RefreshActiveAdSlots();
    }

    protected override void Update()
    {
        // A delayed save sets the counter to 200, so the 200th Update after it brings the counter
        // to 0 and saves. Another unforced request in between starts again from 200, which merges
        // a burst of changes into one write.
        if (framesUntilIASSave <= 0) return;
        framesUntilIASSave--;
        if (framesUntilIASSave == 0) SaveIASData(true);
    }

    void Missions.IMissionBanners.RefreshBanners(int list, int slot, bool forceChange, string? customData) =>
        RefreshBanners(list, slot, forceChange, null);

    private void AdvancedLog(string line)
    {
        if (advancedLogging) Log.Info(line);
    }

    private void AdvancedError(string line)
    {
        if (advancedLogging) Log.Error(line);
    }

    // ---- installed games -------------------------------------------------------------------------------

    public void UpdateInstalledPackages()
    {
        AdvancedLog("IAS Updating Installed Packages");
        // Cleared first, so a repeated call rebuilds the list instead of adding duplicates.
        installedApps.Clear();
        string first = JarLoader.GetPackageList("com.tamsel.");
        string second = JarLoader.GetPackageList("com.florbitgames.");
        // A first result shorter than three characters counts as empty. JarLoader.GetPackageList
        // returns an empty string for both searches here, so the branch below that only logs is
        // taken and installedApps stays empty.
        string joined = (first.Length >= 3 ? first : "") + second;
        if (joined.Length == 0)
        {
            AdvancedLog("Filtered package list was empty!");
        }
        else
        {
            string trimmed = joined.Trim();
            // The last character is cut whatever it is, so the text must end with a separator:
            // "com.tamsel.a,com.tamsel.b," becomes two names. They are stored in lower case
            // because IsPackageInstalled lowers its argument too.
            string[] names = trimmed[..^1].Split(',', StringSplitOptions.RemoveEmptyEntries);
            if (names.Length == 0) AdvancedLog("No other installed packages found matching filter!");
            foreach (string name in names) installedApps.Add(name.Trim().ToLowerInvariant());
        }
        // Written only while the key is absent, so a value already stored is kept.
        if (!Settings.HasKey(SettingsKeys.IASTotalGamesLogged)) Settings.Set(SettingsKeys.IASTotalGamesLogged, 1);
    }

    public bool IsPackageInstalled(string packageName)
    {
        // The test asks whether the given name contains an installed name, not whether they are
        // equal: with "com.tamsel.a" installed, "com.tamsel.a.tv" also matches. An empty list
        // gives false.
        string lower = packageName.ToLowerInvariant();
        return installedApps.Any(lower.Contains);
    }

    // ---- snapshot -------------------------------------------------------------------------------------

    public bool LoadIASData()
    {
        string stored = Settings.Get(SettingsKeys.IASAdvertData);
        if (stored.Length == 0) return false;
        advertData = DecodeIASData(stored);
        return advertData.Count > 0;
    }

    /// <summary>false schedules a save <see cref="SaveDebounceFrames"/> frames on; true saves now.</summary>
    public void SaveIASData(bool forceSave)
    {
        if (!forceSave)
        {
            framesUntilIASSave = SaveDebounceFrames;
            return;
        }
        // Cancels a pending countdown, since this write already covers the changes it was waiting
        // for.
        framesUntilIASSave = -1;
        Settings.Set(SettingsKeys.IASAdvertData, EncodeIASData());
    }

    /// <summary>The snapshot of <see cref="advertData"/>, without anything that only means something in this run.</summary>
    public string EncodeIASData()
    {
        // The fields are reset on a copy because the live adverts still need their picture indexes
        // and download flags. isTextureFileCached is kept, as the picture file outlives the run.
        List<AdJsonFileData> copy = DeepCopyAsJsonFileData(advertData);
        foreach (AdData ad in copy.SelectMany(l => l.slotInts).SelectMany(s => s.advert))
        {
            ad.adTextureId = -1;
            ad.isTextureReady = false;
            ad.isDownloading = false;
            ad.lastUpdated = 0;
        }
        return IASSnapshot.Encode(copy);
    }

    /// <summary>
    /// The lists a snapshot holds. A snapshot that cannot be read (damaged, cut short, from another layout) is
    /// dropped with one line, and the lists start empty: the next download fills them again.
    /// </summary>
    public List<AdJsonFileData> DecodeIASData(string rawBase64Data)
    {
        if (IASSnapshot.TryDecode(rawBase64Data, out List<AdJsonFileData> lists, out string error)) return lists;
        Log.Warning($"The saved cross-promotion data was discarded because {error}; the adverts start afresh.");
        // Deleting the key keeps the next start from reading the same unreadable text and warning
        // again.
        Settings.DeleteKey(SettingsKeys.IASAdvertData);
        return [];
    }

    /// <summary>
    /// Every field is copied by hand, so a new field on these records must be added here or it will
    /// be missing from the snapshot. The picture and advert addresses also pass through
    /// ConvertToSecureProtocol, so the copy can differ from its input there.
    /// </summary>
    public List<AdJsonFileData> DeepCopyAsJsonFileData(List<AdJsonFileData> input) =>
        input.Select(list => new AdJsonFileData
        {
            slotInts = list.slotInts.Select(slot => new AdSlotData
            {
                slotInt = slot.slotInt,
                lastSlotId = slot.lastSlotId,
                advert = slot.advert.Select(ad => new AdData
                {
                    slotChar = ad.slotChar,
                    fileName = ad.fileName,
                    isTextureFileCached = ad.isTextureFileCached,
                    isTextureReady = ad.isTextureReady,
                    isInstalled = ad.isInstalled,
                    isSelf = ad.isSelf,
                    isActive = ad.isActive,
                    isDownloading = ad.isDownloading,
                    lastUpdated = ad.lastUpdated,
                    newUpdateTime = ad.newUpdateTime,
                    imgUrl = ConvertToSecureProtocol(ad.imgUrl),
                    adUrl = ConvertToSecureProtocol(ad.adUrl),
                    packageName = ad.packageName,
                    adTextureId = ad.adTextureId,
                }).ToList(),
            }).ToList(),
        }).ToList();

    private void OnFocusChanged(bool focused)
    {
        if (focused)
        {
            // Rearms the save, so the next focus loss writes again.
            hasQuitForceSaveBeenCalled = false;
            return;
        }
        SaveOnceBeforeLeaving();
    }

    private void OnQuitting() => SaveOnceBeforeLeaving();

    private void SaveOnceBeforeLeaving()
    {
        // Losing focus and then quitting raises both events; the flag makes the second one do
        // nothing. It is set after the save, so a save that throws leaves the next event free to
        // try again.
        if (hasQuitForceSaveBeenCalled) return;
        SaveIASData(true);
        hasQuitForceSaveBeenCalled = true;
    }

    /// <summary>
    /// Replaces every "http://" with "https://". Addresses on this machine (127.0.0.1, localhost, [::1]) stay as
    /// they are: a local feed server has no certificate, and nothing leaves the machine.
    /// </summary>
    public static string ConvertToSecureProtocol(string inputURL)
    {
        // Only an absolute address can be recognised as loopback; other text, including an empty
        // string, goes on to the replacement, which is case-sensitive.
        if (Uri.TryCreate(inputURL, UriKind.Absolute, out Uri? uri) && uri.IsLoopback) return inputURL;
        return inputURL.Replace("http://", "https://", StringComparison.Ordinal);
    }

    // ---- lookups ---------------------------------------------------------------------------------------

    private List<AdJsonFileData> Lists(List<AdJsonFileData>? customData) => customData ?? advertData;

    public bool DoesSlotFileIdExist(int jsonFileId, List<AdJsonFileData>? customData = null) =>
        jsonFileId >= 0 && jsonFileId < Lists(customData).Count;

    /// <summary>
    /// Gives the first slot with that number, or null when the list index is out of range or the
    /// slot is missing. The result is the stored object, so changing it changes the tree.
    /// </summary>
    public AdSlotData? GetAdSlotData(int jsonFileId, int wantedSlotInt, List<AdJsonFileData>? customData = null) =>
        DoesSlotFileIdExist(jsonFileId, customData) ? Lists(customData)[jsonFileId].slotInts.Find(s => s.slotInt == wantedSlotInt) : null;

    public bool DoesSlotIntExist(int jsonFileId, int wantedSlotInt, List<AdJsonFileData>? customData = null) =>
        GetAdSlotData(jsonFileId, wantedSlotInt, customData) is not null;

    public int GetSlotIndex(int jsonFileId, int wantedSlotInt, List<AdJsonFileData>? customData = null) =>
        DoesSlotFileIdExist(jsonFileId, customData) ? Lists(customData)[jsonFileId].slotInts.FindIndex(s => s.slotInt == wantedSlotInt) : -1;

    /// <summary>
    /// wantedSlotChar is the letter's code, not its index: pass 97 for "a".
    /// </summary>
    public AdData? GetAdDataByChar(int jsonFileId, int wantedSlotInt, int wantedSlotChar, List<AdJsonFileData>? customData = null) =>
        GetAdSlotData(jsonFileId, wantedSlotInt, customData)?.advert.Find(a => a.slotChar == wantedSlotChar);

    public bool DoesSlotCharExist(int jsonFileId, int wantedSlotInt, int wantedSlotChar, List<AdJsonFileData>? customData = null) =>
        GetAdDataByChar(jsonFileId, wantedSlotInt, wantedSlotChar, customData) is not null;

    /// <summary>
    /// A missing list or slot yields null, which becomes -1, the same answer FindIndex gives for a
    /// missing letter.
    /// </summary>
    public int GetAdIndex(int jsonFileId, int wantedSlotInt, int wantedSlotChar, List<AdJsonFileData>? customData = null) =>
        GetAdSlotData(jsonFileId, wantedSlotInt, customData)?.advert.FindIndex(a => a.slotChar == wantedSlotChar) ?? -1;

    public int GetMaxAdOffset(int wantedSlotId) => maxOffsetAds.Find(o => o.slotid == wantedSlotId)?.maxPreloadedAdOffset ?? 0;

    public WebRequest WebRequestString(string url) => WebRequest.GetText(url, ListRequest, this);

    public WebRequest WebRequestTexture(string url) => WebRequest.GetPicture(url, PictureRequest, this);

    /// <summary>The two events of one run.</summary>
    private sealed class PromoEvents
    {
        public Action? ImageDownloaded;
        public Action? ForceChangeWanted;

        public static void Raise(Action? handlers)
        {
            // An event without subscribers holds null, which has no invocation list to walk.
            if (handlers is null) return;
            // Handlers are called one at a time so that an exception in one is logged and the rest
            // still run; invoking the combined delegate would stop at the first failure.
            foreach (Delegate handler in handlers.GetInvocationList())
            {
                try
                {
                    ((Action)handler)();
                }
                catch (Exception e)
                {
                    Log.Error($"A cross-promotion listener failed: {e}");
                }
            }
        }
    }
}
