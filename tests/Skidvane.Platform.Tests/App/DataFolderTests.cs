/*
 * Checks the order in which DataFolder.Resolve picks a data folder: the explicit option first,
 * then the convention of the given platform. Platform, environment lookup and user profile are all
 * passed in, so the cases for each system run on any machine and ignore its real variables.
 */
namespace Skidvane.Platform.Tests.App;

public sealed class DataFolderTests
{
    private const string Home = "/home/driver";

    /// <summary>
    /// Columns are label, explicit option, platform, XDG_DATA_HOME, HOME and expected path. The
    /// Windows and macOS rows set XDG_DATA_HOME to show that only Linux reads it.
    /// </summary>
    public static TheoryData<string, string?, RuntimePlatform, string?, string?, string> Cases => new()
    {
        { "the --data-dir option wins", "/tmp/run-1", RuntimePlatform.LinuxPlayer, "/data", Home, "/tmp/run-1" },
        { "XDG data home", null, RuntimePlatform.LinuxPlayer, "/srv/xdg", Home, "/srv/xdg/Skidvane" },
        { "no XDG data home", null, RuntimePlatform.LinuxPlayer, null, Home, Home + "/.local/share/Skidvane" },
        { "empty XDG data home", null, RuntimePlatform.LinuxPlayer, "", Home, Home + "/.local/share/Skidvane" },
        { "a relative XDG data home is ignored", null, RuntimePlatform.LinuxPlayer, "rel/xdg", Home, Home + "/.local/share/Skidvane" },
        { "no HOME falls back to the user profile", null, RuntimePlatform.LinuxPlayer, null, null, "/profile/.local/share/Skidvane" },
        { "Windows without LOCALAPPDATA", null, RuntimePlatform.WindowsPlayer, "/srv/xdg", Home, Path.Combine(Home, "AppData", "Local", "Skidvane") },
        { "macOS", null, RuntimePlatform.OSXPlayer, "/srv/xdg", Home, Home + "/Library/Application Support/Skidvane" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheDataFolderFollowsTheOptionThenThePlatformConventions(
        string label, string? explicitDirectory, RuntimePlatform platform, string? xdgDataHome, string? home, string expected)
    {
        // Variables not listed here, such as LOCALAPPDATA, come back as null from the lookup,
        // which is how the Windows row reaches its fallback under HOME.
        Dictionary<string, string?> environment = new() { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };

        string resolved = DataFolder.Resolve(explicitDirectory, "Skidvane", platform, name => environment.GetValueOrDefault(name), "/profile");

        // A plain equality assertion would not show the label, so the message is built by hand to
        // name the failing case.
        Assert.True(expected == resolved, $"{label}: expected {expected}, got {resolved}");
    }

    [Fact]
    public void ARelativeDataDirOptionBecomesAnAbsolutePath()
    {
        // The expected value comes from Path.GetFullPath, so a relative option is resolved against
        // the current directory and not against the profile.
        string resolved = DataFolder.Resolve("saves/test", "Skidvane", RuntimePlatform.LinuxPlayer, _ => null, "/profile");

        Assert.Equal(Path.GetFullPath("saves/test"), resolved);
        Assert.True(Path.IsPathRooted(resolved));
    }
}
