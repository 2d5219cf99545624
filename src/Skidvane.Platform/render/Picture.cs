namespace Skidvane.Platform;

/// <summary>
/// A decoded image in memory: RGBA, 8 bits a channel, rows from the top. Renderers upload it once and
/// re-upload when <see cref="Version"/> changes.
/// </summary>
public sealed class Picture
{
    public Picture(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    /// <summary>Call after changing <see cref="Pixels"/> in place.</summary>
    public void MarkChanged() => Version++;
}
