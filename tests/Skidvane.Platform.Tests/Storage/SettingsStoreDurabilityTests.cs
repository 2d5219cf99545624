namespace Skidvane.Platform.Tests.Storage;

/// <summary>
/// A write is on disk when it returns: a child process (Skidvane.StoreProbe) writes, says so, and is killed
/// at once; the value must be in the file. A batch killed before it ends must leave no trace.
/// </summary>
public sealed class SettingsStoreDurabilityTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("int", "TOTAL COIN", "4400")]
    [InlineData("float", "XP", "10500.5")]
    [InlineData("string", "PLATE", "ZPL 2021")]
    [InlineData("int", "CAR STATUS 3", "1")]
    public void ValueSurvivesAKillRightAfterTheWrite(string kind, string key, string value)
    {
        RunProbeAndKill("set", _folder.Data, kind, key, value);

        using SettingsStore store = _folder.Open();
        object stored = kind switch
        {
            "int" => store.GetInt(key, -1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "float" => store.GetFloat(key, -1f).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => store.GetString(key, "absent"),
        };
        Assert.Equal(value, stored);
    }

    [Theory]
    [InlineData("commit", true)]
    [InlineData("hold", false)]
    public void BatchIsSavedWhenItEndsAndNotBefore(string ending, bool expectSaved)
    {
        using (SettingsStore before = _folder.Open()) before.SetInt("TOTAL COIN", 4400);

        RunProbeAndKill("batch", _folder.Data, "40", ending);

        using SettingsStore store = _folder.Open();
        Assert.Equal(4400, store.GetInt("TOTAL COIN"));
        for (int i = 0; i < 40; i++) Assert.Equal(expectSaved, store.HasKey($"seed {i}"));
    }

    /// <summary>Runs the probe, waits for its "written" line and kills it that instant.</summary>
    private static void RunProbeAndKill(params string[] arguments) => StoreProbeRun.StartAndWaitForWrite(arguments).Dispose();
}
