using System.Text.Json;
using System.Text.Json.Serialization;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// Reads the game's settings from "game-settings.json" in the data folder, and writes that file with the shipped
/// values when it is missing, so that there is one to edit. The file is outside input: a field it leaves out keeps
/// its shipped value; a file that does not read (bad JSON, a misspelt field) or a value the game cannot use (an
/// empty password, a link the game may not open) is named in an error line and the shipped value stands in for
/// it. The file itself is never rewritten once it exists, so nothing the player wrote is lost.
/// </summary>
public static class GameSettingsFile
{
    public const string FileName = "game-settings.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        WriteIndented = true,
    };

    /// <summary>Reads the settings of the data folder and makes them the current engine's.</summary>
    public static GameSettings Install(string dataFolder)
    {
        GameSettings settings = Load(dataFolder, Application.Identifier);
        GameSettings.Install(settings);
        return settings;
    }

    /// <summary>The settings the data folder's file gives, checked field by field; the shipped ones where it gives none.</summary>
    public static GameSettings Load(string dataFolder, string applicationId)
    {
        string path = Path.Combine(dataFolder, FileName);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                WriteShipped(path);
                return GameSettings.Shipped;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{FileName} could not be read ({e.Message}); the shipped settings are used.");
            return GameSettings.Shipped;
        }
        return Parse(text, applicationId);
    }

    /// <summary>Reads the text of a settings file, checked field by field.</summary>
    public static GameSettings Parse(string text, string applicationId)
    {
        GameSettings? read;
        try
        {
            read = JsonSerializer.Deserialize<GameSettings>(text, Options);
        }
        catch (JsonException e)
        {
            Log.Error($"{FileName} at {e.Path ?? "$"}: {Reason(e)}; the shipped settings are used.");
            return GameSettings.Shipped;
        }
        if (read is null)
        {
            Log.Error($"{FileName} holds no settings; the shipped settings are used.");
            return GameSettings.Shipped;
        }
        return Checked(read, applicationId);
    }

    /// <summary>Each value the game cannot use gives way to its shipped value, with an error line that names it.</summary>
    private static GameSettings Checked(GameSettings read, string applicationId)
    {
        GameSettings shipped = GameSettings.Shipped;
        GameLinks links = read.Links ?? shipped.Links;
        string Link(string? value, string fallback, string field, Func<string, string>? asOpened = null)
        {
            if (value is not null && UrlPolicy.Decide(asOpened is null ? value : asOpened(value)).Allowed) return value;
            Log.Error($"{FileName} at $.links.{field}: '{value}' is not a link the game may open (http, https or a store details page); the shipped link is used.");
            return fallback;
        }

        string password = read.DeveloperPassword;
        if (string.IsNullOrEmpty(password))
        {
            Log.Error($"{FileName} at $.developerPassword: the password is empty; the shipped password is used.");
            password = shipped.DeveloperPassword;
        }
        return new GameSettings
        {
            DeveloperPassword = password,
            Links = new GameLinks
            {
                Facebook = Link(links.Facebook, shipped.Links.Facebook, "facebook"),
                YouTube = Link(links.YouTube, shipped.Links.YouTube, "youTube"),
                Instagram = Link(links.Instagram, shipped.Links.Instagram, "instagram"),
                StorePage = Link(links.StorePage, shipped.Links.StorePage, "storePage", page => page + applicationId),
            },
        };
    }

    /// <summary>Writes the shipped settings as a new file, beside it first so that a half-written file never stands in its place.</summary>
    private static void WriteShipped(string path)
    {
        string temporary = path + ".new";
        try
        {
            File.WriteAllText(temporary, JsonSerializer.Serialize(GameSettings.Shipped, Options) + Environment.NewLine);
            File.Move(temporary, path, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} could not be written ({e.Message}); the shipped settings are used.");
            try { File.Delete(temporary); } catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
        }
    }

    private static string Reason(JsonException e)
    {
        string message = e.Message;
        int tail = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return tail < 0 ? message : message[..tail];
    }
}
