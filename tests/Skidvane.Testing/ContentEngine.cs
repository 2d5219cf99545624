using Skidvane.Platform;

namespace Skidvane.Testing;

/// <summary>
/// A bare engine with only what the game hands every engine it runs (its look and its sounds): for tests of one
/// component or one builder, which need no city.
/// </summary>
public static class ContentEngine
{
    public static GameEngine Create()
    {
        var engine = new GameEngine();
        SkidvaneGame.InstallContent();
        return engine;
    }
}
