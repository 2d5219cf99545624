/*
 * Builds uncompressed rows in memory, packs them with zlib and wraps the result in the PNG
 * signature and three chunks. Both public methods end in Assemble, which writes whatever size it
 * is given without comparing it with the data; that is what lets LyingHeader claim a size its data
 * does not have.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Skidvane.Tests.Promo;

/// <summary>Small PNG files made on the spot: plain ones of a given size, and one whose header claims a huge size.</summary>
internal static class TestPictures
{
    public static byte[] Png(int width, int height, byte shade = 200)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter byte, and 0 means unfiltered. Three colour bytes
            // per pixel follow, so a 2 × 1 picture has 7 raw bytes.
            raw.WriteByte(0);
            for (int x = 0; x < width * 3; x++) raw.WriteByte(shade);
        }
        var packed = new MemoryStream();
        // The zlib stream must be disposed before the packed bytes are read, because closing it
        // writes the last block and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);
        return Assemble(width, height, packed.ToArray());
    }

    /// <summary>A PNG whose header says 60000 × 60000 while its data holds a single tiny row.</summary>
    public static byte[] LyingHeader()
    {
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(new byte[16]);
        return Assemble(60000, 60000, packed.ToArray());
    }

    private static byte[] Assemble(int width, int height, byte[] idat)
    {
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel and colour type 2, plain RGB, match the three bytes per pixel
        // written by Png.
        header[8] = 8;
        header[9] = 2;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", idat);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        // The checksum covers the type and the data but not the length, so those two are joined
        // first.
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. data];
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(length, Crc32(typed));
        png.Write(length);
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
