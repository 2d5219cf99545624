namespace Skidvane.Desktop;

/// <summary>Where the player's saves live: the folder given with --data-dir, or Skidvane under the XDG data home.</summary>
public static class DataFolder
{
    public static string Resolve(string? chosen)
    {
        if (!string.IsNullOrWhiteSpace(chosen)) return Path.GetFullPath(chosen);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string dataHome = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(dataHome, "Skidvane");
    }
}
