using System.Buffers;
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Skidvane.Platform;

/// <summary>
/// How the settings file holds a string: as SQLite text when UTF-8 can hold it, otherwise (a lone surrogate) as
/// a blob of its UTF-16 code units, little-endian, which keeps every .NET string exactly.
/// </summary>
internal static class StoredText
{
    public static object From(string text) => IsWellFormed(text) ? text : CodeUnits(text);

    /// <summary>Reads the column as a string; false for a storage class that holds none, or an odd-length blob.</summary>
    public static bool TryRead(SqliteDataReader reader, int column, string storage, [NotNullWhen(true)] out string? text)
    {
        text = null;
        switch (storage)
        {
            case "text":
                text = reader.GetString(column);
                return true;
            case "blob":
                byte[] units = reader.GetFieldValue<byte[]>(column);
                if (units.Length % 2 != 0) return false;
                text = string.Create(units.Length / 2, units, static (chars, bytes) =>
                {
                    for (int i = 0; i < chars.Length; i++) chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(2 * i));
                });
                return true;
            default:
                return false;
        }
    }

    private static byte[] CodeUnits(string text)
    {
        var bytes = new byte[text.Length * 2];
        for (int i = 0; i < text.Length; i++) BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(2 * i), text[i]);
        return bytes;
    }

    /// <summary>True unless the string holds a surrogate without its other half.</summary>
    private static bool IsWellFormed(string text)
    {
        ReadOnlySpan<char> rest = text;
        if (rest.IndexOfAnyInRange('\uD800', '\uDFFF') < 0) return true;
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out _, out int used) != OperationStatus.Done) return false;
            rest = rest[used..];
        }
        return true;
    }
}
