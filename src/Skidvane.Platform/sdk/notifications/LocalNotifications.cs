using System.Text.Json;

namespace Skidvane.Platform;

/// <summary>One notification asked for: what it says, how it looks and when it is due (UTC).</summary>
public sealed record LocalNotification(string Title, string Message, DateTime DueUtc, Rgba SmallIconColor, string SmallIcon, bool LargeIconIsAppIcon);

/// <summary>
/// The desktop form of the platform's local notifications. The desktop has no notification tray the game may post
/// to, so every notification asked for is kept in "notifications.json" in the data folder until it is due; the game
/// shows due ones as its own messages while it runs (<see cref="TakeDue"/>), and ones that fell due while it was not
/// running are shown at its next start. The file is written through a temporary file; a damaged file is moved aside.
/// </summary>
public sealed class LocalNotifications
{
    public const string FileName = "notifications.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, IncludeFields = true };
    private readonly string _path;
    private readonly List<LocalNotification> _pending;

    public LocalNotifications(string dataFolder)
    {
        _path = Path.Combine(dataFolder, FileName);
        _pending = Load(_path);
    }

    /// <summary>The current engine's notifications, kept in its data folder.</summary>
    public static LocalNotifications Current =>
        GameEngine.Current.Services.GetOrAdd(static () => new LocalNotifications(Application.PersistentDataPath));

    public IReadOnlyList<LocalNotification> Pending => _pending;

    /// <summary>Asks for a notification <paramref name="delay"/> from now; false when it could not be recorded (logged).</summary>
    public bool Schedule(string title, string message, TimeSpan delay, Rgba smallIconColor, string smallIcon, DateTime nowUtc)
    {
        _pending.Add(new LocalNotification(title, message, nowUtc + delay, smallIconColor, smallIcon, LargeIconIsAppIcon: true));
        return Write();
    }

    /// <summary>Removes and returns the notifications due at <paramref name="nowUtc"/>, earliest first.</summary>
    public IReadOnlyList<LocalNotification> TakeDue(DateTime nowUtc)
    {
        List<LocalNotification> due = _pending.Where(n => n.DueUtc <= nowUtc).OrderBy(n => n.DueUtc).ToList();
        if (due.Count == 0) return due;
        _pending.RemoveAll(due.Contains);
        Write();
        return due;
    }

    private bool Write()
    {
        string temporary = _path + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            File.WriteAllText(temporary, JsonSerializer.Serialize(_pending, Json));
            File.Move(temporary, _path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The notifications could not be saved to {_path}: {e.Message}");
            return false;
        }
    }

    private static List<LocalNotification> Load(string path)
    {
        if (!File.Exists(path)) return [];
        try
        {
            return JsonSerializer.Deserialize<List<LocalNotification>>(File.ReadAllText(path), Json)?.Where(n => n is { Title: not null, Message: not null }).ToList() ?? [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The notifications in {path} could not be read: {e.Message}");
            return [];
        }
        catch (JsonException e)
        {
            string aside = path + ".damaged";
            Log.Error($"The notifications file {path} is damaged ({e.Message}); it is moved to {aside}.");
            try
            {
                File.Move(path, aside, overwrite: true);
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The damaged notifications file could not be moved aside: {move.Message}");
            }
            return [];
        }
    }
}
