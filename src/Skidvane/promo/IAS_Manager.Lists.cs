/*
 * Fetches the JSON advert lists and merges them into a fresh set of lists beside advertData, the
 * set in use. DownloadIASData drives the pass: TryReadList and TryParseList turn each response
 * into entries, and MergeEntry files each entry by slot number and letter and compares it with the
 * advert at the same position in advertData. The new set replaces advertData only after the last
 * list was read, so a pass that ends early changes nothing in use. The coroutine gives up control
 * between entries, and picture passes may run meanwhile, so picture state is carried over a second
 * time just before the swap.
 */
using System.Collections;
using System.Text.Json;
using System.Text.RegularExpressions;
using Skidvane.Platform;

namespace Skidvane.Promo;

/// <summary>Downloading the advert lists and merging them with what the manager already knows.</summary>
public sealed partial class IAS_Manager
{
    /// <summary>
    /// Fetches every list in turn, one entry a frame. Any list-level failure ends the pass and leaves the current
    /// lists, the snapshot and the pictures as they were; a missing field skips only its entry.
    /// </summary>
    public IEnumerator DownloadIASData(bool cachedDataLoaded)
    {
        if (Application.InternetReachability == InternetReachability.NotReachable) yield break;
        AdvancedLog("IAS downloading data..");
        var fresh = new List<AdJsonFileData>();
        var needDownload = new List<bool>();
        var carried = new List<(int List, int Slot, int Advert)>();
        for (int jsonFileId = 0; jsonFileId < jsonUrls.Count; jsonFileId++)
        {
            // Without cached data each list gets its slots refreshed at the end; with it, only a
            // list in which some entry has a new picture.
            needDownload.Add(!cachedDataLoaded);
            WebRequest request = WebRequestString(ConvertToSecureProtocol(jsonUrls[jsonFileId]));
            yield return request;
            if (!TryReadList(request, out List<JsonElement>? entries)) yield break;

            if (fresh.Count <= jsonFileId) fresh.Add(new AdJsonFileData());
            bool needRandomize = false;
            foreach (JsonElement entry in entries)
            {
                EntryOutcome outcome = MergeEntry(entry, jsonFileId, fresh[jsonFileId], ref needRandomize, out bool newPicture, out (int, int) position);
                if (outcome == EntryOutcome.EndPass) yield break;
                if (outcome == EntryOutcome.Skipped) continue;
                if (newPicture) needDownload[jsonFileId] = true;
                else carried.Add((jsonFileId, position.Item1, position.Item2));
                yield return null;
            }
            // Done on the fresh list before the swap, so a slot with no counterpart in use gets
            // its starting point before a button can ask for it.
            if (needRandomize) RandomizeAdSlots(jsonFileId, fresh);
        }
        // Picture passes that finished while the lists were being read wrote to the lists in use; take their result.
        foreach ((int list, int slot, int advert) in carried)
        {
            if (AdvertAt(advertData, list, slot, advert) is { } known && AdvertAt(fresh, list, slot, advert) is { } ad) CarryPicture(known, ad);
        }
        advertData = DeepCopyAsJsonFileData(fresh);
        // Must follow the swap: the picture passes started here count and look up their adverts in
        // advertData. It also moves lastSlotId on, which is why saving comes last.
        for (int jsonFileId = 0; jsonFileId < needDownload.Count; jsonFileId++)
            if (needDownload[jsonFileId]) RefreshActiveAdSlots(jsonFileId, null);
        SaveIASData(false);
        AdvancedLog("IAS Done");
    }

    /// <summary>
    /// Joins the two ways a list can fail, transport and content. Both are logged here, and the
    /// false result makes DownloadIASData end the whole pass.
    /// </summary>
    private bool TryReadList(WebRequest request, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out List<JsonElement>? entries)
    {
        entries = null;
        if (!request.Succeeded)
        {
            AdvancedError("JSON download error! " + request.Error);
            return false;
        }
        if (!TryParseList(request.Text, out entries, out string? failure))
        {
            AdvancedError(failure);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Reads a downloaded list body into its slot entries, or gives the line that says why it cannot be used
    /// (server error text, empty, not JSON, null, no slots). Never throws, whatever the bytes.
    /// </summary>
    public static bool TryParseList(string body, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out List<JsonElement>? entries, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? failure)
    {
        entries = null;
        // Looked for before parsing and anywhere in the body, so valid JSON that contains this
        // phrase is refused as well.
        if (body.Contains("There was an error", StringComparison.Ordinal))
        {
            failure = "JSON download error! Serverside system error!";
            return false;
        }
        if (body.Length == 0)
        {
            failure = "JSON download error! Empty JSON!";
            return false;
        }
        JsonElement root;
        try
        {
            using JsonDocument document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 16 });
            // The document is disposed when the try block ends, and its elements with it; the
            // clone keeps the entries readable for the caller.
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            failure = "JSON data invalid!" + e.Message;
            return false;
        }
        if (root.ValueKind == JsonValueKind.Null)
        {
            failure = "Temp advert data was null!";
            return false;
        }
        // The kind is tested first because TryGetProperty throws on an element that is not an
        // object. A body such as {"slots":[]} also ends here.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("slots", out JsonElement slots)
            || slots.ValueKind != JsonValueKind.Array || slots.GetArrayLength() == 0)
        {
            failure = "Temp advert data has no slots!";
            return false;
        }
        entries = [.. slots.EnumerateArray()];
        failure = null;
        return true;
    }

    /// <summary>
    /// Skipped drops one entry and the pass goes on; EndPass abandons the pass together with the
    /// lists merged so far.
    /// </summary>
    private enum EntryOutcome { Merged, Skipped, EndPass }

    private EntryOutcome MergeEntry(JsonElement entry, int jsonFileId, AdJsonFileData list, ref bool needRandomize, out bool newPicture, out (int Slot, int Advert) position)
    {
        newPicture = false;
        position = (-1, -1);
        string? slotid = TextField(entry, "slotid");
        if (slotid is null)
        {
            AdvancedError("Missing slot parameter! slotid is missing");
            return EntryOutcome.Skipped;
        }
        if (!TryParseSlotId(slotid, out int slotNumber, out char letter, out string? parseError))
        {
            AdvancedError(parseError);
            return EntryOutcome.EndPass;
        }

        // Slots and letters are kept in order of first appearance: the entries "1a", "1b", "2a"
        // get the positions (0,0), (0,1) and (1,0). These positions pair an entry with its advert
        // in use.
        if (!list.slotInts.Exists(s => s.slotInt == slotNumber)) list.slotInts.Add(new AdSlotData { slotInt = slotNumber });
        int p = list.slotInts.FindIndex(s => s.slotInt == slotNumber);
        if (p < 0)
        {
            AdvancedError("Failed to get slotDataIndex!");
            return EntryOutcome.EndPass;
        }
        AdSlotData slot = list.slotInts[p];
        if (!slot.advert.Exists(a => a.slotChar == letter)) slot.advert.Add(new AdData { slotChar = letter, adTextureId = -1 });

        AdSlotData? currentSlot = jsonFileId < advertData.Count && advertData[jsonFileId].slotInts.Count > p ? advertData[jsonFileId].slotInts[p] : null;
        // A slot already in use hands on lastSlotId, so its rotation continues; a new one makes
        // the caller randomize the list.
        if (currentSlot is null) needRandomize = true;
        else slot.lastSlotId = currentSlot.lastSlotId;

        int q = slot.advert.FindIndex(a => a.slotChar == letter);
        if (q < 0)
        {
            AdvancedError("Failed to get slotAdIndex! Could not find " + slotNumber + ", " + letter);
            return EntryOutcome.EndPass;
        }

        string? adurl = TextField(entry, "adurl");
        string? imgurl = TextField(entry, "imgurl");
        // The slot and letter are already in the list here, so a skipped entry keeps its place and
        // the positions of later letters do not shift.
        if (adurl is null || imgurl is null)
        {
            AdvancedError("Missing slot parameter! " + (adurl is null ? "adurl" : "imgurl") + " is missing");
            return EntryOutcome.Skipped;
        }
        long updatetime = LongField(entry, "updatetime");
        AdData ad = slot.advert[q];
        // Takes the text after "id=" up to the next "&" or "?": "id=com.example.game&hl=en" gives
        // "com.example.game". A link without "id=" gives an empty name.
        ad.packageName = PackageFromLink().Match(adurl).Value;
        ad.fileName = CacheFileName(slotNumber, letter, imgurl);
        // The length test matters because a string contains the empty string, so an empty bundleId
        // would mark each advert as this game's own.
        ad.isSelf = bundleId.Length > 0 && ad.packageName.Contains(bundleId, StringComparison.Ordinal);
        // Only the JSON literal true counts; the text "true" or the number 1 leaves the advert
        // inactive. The entry is known to be an object, since its slotid was read.
        ad.isActive = entry.TryGetProperty("active", out JsonElement active) && active.ValueKind == JsonValueKind.True;
        ad.isInstalled = IsPackageInstalled(ad.packageName);
        ad.adUrl = adurl;
        ad.imgUrl = imgurl;

        AdData? known = currentSlot is not null && q < currentSlot.advert.Count ? currentSlot.advert[q] : null;
        // With a known stamp of 100, a list stamp of 100 keeps the picture and 120 asks for a new
        // one. A known stamp of 0 means no picture was dated yet, so it asks as well.
        if (known is not null && known.newUpdateTime != 0 && known.newUpdateTime >= updatetime) CarryPicture(known, ad);
        else newPicture = true;
        ad.newUpdateTime = updatetime;
        position = (p, q);
        return EntryOutcome.Merged;
    }

    /// <summary>
    /// Checks upper bounds only, so positions must not be negative; the caller passes those of
    /// merged entries, never the (-1, -1) of a skipped one.
    /// </summary>
    private static AdData? AdvertAt(List<AdJsonFileData> lists, int list, int slot, int advert) =>
        list < lists.Count && slot < lists[list].slotInts.Count && advert < lists[list].slotInts[slot].advert.Count ? lists[list].slotInts[slot].advert[advert] : null;

    /// <summary>
    /// Copies the picture's state but not newUpdateTime, which MergeEntry sets from the list.
    /// </summary>
    private static void CarryPicture(AdData known, AdData ad)
    {
        ad.adTextureId = known.adTextureId;
        ad.isTextureReady = known.isTextureReady;
        ad.lastUpdated = known.lastUpdated;
        ad.isTextureFileCached = known.isTextureFileCached;
        ad.isDownloading = known.isDownloading;
    }

    /// <summary>A slot id is a slot number followed by exactly one lowercase letter ("1a", "2b").</summary>
    public static bool TryParseSlotId(string slotid, out int slotNumber, out char letter, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? error)
    {
        letter = '\0';
        error = null;
        // Both parts are found by deleting other characters, so their order is not checked: "a1"
        // reads like "1a". "1A" fails because capitals are deleted too, and "1ab" because two
        // letters remain.
        string digits = NonDigits().Replace(slotid, "");
        if (!int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out slotNumber))
        {
            error = "Failed to parse slot int from '" + slotid + "'";
            return false;
        }
        string letters = NonLetters().Replace(slotid, "");
        if (letters.Length != 1)
        {
            error = "Failed to parse slot char from '" + slotid + "'";
            return false;
        }
        letter = letters[0];
        return true;
    }

    /// <summary>
    /// The cache file's name: the slot id rebuilt from its parsed number and letter, then the picture's extension
    /// when it is plain letters or digits (".img" otherwise). Built from parsed parts only, so no text of the list
    /// can add a folder, a "..", a separator or a drive to the path.
    /// </summary>
    public static string CacheFileName(int slotNumber, char letter, string imgurl)
    {
        // "/uploads/adverts/pic.png?x=1" gives ".png". In "/uploads/adverts/a.b.png" the first
        // match is ".b.", which the next check turns into ".img", as it does the empty match of a
        // link without that folder.
        string extension = PictureExtension().Match(imgurl).Value;
        if (!SafeExtension().IsMatch(extension)) extension = ".img";
        return slotNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) + letter + extension;
    }

    private static string? TextField(JsonElement entry, string name) =>
        entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;

    /// <summary>
    /// A missing field, a number in quotes, a fraction or a value too large for a long all read as
    /// 0.
    /// </summary>
    private static long LongField(JsonElement entry, string name) =>
        entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long number)
            ? number
            : 0;

    [GeneratedRegex("[^0-9]")]
    private static partial Regex NonDigits();

    [GeneratedRegex("[^a-z]")]
    private static partial Regex NonLetters();

    [GeneratedRegex(@"(?<=id=)((?!(&|\?)).)*")]
    private static partial Regex PackageFromLink();

    [GeneratedRegex(@"(?<=/uploads/adverts/.*)\.[A-z]*[^()?|""]")]
    private static partial Regex PictureExtension();

    [GeneratedRegex(@"^\.[A-Za-z0-9]{1,8}$")]
    private static partial Regex SafeExtension();
}
