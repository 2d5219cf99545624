using System.Diagnostics;
using System.IO.Compression;
using System.Text;

namespace Skidvane.Platform.Tests.Web;

internal static class WebTestSupport
{
    /// <summary>Runs frames, with a short real pause between them, until the request is done or the real-time limit passes.</summary>
    public static void RunUntilDone(GameEngine engine, WebRequest request, double maxSeconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!request.IsDone && clock.Elapsed.TotalSeconds < maxSeconds)
        {
            engine.Frame(1f / 60f);
            Thread.Sleep(2);
        }
        Assert.True(request.IsDone, $"The request to {request.Url} did not finish within {maxSeconds} s.");
    }

    /// <summary>Waits (without running frames) until the condition holds.</summary>
    public static void WaitFor(Func<bool> condition, double maxSeconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed.TotalSeconds < maxSeconds) Thread.Sleep(2);
        Assert.True(condition(), "The condition did not hold in time.");
    }
}

/// <summary>Writes RGBA PNG files (no filtering, zlib via the framework), enough to feed the decoder real pictures.</summary>
internal static class TestPng
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // filter: none
            raw.Write(rgba, y * width * 4, width * 4);
        }
        var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(zlib);
        return Build(width, height, compressed.ToArray());
    }

    /// <summary>A PNG whose header claims the given size but whose image data is the given bytes.</summary>
    public static byte[] Build(int width, int height, byte[] idat)
    {
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", idat);
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        var word = new byte[4];
        WriteBigEndian(word, 0, (uint)data.Length);
        png.Write(word);
        byte[] typeAndData = [.. Encoding.ASCII.GetBytes(type), .. data];
        png.Write(typeAndData);
        WriteBigEndian(word, 0, Crc(typeAndData));
        png.Write(word);
    }

    private static void WriteBigEndian(byte[] target, int at, uint value)
    {
        target[at] = (byte)(value >> 24);
        target[at + 1] = (byte)(value >> 16);
        target[at + 2] = (byte)(value >> 8);
        target[at + 3] = (byte)value;
    }

    private static uint Crc(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFF;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
