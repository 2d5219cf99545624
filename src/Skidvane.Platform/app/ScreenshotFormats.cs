namespace Skidvane.Platform;

/// <summary>
/// The picture formats a screenshot can be written in, chosen by the file's extension: PNG, JPEG, BMP, TGA and QOI.
/// A name without one of them, or a folder, is refused before the game starts rather than failing at the frame.
/// </summary>
public static class ScreenshotFormats
{
    public static readonly IReadOnlyList<string> Extensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga", ".qoi"];

    /// <summary>Null when <paramref name="path"/> names a picture file the window can write; otherwise why not.</summary>
    public static string? Problem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "needs a file name, such as shot.png";
        if (path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar) || Directory.Exists(path))
            return $"'{path}' is a folder; give a file name, such as {Path.Combine(path, "shot.png")}";
        string extension = Path.GetExtension(path);
        if (extension.Length == 0) return $"'{path}' has no extension; end it with one of {string.Join(", ", Extensions)}";
        if (!Extensions.Contains(extension, StringComparer.OrdinalIgnoreCase))
            return $"'{path}' ends in {extension}, which is not a picture format the game writes ({string.Join(", ", Extensions)})";
        return null;
    }
}
