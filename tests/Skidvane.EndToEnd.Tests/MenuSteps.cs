using System.Globalization;

namespace Skidvane.EndToEnd.Tests;

/// <summary>
/// Script steps through the menu into the city: the consent of a first launch, then Play, the loading screen's
/// wait for Go, and the city. Each step waits for its button, so the script holds as long as this machine needs.
/// </summary>
public static class MenuSteps
{
    /// <summary>The lines that agree on the consent screen of a first launch.</summary>
    public const string ConsentLines = "wait-button onClickAdUnpersonalised\npress onClickAdUnpersonalised\n";

    /// <summary>The lines from the main menu to the running city.</summary>
    public const string PlayLines = "wait-button OnClickStart\npress OnClickStart\nwait-button OnClickFinalGO\npress OnClickFinalGO\nwait-scene City\n";

    /// <summary>The consent of a first launch, agreed at <paramref name="at"/> seconds, leaving the player on the main menu.</summary>
    public static string Consent(double at) => At(at, ConsentLines);

    /// <summary>A first launch into the city, starting at <paramref name="at"/> seconds.</summary>
    public static string FirstPlay(double at) => At(at, ConsentLines + PlayLines);

    /// <summary>
    /// A first launch with adverts served: the splash shows the first interstitial once it loaded, and the player
    /// closes it before Play.
    /// </summary>
    public static string FirstPlayClosingTheSplashAdvert(double at) =>
        At(at, ConsentLines + "wait-button SimulatedAdClose\npress SimulatedAdClose\n" + PlayLines);

    /// <summary>From the main menu into the city (a later launch, or back from the city), starting at <paramref name="at"/> seconds.</summary>
    public static string Play(double at) => At(at, PlayLines);

    private static string At(double at, string lines) =>
        string.Concat(lines.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => string.Create(CultureInfo.InvariantCulture, $"{at:0.##} {line}\n")));
}
