using System.Text;

namespace Skidvane.Platform;

/// <summary>Body bytes to text: a byte-order mark wins, then the declared charset, then UTF-8.</summary>
internal static class TextDecoding
{
    public static string Decode(byte[] body, string? charSet)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charSet))
        {
            try
            {
                encoding = Encoding.GetEncoding(charSet.Trim().Trim('"'));
            }
            catch (ArgumentException)
            {
                // An unknown charset name: UTF-8 is the best guess for a web body.
            }
        }
        using var reader = new StreamReader(new MemoryStream(body, writable: false), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
