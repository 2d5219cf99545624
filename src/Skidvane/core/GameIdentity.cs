using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>Who the game is to the platform: its identifier (its store page is found by it) and its data folder's name.</summary>
public static class GameIdentity
{
    public static readonly AppIdentity App = new("com.tamsel.Skidvane", "Skidvane");
}
