using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// The game's settings that are not progress: the developer password and the links the menus open. The values
/// below are the shipped ones; a run reads its own from the settings file in the data folder
/// (<see cref="GameSettingsFile"/>), and an engine that read none uses these.
/// </summary>
public sealed record GameSettings
{
    public static readonly GameSettings Shipped = new();

    /// <summary>What the developer mode's prompt must be given, compared exactly (letter case counts).</summary>
    public string DeveloperPassword { get; init; } = "58cherry";

    public GameLinks Links { get; init; } = new();

    /// <summary>The current engine's settings: those its run read, or the shipped ones.</summary>
    public static GameSettings Current => GameEngine.Current.Services.GetOrAdd(static () => Shipped);

    /// <summary>Makes <paramref name="settings"/> the current engine's.</summary>
    public static void Install(GameSettings settings) => GameEngine.Current.Services.Set(settings);
}

/// <summary>The maker's pages and the store page, opened only through the application's link policy.</summary>
public sealed record GameLinks
{
    public string Facebook { get; init; } = "https://www.facebook.com/skidvanegame";
    public string YouTube { get; init; } = "https://www.youtube.com/@skidvanegame";
    public string Instagram { get; init; } = "https://www.instagram.com/skidvanegame";

    /// <summary>The store's page of an application, to which its identifier is appended.</summary>
    public string StorePage { get; init; } = "market://details?id=";

    /// <summary>The store page of this game.</summary>
    public string StorePageOf(string applicationId) => StorePage + applicationId;
}
