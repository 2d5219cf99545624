namespace Skidvane.Promo;

/// <summary>The adverts of one downloaded list, slot by slot in order of first appearance.</summary>
public sealed class AdJsonFileData
{
    public List<AdSlotData> slotInts = [];
}

/// <summary>One numbered slot and its adverts, named by letters from "a".</summary>
public sealed class AdSlotData
{
    public int slotInt;
    public List<AdData> advert = [];

    /// <summary>Index (letter code minus 97) of the advert last chosen for this slot.</summary>
    public int lastSlotId;
}

/// <summary>One advert of a slot: what the list said of it and where its picture is.</summary>
public sealed class AdData
{
    public char slotChar;
    public string fileName = "";
    public bool isTextureFileCached;
    public bool isTextureReady;
    public bool isInstalled;
    public bool isSelf;
    public bool isActive;
    public bool isDownloading;
    public long lastUpdated;
    public long newUpdateTime;
    public string imgUrl = "";
    public string adUrl = "";
    public string packageName = "";

    /// <summary>Index into the manager's picture list; -1 when none.</summary>
    public int adTextureId = -1;
}

/// <summary>How many adverts beyond the current one are preloaded for a slot.</summary>
public sealed record AdOffsets(int slotid, int maxPreloadedAdOffset);
