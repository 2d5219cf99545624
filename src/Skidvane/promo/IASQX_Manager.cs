/*
 * Downloads a JSON list of promoted games and one picture for each, then raises OnIASInitialized.
 * Awake calls Initialize, which starts the time limit and the GetList coroutine; LoadIAS filters
 * the answer and starts a GetTexture coroutine per entry, and these count CounterTextureToDL down.
 * A failed step puts State back to Uninitialized, and an IASQX_Slot enabled in that state calls
 * Initialize again. IasList is filled before its pictures arrive, so check State before relying on
 * them.
 */
using System.Collections;
using System.Text.Json;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Promo;

public enum StateEnum { Uninitialized = 0, Initializing = 1, Initialized = 2 }

/// <summary>The second promotion list: the maker's other games, each with a link and a picture.</summary>
public sealed class IASList
{
    public List<IASAds> Items = [];
}

/// <summary>One promoted game; <see cref="TextureImg"/> is its downloaded picture.</summary>
public sealed class IASAds
{
    public string Id = "";
    public string LinkIos = "";
    public string UriImage = "";
    public Picture? TextureImg;
}

/// <summary>
/// Fetches the short second promotion list and one picture per entry, within <see cref="MaxDownloadTime"/> seconds
/// for the lot; <see cref="IASQX_Slot"/> buttons show its entries once every picture has arrived.
/// </summary>
public sealed class IASQX_Manager : Component
{
    /// <summary>The list needs this many entries besides this game.</summary>
    public const int MinimumItems = 3;

    public static IASQX_Manager? Instance => SingleInstance.Of<IASQX_Manager>();

    public StateEnum State = StateEnum.Uninitialized;
    public IASList IasList = new();
    public int CounterTextureToDL;
    public string GameId = GameIdentity.PromotionId;
    public bool isDebug;
    public IASAds DefaultAds = new();
    public int MaxLoadAds = 4;
    /// <summary>
    /// Covers list and pictures together, on top of each request's own timeout: a list that takes 7
    /// seconds leaves 3 for the pictures.
    /// </summary>
    public int MaxDownloadTime = 10;
    public string UrlPath = "";

    public WebRequestOptions ListRequest = new() { Timeout = TimeSpan.FromSeconds(10), MaxBytes = 256 * 1024 };
    /// <summary>
    /// The pixel limit of 4194304 stands beside the byte limit because a small compressed file can
    /// unpack into a very large picture.
    /// </summary>
    public WebRequestOptions PictureRequest = new() { Timeout = TimeSpan.FromSeconds(10), MaxBytes = 4 * 1024 * 1024, MaxPicturePixels = 2048L * 2048L };

    /// <summary>Raised when every picture of the list has arrived.</summary>
    public event Action? OnIASInitialized;

    protected override void Awake()
    {
        if (!SingleInstance.Register(this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        GameObject.DontDestroyOnLoad(GameObject);
        if (UrlPath.Length == 0) UrlPath = PromoEndpoints.SecondList;
        Initialize();
    }

    protected override void OnDestroy() => SingleInstance.Release(this);

    public void Initialize()
    {
        if (State == StateEnum.Initialized) return;
        ShowInfo("Initizializing...");
        // A timer from a failed attempt may still be pending, since failures do not cancel it;
        // left alone, it would cut the new attempt short.
        CancelInvoke(MaxDownloadTimeout);
        Invoke(MaxDownloadTimeout, MaxDownloadTime);
        State = StateEnum.Initializing;
        CounterTextureToDL = 0;
        IasList = new IASList();
        StartCoroutine(GetList(UrlPath));
    }

    public IEnumerator GetList(string uri)
    {
        WebRequest request = WebRequest.GetText(uri, ListRequest, this);
        yield return request;
        if (!request.Succeeded)
        {
            State = StateEnum.Uninitialized;
            ShowInfo("Error : " + request.Error);
            yield break;
        }
        if (request.Text.Length == 0)
        {
            State = StateEnum.Uninitialized;
            ShowInfo("Error : response empty");
            yield break;
        }
        LoadIAS(request.Text);
    }

    /// <summary>
    /// Needs Initialize to have set State to Initializing, because GetTexture announces completion
    /// in no other state. With six entries, one of them this game, five remain, which passes the
    /// minimum of three; the cut to MaxLoadAds then leaves four to download.
    /// </summary>
    public void LoadIAS(string response)
    {
        if (!TryParse(response, out IASList? list, out string? error))
        {
            State = StateEnum.Uninitialized;
            ShowInfo("Error : " + error);
            return;
        }
        list.Items.RemoveAll(item => item.Id == GameId);
        if (list.Items.Count < MinimumItems)
        {
            State = StateEnum.Uninitialized;
            ShowInfo("Error : not enough IAS items");
            return;
        }
        if (list.Items.Count > MaxLoadAds) list.Items.RemoveRange(MaxLoadAds, list.Items.Count - MaxLoadAds);
        IasList = list;
        // Set before the coroutines start, since each finished picture subtracts one.
        CounterTextureToDL = list.Items.Count;
        foreach (IASAds item in list.Items) StartCoroutine(GetTexture(item));
    }

    public IEnumerator GetTexture(IASAds item)
    {
        WebRequest request = WebRequest.GetPicture(item.UriImage, PictureRequest, this);
        yield return request;
        if (!request.Succeeded || request.Picture is null)
        {
            State = StateEnum.Uninitialized;
            ShowInfo("Error : " + request.Error);
            yield break;
        }
        item.TextureImg = request.Picture;
        CounterTextureToDL--;
        // A picture that fails returns earlier without being counted, so zero means that as many
        // pictures arrived as were asked for.
        if (CounterTextureToDL > 0 || State != StateEnum.Initializing) yield break;
        ShowInfo("Initizialized !");
        // State changes before the event is raised, so handlers already find the list ready.
        State = StateEnum.Initialized;
        CancelInvoke(MaxDownloadTimeout);
        OnIASInitialized?.Invoke();
    }

    public void MaxDownloadTimeout()
    {
        if (State != StateEnum.Initializing) return;
        State = StateEnum.Uninitialized;
        ShowInfo("Error : Timeout download images");
        // Ends the unfinished list and picture coroutines, so they cannot touch a later attempt.
        StopAllCoroutines();
    }

    /// <summary>Shuffles the entries in place, each position drawing from those not yet placed.</summary>
    public void ShuffleSlots()
    {
        List<IASAds> items = IasList.Items;
        for (int i = 0; i < items.Count; i++)
        {
            // j may equal i, which leaves the entry where it is; drawing from 0 each time would
            // make some orders likelier than others.
            int j = Rng.Range(i, items.Count);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    public void ShowInfo(string msg)
    {
        if (isDebug) Log.Info("IASQX_Manager " + msg);
    }

    /// <summary>Reads the list; entries that are not objects, or lack a text field, are dropped.</summary>
    private static bool TryParse(string response, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IASList? list, out string? error)
    {
        list = null;
        try
        {
            using JsonDocument document = JsonDocument.Parse(response, new JsonDocumentOptions { MaxDepth = 16 });
            // The kind is tested first because TryGetProperty throws InvalidOperationException on
            // anything but an object, which the JsonException handler would not catch. Property
            // names are case-sensitive.
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("Items", out JsonElement items) || items.ValueKind != JsonValueKind.Array)
            {
                error = "the list has no Items";
                return false;
            }
            list = new IASList();
            foreach (JsonElement entry in items.EnumerateArray())
            {
                // An empty string still counts as present, so an entry with an empty link is kept
                // and IASQX_Slot.OnClickAds declines to open it. GetString returns ordinary
                // strings, which outlive the disposed document.
                if (Text(entry, "Id") is { } id && Text(entry, "LinkIos") is { } link && Text(entry, "UriImage") is { } image)
                    list.Items.Add(new IASAds { Id = id, LinkIos = link, UriImage = image });
            }
            error = null;
            return true;
        }
        catch (JsonException e)
        {
            error = "invalid list: " + e.Message;
            return false;
        }
    }

    private static string? Text(JsonElement entry, string name) =>
        entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
