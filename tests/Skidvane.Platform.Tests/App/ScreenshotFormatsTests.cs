/*
 * Checks ScreenshotFormats.Problem, which returns null for a usable picture path and otherwise a
 * message saying what is wrong with it. Upper-case extensions count as well.
 */
namespace Skidvane.Platform.Tests.App;

public sealed class ScreenshotFormatsTests
{
    [Theory]
    [InlineData("shot.png")]
    [InlineData("shots/City.PNG")]
    [InlineData("photo.jpg")]
    [InlineData("photo.jpeg")]
    [InlineData("frame.bmp")]
    [InlineData("frame.tga")]
    [InlineData("frame.qoi")]
    public void APictureExtensionIsAccepted(string path) => Assert.Null(ScreenshotFormats.Problem(path));

    [Theory]
    [InlineData("", "needs a file name")]
    [InlineData("shot", "'shot' has no extension")]
    [InlineData("shot.gif", "ends in .gif, which is not a picture format")]
    [InlineData("shot.raw", "ends in .raw, which is not a picture format")]
    [InlineData("shots/", "'shots/' is a folder")]
    public void ANameThatIsNoPictureFileIsRefused(string path, string message) =>
        Assert.Contains(message, ScreenshotFormats.Problem(path));

    [Fact]
    public void AnExistingFolderIsRefusedEvenWithoutATrailingSlash()
    {
        // The random suffix is added after the prefix, so the name does not end in a plain .png.
        // Getting the folder message shows that this check wins over the complaint about the
        // extension.
        string folder = Directory.CreateTempSubdirectory("shots.png").FullName;
        try
        {
            Assert.Contains("is a folder", ScreenshotFormats.Problem(folder));
        }
        finally
        {
            Directory.Delete(folder);
        }
    }
}
