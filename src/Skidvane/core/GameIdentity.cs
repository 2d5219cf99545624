using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>Who the game is to the platform: its identifier (its store page is found by it) and its data folder's name.</summary>
public static class GameIdentity
{
    public static readonly AppIdentity App = new("com.tamsel.Skidvane", "Skidvane");

    /// <summary>The game's name on the maker's promotion and statistics servers.</summary>
    public const string PromotionId = "skidvane";
}
