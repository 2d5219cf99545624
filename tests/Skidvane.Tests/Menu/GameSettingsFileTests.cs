/*
 * Checks how the settings text is parsed and how the file is created and reloaded. Parse is fed
 * texts directly, while Load works on a temporary folder; both report problems to the log of the
 * engine, which is created first so that its errors can be counted. A rejected value costs one
 * error and is replaced in the result only, not in the file.
 */
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Menu;

/// <summary>The settings file of the data folder: the developer password and the links, each checked, the shipped value standing in for a bad one.</summary>
public class GameSettingsFileTests
{
    /// <summary>
    /// An absent key is no error, as the rows expecting 0 show. An empty password, a link with a
    /// file scheme, an unknown key and malformed JSON cost one error apiece, and the other values
    /// still come through.
    /// </summary>
    [Theory]
    [InlineData("{}", "58cherry", "https://www.facebook.com/skidvanegame", 0)]
    [InlineData("""{ "developerPassword": "Tr4ck" }""", "Tr4ck", "https://www.facebook.com/skidvanegame", 0)]
    [InlineData("""{ "links": { "facebook": "https://example.org/skid" } }""", "58cherry", "https://example.org/skid", 0)]
    [InlineData("""{ "developerPassword": "" }""", "58cherry", "https://www.facebook.com/skidvanegame", 1)]
    [InlineData("""{ "links": { "facebook": "file:///etc/passwd" } }""", "58cherry", "https://www.facebook.com/skidvanegame", 1)]
    [InlineData("""{ "developerPasword": "x" }""", "58cherry", "https://www.facebook.com/skidvanegame", 1)]
    [InlineData("{ not json", "58cherry", "https://www.facebook.com/skidvanegame", 1)]
    public void EachValueIsCheckedAndABadOneGivesWayToTheShippedValueWithAnError(string text, string password, string facebook, int errors)
    {
        GameEngine engine = ContentEngine.Create();

        GameSettings settings = GameSettingsFile.Parse(text, "com.skidvane.game");

        Assert.Equal((password, facebook), (settings.DeveloperPassword, settings.Links.Facebook));
        Assert.Equal(errors, engine.Log.Errors.Count);
    }

    [Fact]
    public void AMissingFileIsWrittenWithTheShippedValuesAndAnExistingOneIsNeverRewritten()
    {
        GameEngine engine = ContentEngine.Create();
        string folder = Directory.CreateTempSubdirectory("skidvane-settings-").FullName;
        try
        {
            // The folder is empty here, so this Load both returns the shipped settings and creates
            // the file read below.
            Assert.Equal(GameSettings.Shipped, GameSettingsFile.Load(folder, "com.skidvane.game"));
            string path = Path.Combine(folder, GameSettingsFile.FileName);
            Assert.Contains("\"developerPassword\": \"58cherry\"", File.ReadAllText(path));

            File.WriteAllText(path, """{ "developerPassword": "" }""");
            Assert.Equal("58cherry", GameSettingsFile.Load(folder, "com.skidvane.game").DeveloperPassword);
            Assert.Equal("""{ "developerPassword": "" }""", File.ReadAllText(path));
            // One error over both loads: the bad password is logged, the missing file was not.
            Assert.Single(engine.Log.Errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
