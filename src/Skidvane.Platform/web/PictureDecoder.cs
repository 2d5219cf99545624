using StbImageSharp;

namespace Skidvane.Platform;

/// <summary>Turns PNG or JPEG bytes into an RGBA <see cref="Picture"/>; used for downloads and for cached picture files.</summary>
public static class PictureDecoder
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static ReadOnlySpan<byte> JpegSignature => [0xFF, 0xD8, 0xFF];

    /// <summary>
    /// Decodes <paramref name="data"/>. Only PNG and JPEG are accepted (the decoder knows more formats, but
    /// pictures come from outside and the game needs no others), and the size is checked from the header
    /// before any pixel memory is taken.
    /// </summary>
    public static bool TryDecode(byte[] data, long maxPixels, out Picture? picture, out string? error)
    {
        picture = null;
        if (!data.AsSpan().StartsWith(PngSignature) && !data.AsSpan().StartsWith(JpegSignature))
        {
            error = "The picture is neither PNG nor JPEG.";
            return false;
        }
        try
        {
            ImageInfo? info = ImageInfo.FromStream(new MemoryStream(data, writable: false));
            if (info is not { Width: > 0, Height: > 0 } header)
            {
                error = "The picture header is damaged or too large to decode.";
                return false;
            }
            if ((long)header.Width * header.Height > maxPixels)
            {
                error = $"The picture is {header.Width}x{header.Height}, more than the {maxPixels}-pixel limit.";
                return false;
            }
            ImageResult image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            picture = new Picture(image.Width, image.Height, image.Data);
            error = null;
            return true;
        }
        catch (Exception e) // the decoder reports damaged data with assorted exception types
        {
            error = $"The picture could not be decoded: {e.Message}";
            return false;
        }
    }
}
