namespace Skidvane.Platform;

/// <summary>Where the game keeps its saves and caches: the host's --data-dir, else the platform's per-user data folder.</summary>
public static class DataFolder
{
    /// <summary>The data folder as this process finds it: its own platform, environment and home folder.</summary>
    public static string Resolve(string? explicitDirectory, string folderName) =>
        Resolve(explicitDirectory, folderName, RuntimePlatforms.Detect(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <param name="explicitDirectory">The --data-dir option, when given.</param>
    /// <param name="folderName">The application's own folder inside the platform's data folder.</param>
    /// <param name="environment">Reads an environment variable (null when unset).</param>
    /// <param name="home">The user's home folder, used when HOME is unset.</param>
    public static string Resolve(string? explicitDirectory, string folderName, RuntimePlatform platform, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(explicitDirectory)) return Path.GetFullPath(explicitDirectory);

        string userHome = NonEmpty(environment("HOME")) ?? home;
        switch (platform)
        {
            case RuntimePlatform.WindowsPlayer:
                string local = NonEmpty(environment("LOCALAPPDATA")) ?? Path.Combine(userHome, "AppData", "Local");
                return Path.Combine(local, folderName);
            case RuntimePlatform.OSXPlayer:
                return Path.Combine(userHome, "Library", "Application Support", folderName);
            default:
                // XDG: a relative XDG_DATA_HOME is invalid and must be ignored.
                string? xdg = NonEmpty(environment("XDG_DATA_HOME"));
                string dataHome = xdg is not null && Path.IsPathRooted(xdg) ? xdg : Path.Combine(userHome, ".local", "share");
                return Path.Combine(dataHome, folderName);
        }
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;
}
