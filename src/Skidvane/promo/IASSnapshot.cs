/*
 * Turns the advert lists into one Base64 text and back. Encode writes the tag, the version and the
 * nested lists, and TryDecode reads the same fields in the same order, with WriteAdvert and
 * ReadAdvert as the matching pair for one advert. Nothing in the bytes names a field, so a changed
 * order or type on one side alone shifts what follows. Count and Text throw InvalidDataException
 * when a limit is passed, which TryDecode turns into false and a reason.
 */
using System.Text;

namespace Skidvane.Promo;

/// <summary>
/// The binary layout of the saved advert lists: a four-byte tag, a version byte, then lists, slots and adverts with
/// their counts in front. Reading checks every count and length against generous limits and refuses trailing bytes,
/// so a damaged or cut snapshot is reported as such rather than read as something else.
/// </summary>
public static class IASSnapshot
{
    /// <summary>
    /// Compared for equality on reading, so raising it makes texts saved under the earlier number
    /// unreadable. A layout change that kept the number would let old bytes be read as the wrong
    /// fields.
    /// </summary>
    public const byte Version = 1;
    private static ReadOnlySpan<byte> Tag => "IASD"u8;
    private const int MaxLists = 64;
    private const int MaxSlots = 256;
    private const int MaxAdverts = 256;
    private const int MaxTextBytes = 8192;

    public static string Encode(IReadOnlyList<AdJsonFileData> lists)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Tag);
            writer.Write(Version);
            writer.Write(lists.Count);
            foreach (AdJsonFileData list in lists)
            {
                writer.Write(list.slotInts.Count);
                foreach (AdSlotData slot in list.slotInts)
                {
                    writer.Write(slot.slotInt);
                    writer.Write(slot.lastSlotId);
                    writer.Write(slot.advert.Count);
                    foreach (AdData ad in slot.advert) WriteAdvert(writer, ad);
                }
            }
        }
        // The writer is disposed, and so flushed, before the bytes are taken; leaveOpen leaves
        // closing the buffer to the outer using.
        return Convert.ToBase64String(buffer.ToArray());
    }

    /// <summary>Reads a snapshot back; false with the reason when the text is not one this layout wrote.</summary>
    public static bool TryDecode(string rawBase64Data, out List<AdJsonFileData> lists, out string error)
    {
        lists = [];
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(rawBase64Data);
        }
        catch (FormatException)
        {
            error = "it is not Base64 text";
            return false;
        }
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
            // ReadBytes returns fewer bytes at the end of the stream instead of throwing, so a
            // text shorter than the tag fails this comparison and gets the tag message, not "it
            // ends early".
            if (!reader.ReadBytes(Tag.Length).AsSpan().SequenceEqual(Tag)) throw new InvalidDataException("it does not start with the snapshot tag");
            byte version = reader.ReadByte();
            if (version != Version) throw new InvalidDataException($"its layout version {version} is not {Version}");
            int listCount = Count(reader, MaxLists);
            for (int l = 0; l < listCount; l++)
            {
                var list = new AdJsonFileData();
                int slotCount = Count(reader, MaxSlots);
                for (int s = 0; s < slotCount; s++)
                {
                    var slot = new AdSlotData { slotInt = reader.ReadInt32(), lastSlotId = reader.ReadInt32() };
                    int advertCount = Count(reader, MaxAdverts);
                    for (int a = 0; a < advertCount; a++) slot.advert.Add(ReadAdvert(reader));
                    list.slotInts.Add(slot);
                }
                lists.Add(list);
            }
            if (reader.BaseStream.Position != reader.BaseStream.Length) throw new InvalidDataException("it has bytes after its end");
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or DecoderFallbackException or ArgumentException)
        {
            // Drops what was read so far: a failure in the third list must not hand the first two
            // to the caller.
            lists = [];
            error = e is EndOfStreamException ? "it ends early" : e.Message;
            return false;
        }
        error = "";
        return true;
    }

    private static void WriteAdvert(BinaryWriter writer, AdData ad)
    {
        // Stored as a two-byte number; writing the char itself would go through UTF-8 with a
        // varying length, which ReadUInt16 could not match.
        writer.Write((ushort)ad.slotChar);
        writer.Write(ad.fileName);
        writer.Write(ad.isTextureFileCached);
        writer.Write(ad.isTextureReady);
        writer.Write(ad.isInstalled);
        writer.Write(ad.isSelf);
        writer.Write(ad.isActive);
        writer.Write(ad.isDownloading);
        writer.Write(ad.lastUpdated);
        writer.Write(ad.newUpdateTime);
        writer.Write(ad.imgUrl);
        writer.Write(ad.adUrl);
        writer.Write(ad.packageName);
        writer.Write(ad.adTextureId);
    }

    /// <summary>
    /// An initializer runs its reads from top to bottom, so the order of these lines is the byte
    /// order of WriteAdvert and must change together with it.
    /// </summary>
    private static AdData ReadAdvert(BinaryReader reader) => new()
    {
        slotChar = (char)reader.ReadUInt16(),
        fileName = Text(reader),
        isTextureFileCached = reader.ReadBoolean(),
        isTextureReady = reader.ReadBoolean(),
        isInstalled = reader.ReadBoolean(),
        isSelf = reader.ReadBoolean(),
        isActive = reader.ReadBoolean(),
        isDownloading = reader.ReadBoolean(),
        lastUpdated = reader.ReadInt64(),
        newUpdateTime = reader.ReadInt64(),
        imgUrl = Text(reader),
        adUrl = Text(reader),
        packageName = Text(reader),
        adTextureId = reader.ReadInt32(),
    };

    private static int Count(BinaryReader reader, int max)
    {
        int count = reader.ReadInt32();
        if (count < 0 || count > max) throw new InvalidDataException($"a count of {count} is outside 0 to {max}");
        return count;
    }

    private static string Text(BinaryReader reader)
    {
        long start = reader.BaseStream.Position;
        string text = reader.ReadString();
        // The difference includes the length prefix: a text of 8190 bytes has a two-byte prefix
        // and just fits 8192, while one of 8191 is refused.
        if (reader.BaseStream.Position - start > MaxTextBytes) throw new InvalidDataException("a text is longer than the layout allows");
        return text;
    }
}
