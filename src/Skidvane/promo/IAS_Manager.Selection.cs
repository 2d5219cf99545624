/*
 * Decides which advert appears at each offset of a slot and moves that choice on. The shared state
 * is the slot's lastSlotId: GetSlotChar walks on from it, and IncSlotChar sets it to the letter
 * now at offset 0. The static queries repeat the walk on each call and store nothing, so their
 * answers change when lastSlotId or an advert's flags change. Loops over slots count up from 1 and
 * stop at the first missing number.
 */
using Skidvane.Platform;

namespace Skidvane.Promo;

/// <summary>Which advert a slot shows: the walk over its letters, the advance on refresh and the queries of the buttons.</summary>
public sealed partial class IAS_Manager
{
    /// <summary>
    /// The letter code of the advert at <paramref name="offset"/> in slot <paramref name="wantedSlotInt"/>, or 0. The walk
    /// goes on from the advert shown last and skips this game, inactive adverts, games already picked and, while
    /// alternatives remain, installed games.
    /// </summary>
    public int GetSlotChar(int jsonFileId, int wantedSlotInt, int offset, List<AdJsonFileData>? customData)
    {
        AdSlotData? slot = GetAdSlotData(jsonFileId, wantedSlotInt, customData);
        if (slot is null) return 0;
        // At least 1, so that an empty slot does not divide by zero below.
        int count = Math.Max(1, slot.advert.Count);
        int last = slot.lastSlotId;
        int rejected = 0;
        if (customData is null && offset >= 0)
        {
            var picked = new List<string>();
            int accepted = 0;
            int limit = 2 * count;
            bool walking = true;
            while (walking)
            {
                accepted++;
                while (true)
                {
                    // With three usable adverts and last 0, offset 0 takes index 1 and offset 1
                    // takes index 2. If index 1 is inactive, rejected becomes 1 and offset 0 takes
                    // index 2.
                    int k = Math.Abs(accepted + rejected + last) % count;
                    AdData? candidate = GetAdDataByChar(jsonFileId, wantedSlotInt, slotIdDecimalOffset + k);
                    // Installed games are refused only while rejected is at most count. With three
                    // adverts, all installed, four are rejected and the fifth try is accepted,
                    // still below the limit of 6.
                    bool reject = candidate is null || candidate.isSelf || !candidate.isActive || picked.Contains(candidate.packageName)
                        || (rejected <= count && candidate.isInstalled);
                    if (reject)
                    {
                        rejected++;
                        if (rejected < limit) continue;
                        walking = false;
                        break;
                    }
                    picked.Add(candidate!.packageName);
                    walking = accepted <= offset && rejected < limit;
                    break;
                }
            }
        }
        // After a finished walk accepted equals offset + 1, so this is the index accepted last. A
        // walk that hit the limit, or was passed over for custom data, still gets an index here.
        int r = Modulo(offset + rejected + last + 1, count);
        AdvancedLog("WantedSlotCharId: " + r);
        // With one usable game, offset 3 and r 1, 1 < 3 and 1 + 1 - 3 is negative, so there is no
        // advert; r 2 would still give one.
        if (GetUniqueUsableAdCount(jsonFileId, wantedSlotInt) < offset && r + 1 - offset < 0) return 0;
        return slotIdDecimalOffset + r;
    }

    public int GetUniqueUsableAdCount(int jsonFileId, int wantedSlotInt)
    {
        int position = wantedSlotInt - 1;
        if (!DoesSlotFileIdExist(jsonFileId) || position < 0 || position >= advertData[jsonFileId].slotInts.Count) return 0;
        return advertData[jsonFileId].slotInts[position].advert.Where(a => !a.isSelf && a.isActive).Select(a => a.packageName).Distinct().Count();
    }

    public AdData? GetAdData(int jsonFileId, int wantedSlotInt, int offset, List<AdJsonFileData>? customData) =>
        GetAdDataByChar(jsonFileId, wantedSlotInt, GetSlotChar(jsonFileId, wantedSlotInt, offset, customData), customData);

    public void IncSlotChar(int jsonFileId, int wantedSlotInt, List<AdJsonFileData>? customData)
    {
        if (blacklistedSlots.Contains(wantedSlotInt)) return;
        if (customData is null && GetAdSlotData(jsonFileId, wantedSlotInt) is { } slot)
        {
            int code = GetSlotChar(jsonFileId, wantedSlotInt, 0, null);
            // The advert at offset 0 becomes the last one shown, so the next walk starts one
            // further: from last 0 with three usable adverts, index 1 is stored and offset 0 then
            // shows index 2.
            slot.lastSlotId = code - slotIdDecimalOffset;
            AdvancedLog("Last char was " + (char)code);
        }
        StartCoroutine(DownloadAdTexture(jsonFileId, wantedSlotInt));
    }

    /// <summary>Advances one slot to its next advert and fetches its pictures; a forced refresh makes every button pick again.</summary>
    public static void RefreshBanners(int jsonFileId, int wantedSlotInt, bool forceChangeActive, List<AdJsonFileData>? customData)
    {
        if (Instance is not { } manager) return;
        if (manager.DoesSlotIntExist(jsonFileId, wantedSlotInt, customData))
        {
            manager.AdvancedLog("Refreshing banners for jsonFileId:" + jsonFileId + ", wantedSlotInt: " + wantedSlotInt + " has custom data? " + (customData is not null ? "YES" : "NO"));
            manager.IncSlotChar(jsonFileId, wantedSlotInt, customData);
            // Raised after the advance, so that buttons picking again already see the new
            // lastSlotId.
            if (forceChangeActive) PromoEvents.Raise(Events.ForceChangeWanted);
        }
        else
        {
            manager.AdvancedLog("Refresh failed, blacklisted? Slot " + wantedSlotInt);
        }
    }

    public void RefreshActiveAdSlots()
    {
        for (int f = 0; DoesSlotFileIdExist(f); f++) RefreshActiveAdSlots(f, null);
    }

    public void RefreshActiveAdSlots(int jsonFileId, List<AdJsonFileData>? customData)
    {
        for (int n = 1; DoesSlotIntExist(jsonFileId, n, customData); n++) RefreshBanners(jsonFileId, n, false, customData);
    }

    public void RandomizeAdSlots(int jsonFileId, List<AdJsonFileData>? customData)
    {
        for (int n = 1; GetAdSlotData(jsonFileId, n, customData) is { } slot; n++)
            slot.lastSlotId = slot.advert.Count <= 2 ? 0 : Rng.Range(0, slot.advert.Count - 1);
    }

    public static bool IsAdReady(int jsonFileId, int wantedSlotInt, int offset) =>
        Instance?.GetAdData(jsonFileId, wantedSlotInt, offset, null) is { isTextureReady: true };

    public static Picture? GetAdTexture(int jsonFileId, int wantedSlotInt, int offset)
    {
        if (Instance is not { } manager || manager.GetAdData(jsonFileId, wantedSlotInt, offset, null) is not { } ad) return null;
        // An id of -1, or one past the end of advertTextures, gives null, and the button stays as
        // it is.
        return ad.adTextureId >= 0 && ad.adTextureId < manager.advertTextures.Count ? manager.advertTextures[ad.adTextureId] : null;
    }

    public static string GetAdURL(int jsonFileId, int wantedSlotInt, int offset) =>
        Instance?.GetAdData(jsonFileId, wantedSlotInt, offset, null)?.adUrl ?? "";

    public static string GetAdPackageName(int jsonFileId, int wantedSlotInt, int offset) =>
        Instance?.GetAdData(jsonFileId, wantedSlotInt, offset, null)?.packageName ?? "";

    /// <summary>
    /// The % operator keeps the sign of the value, so count is added: Modulo(-1, 3) is 2, not -1.
    /// </summary>
    private static int Modulo(int value, int count) => ((value % count) + count) % count;
}
