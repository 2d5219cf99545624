/*
 * Loads the pictures of one slot, one offset after another, into advertTextures and marks their
 * adverts ready. DownloadAdTexture asks GetSlotChar for the letter at each offset, then takes the
 * picture from the cache file or downloads it and writes that file. It is a coroutine, and
 * advertData may be replaced at each yield, so after loading it looks the advert up again by
 * letter and compares update stamps before storing the result. A failed load ends the pass for the
 * slot's remaining offsets too.
 */
using System.Collections;
using Skidvane.Platform;

namespace Skidvane.Promo;

/// <summary>The picture pass of one slot: cached files first, the network otherwise, each picture checked before decoding.</summary>
public sealed partial class IAS_Manager
{
    public const string CacheFilePrefix = "IAS_";

    /// <summary>The cache file of an advert, or null when its name would not stay inside the data folder.</summary>
    public static string? CachePath(string fileName)
    {
        // Both paths are made absolute first, so ".." is resolved before the folders are compared.
        // The trailing separator is trimmed because GetDirectoryName returns none, and the two
        // would otherwise differ for an unchanged folder.
        string folder = Path.GetFullPath(Application.PersistentDataPath);
        string path = Path.GetFullPath(Path.Combine(folder, CacheFilePrefix + fileName));
        return Path.GetDirectoryName(path) == folder.TrimEnd(Path.DirectorySeparatorChar) ? path : null;
    }

    public IEnumerator DownloadAdTexture(int jsonFileId, int wantedSlotInt)
    {
        yield return null;
        int maxOffset = GetMaxAdOffset(wantedSlotInt);
        // The count is read again on each turn because the lists can change between yields. Slot n
        // is taken from position n - 1, so slots are expected in number order starting at 1.
        for (int i = 0; i <= maxOffset && i < AdvertCountAt(jsonFileId, wantedSlotInt - 1); i++)
        {
            int letter = GetSlotChar(jsonFileId, wantedSlotInt, i, null);
            AdData? ad = GetAdDataByChar(jsonFileId, wantedSlotInt, letter);
            AdvancedLog("char was " + (char)letter);
            AdvancedLog("i was " + i);
            if (ad is null)
            {
                yield return null;
                continue;
            }
            AdvancedLog("(char: " + (char)letter + ") Load tex for " + ad.adUrl);
            // A ready picture stamped 100 is kept while newUpdateTime is 100 and loaded again once
            // that is 120.
            if (!ad.isSelf && ad.isActive && !(ad.isTextureReady && ad.lastUpdated >= ad.newUpdateTime))
            {
                string name = wantedSlotInt + ((char)letter).ToString();
                string? path = CachePath(ad.fileName);
                if (path is null)
                {
                    Log.Error($"IAS advert {name} names a picture file outside the data folder ('{ad.fileName}'); it is not loaded.");
                    yield break;
                }
                // Remembered so that the end of the load can tell whether the advert still wants
                // this picture. Setting lastUpdated early does not make the picture count as
                // present, since isTextureReady is also required.
                long loadingStamp = ad.newUpdateTime;
                ad.lastUpdated = loadingStamp;
                ad.isDownloading = true;
                yield return null;

                Picture? picture;
                if (ad.isTextureFileCached)
                {
                    AdvancedLog("Starting ad download of " + ad.packageName + " " + name + " (CACHED)");
                    if (!File.Exists(path))
                    {
                        // Clearing the flag before the restart is what sends the new pass to the
                        // network; with the flag still set it would look for the missing file
                        // again.
                        ForgetCachedFile(ad, jsonFileId, wantedSlotInt, letter);
                        SaveIASData(false);
                        yield return null;
                        StartCoroutine(DownloadAdTexture(jsonFileId, wantedSlotInt));
                        yield break;
                    }
                    AdvancedLog("Cached file exists for " + name);
                    yield return null;
                    if (!TryLoadCachedPicture(path, out picture, out string? error))
                    {
                        AdvancedLog("IAS Failed to load cached file " + name + " (" + error + ")");
                        // An unreadable file ends the pass without a restart; with the flag
                        // cleared, a later pass downloads the picture instead.
                        ForgetCachedFile(ad, jsonFileId, wantedSlotInt, letter);
                        ad.isDownloading = false;
                        SaveIASData(false);
                        yield break;
                    }
                    advertTextures.Add(picture);
                    AdvancedLog("Ad texture added for" + name);
                }
                else
                {
                    AdvancedLog("Starting ad download of " + ad.packageName + " " + name + " (NOT CACHED)");
                    WebRequest request = WebRequestTexture(ad.imgUrl);
                    yield return request;
                    // The request may take many frames, so the advert is looked up again; it is
                    // null if the letter is gone from the lists.
                    ad = GetAdDataByChar(jsonFileId, wantedSlotInt, letter);
                    if (ad is null || !request.Succeeded || request.Picture is null)
                    {
                        AdvancedLog("IAS picture download failed for " + name + ": " + request.Error);
                        if (ad is not null) ad.isDownloading = false;
                        yield break;
                    }
                    yield return null;
                    picture = request.Picture;
                    yield return null;
                    if (!TryWriteCacheFile(path, request.Bytes, out string? error))
                    {
                        Log.Error($"IAS could not cache the picture of {name}: {error}");
                        ad.isDownloading = false;
                        yield break;
                    }
                    advertTextures.Add(picture);
                    SaveIASData(false);
                }
                // The lists may have been replaced while the picture loaded: the result goes to the advert in use now,
                // unless that one has a newer picture stamp, which its own pass fetches.
                if (GetAdDataByChar(jsonFileId, wantedSlotInt, letter) is not { } current || current.newUpdateTime != loadingStamp) yield break;
                ad = current;
                ad.isTextureFileCached = true;
                AdvancedLog("IAS done for " + name);
                // Holds only because no yield lies between adding the picture and this line. With
                // one in between, another slot's pass could append its own picture, and this index
                // would point to that.
                ad.adTextureId = advertTextures.Count - 1;
                ad.isTextureReady = true;
                ad.isDownloading = false;
            }
            AdvancedLog("Finished ad download of " + ad.packageName);
            yield return null;
            // Also raised for adverts that needed no load, so listeners hear of pictures that were
            // ready before the pass.
            PromoEvents.Raise(Events.ImageDownloaded);
            yield return null;
        }
    }

    /// <summary>Clears the cached flag on the advert this pass started with and on the one in use now, if the lists were replaced meanwhile.</summary>
    private void ForgetCachedFile(AdData ad, int jsonFileId, int wantedSlotInt, int letter)
    {
        ad.isTextureFileCached = false;
        // An advert with another stamp is left alone, because its flag speaks of a different
        // picture.
        if (GetAdDataByChar(jsonFileId, wantedSlotInt, letter) is { } current && current.newUpdateTime == ad.newUpdateTime) current.isTextureFileCached = false;
    }

    /// <summary>
    /// Takes a zero-based position, not a slot number. An unknown list or slot counts as 0 adverts,
    /// which ends the loop of the picture pass.
    /// </summary>
    private int AdvertCountAt(int jsonFileId, int slotPosition) =>
        DoesSlotFileIdExist(jsonFileId) && slotPosition >= 0 && slotPosition < advertData[jsonFileId].slotInts.Count
            ? advertData[jsonFileId].slotInts[slotPosition].advert.Count
            : 0;

    /// <summary>Reads and decodes a cached picture; the file is size-checked before reading and header-checked before decoding.</summary>
    private bool TryLoadCachedPicture(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Picture? picture, out string? error)
    {
        picture = null;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            // Tested on the file's reported length, so an oversized file is refused before its
            // bytes are held in memory. A file deleted meanwhile makes Length throw, which the
            // catch turns into false.
            if (info.Length > PictureRequest.MaxBytes)
            {
                error = $"the file is {info.Length} bytes, more than {PictureRequest.MaxBytes}";
                return false;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
        return PictureDecoder.TryDecode(bytes, PictureRequest.MaxPicturePixels, out picture, out error);
    }

    /// <summary>Writes the downloaded bytes through a temporary file, so a failed write never leaves half a picture behind.</summary>
    private static bool TryWriteCacheFile(string path, byte[] bytes, out string? error)
    {
        // Lies in the same folder as the target ("IAS_1a.png.part"), so the move is a rename, and
        // the old picture stays until the new bytes are complete.
        string temporary = path + ".part";
        try
        {
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Cleanup has its own catch so that its failure cannot replace the first error, which
            // is the one reported.
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The temporary file stays; it is overwritten by the next attempt.
            }
            error = e.Message;
            return false;
        }
    }
}
