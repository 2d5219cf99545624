namespace Skidvane.Platform;

/// <summary>
/// Moves a damaged settings file out of the way, keeping it for inspection or recovery: "settings.db" becomes
/// "settings.db.damaged-20261223-001500" (local time), with a numbered suffix if that name is taken, so an
/// earlier moved file is never overwritten. Its WAL and shared-memory side files move with it under the
/// matching names; left behind, a stale WAL would be replayed into the fresh file.
/// </summary>
internal static class DamagedSettingsFile
{
    private static readonly string[] SideFileSuffixes = ["-wal", "-shm", "-journal"];

    /// <summary>Moves the file and its side files; returns the new path of the file. Throws if a move fails.</summary>
    public static string MoveAside(string filePath, DateTime now)
    {
        string target = FreeTargetPath(filePath, now);
        foreach (string suffix in SideFileSuffixes)
        {
            if (File.Exists(filePath + suffix)) File.Move(filePath + suffix, target + suffix);
        }
        File.Move(filePath, target);
        return target;
    }

    private static string FreeTargetPath(string filePath, DateTime now)
    {
        string stem = $"{filePath}.damaged-{now:yyyyMMdd-HHmmss}";
        string target = stem;
        for (int copy = 2; IsTaken(target); copy++) target = $"{stem}-{copy}";
        return target;
    }

    private static bool IsTaken(string target) =>
        Path.Exists(target) || SideFileSuffixes.Any(suffix => Path.Exists(target + suffix));
}
