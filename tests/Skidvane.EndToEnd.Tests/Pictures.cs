using StbImageSharp;

namespace Skidvane.EndToEnd.Tests;

/// <summary>Checks on the screenshots a run leaves behind.</summary>
public static class Pictures
{
    public static ImageResult Decode(string path)
    {
        Assert.True(File.Exists(path), $"No screenshot at {path}.");
        using FileStream file = File.OpenRead(path);
        return ImageResult.FromStream(file, ColorComponents.RedGreenBlue);
    }

    /// <summary>
    /// A drawn scene has many colours and no single one covering most of it (a fill, or a fill with a stray widget);
    /// a map may leave more of the picture to its sea.
    /// </summary>
    public static void AssertNotFlat(ImageResult picture, double largestShare = 0.6)
    {
        var counts = new Dictionary<int, int>();
        int samples = 0;
        for (int y = 0; y < picture.Height; y += 2)
            for (int x = 0; x < picture.Width; x += 2)
            {
                int i = (y * picture.Width + x) * 3;
                int rgb = picture.Data[i] << 16 | picture.Data[i + 1] << 8 | picture.Data[i + 2];
                counts[rgb] = counts.GetValueOrDefault(rgb) + 1;
                samples++;
            }
        Assert.True(counts.Count >= 64, $"The picture has only {counts.Count} colours.");
        double dominant = counts.Values.Max() / (double)samples;
        Assert.True(dominant < largestShare, $"One colour covers {dominant:P0} of the picture.");
    }
}
