/*
 * Checks how FirstRun seeds and repairs a player profile, and how SettingsKeys maps its fields to
 * stored names and defaults. xUnit builds a new instance for each test case, so every case starts
 * from its own in-memory store, which the constructor puts behind the static Settings before the
 * test body runs. A test prepares raw keys, calls InitialiseIfNeeded and reads the result back
 * through Settings; the call returns true when it seeded or repaired something and false when the
 * profile was complete. Progress, Starting, WriteProgress and Read serve the repair test and must
 * agree on the type stored under each key.
 */
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Core;

public sealed class FirstRunTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order before the constructor body, so the engine already
    /// exists when Settings is pointed at the store.
    /// </summary>
    private readonly GameEngine _engine = ContentEngine.Create();
    private readonly SettingsStore _store = SettingsStore.InMemory();

    public FirstRunTests() => Settings.Use(_store);

    public void Dispose()
    {
        // The engine goes first, so the store is still open while the engine shuts down.
        _engine.Dispose();
        _store.Dispose();
    }

    [Fact]
    public void ANewProfileGetsTheStartingValues()
    {
        Assert.True(FirstRun.InitialiseIfNeeded());
        Assert.Equal(4400, Settings.GetInt("TOTAL COIN"));
        Assert.Equal("ZPL 2021", Settings.GetString("PLATE"));
        Assert.Equal(1, Settings.GetInt("QUALITY"));
        Assert.Equal(1, Config.QUALITY);
        // The fallback of -1 tells a stored 0 from a missing key; with a fallback of 0 this line
        // would pass on an empty profile.
        Assert.Equal(0, Settings.GetInt("CONTROL", -1));
        Assert.Equal(0, Settings.GetInt("SELECTED CAR", -1));
        Assert.Equal(1, Settings.GetInt("CAR STATUS 0"));
        Assert.False(Settings.HasKey("CAR STATUS 1"));
        // One entry per car, index 0 to 12, so the position in the expected arrays below is the
        // car index: car 8 gets paint 2 and wheel 0.
        int[] paints = Enumerable.Range(0, 13).Select(car => Settings.GetInt("PAINT" + car, -1)).ToArray();
        int[] wheels = Enumerable.Range(0, 13).Select(car => Settings.GetInt("WHEEL" + car, -1)).ToArray();
        Assert.Equal(new[] { 0, 8, 8, 8, 8, 8, 8, 8, 2, 2, 0, 2, 0 }, paints);
        Assert.Equal(new[] { 0, 2, 3, 1, 0, 3, 1, 3, 0, 2, 1, 3, 0 }, wheels);
    }

    [Fact]
    public void AnInitialisedProfileIsLeftAlone()
    {
        FirstRun.InitialiseIfNeeded();
        // Both values now differ from the starting ones, so the call below must judge a key by its
        // presence and type, not by its value.
        Settings.SetInt("TOTAL COIN", 99);
        Settings.SetString("PLATE", "MINE");
        Assert.False(FirstRun.InitialiseIfNeeded());
        Assert.Equal(99, Settings.GetInt("TOTAL COIN"));
        Assert.Equal("MINE", Settings.GetString("PLATE"));
    }

    [Theory]
    [InlineData("QUALITY", 2)]
    [InlineData("CONTROL", 1)]
    public void ANewProfileThatAlreadyHoldsAPreferenceIsSeededQuietlyAndKeepsIt(string preference, int chosen)
    {
        Settings.SetInt(preference, chosen); // the city stores the quality and steering it plays with
        // The count is compared with a baseline, so errors logged before this point do not matter.
        int errorsBefore = Log.ErrorCount;

        Assert.True(FirstRun.InitialiseIfNeeded());

        // A profile holding only a preference counts as new, not as damaged: the missing coins and
        // plate are filled in without the error that a lost value causes in the test below.
        Assert.Equal(errorsBefore, Log.ErrorCount);
        Assert.Equal(chosen, Settings.GetInt(preference, -1));
        Assert.Equal(4400, Settings.GetInt("TOTAL COIN"));
        Assert.Equal("ZPL 2021", Settings.GetString("PLATE"));
    }

    /// <summary>
    /// The ways a starting value gets lost: the key is gone, or it is still there but holds another
    /// type, which must count as lost too.
    /// </summary>
    public enum Loss { Deleted, WrittenAsText, WrittenAsFloat }

    [Theory]
    [InlineData("TOTAL COIN", Loss.Deleted)]
    [InlineData("TOTAL COIN", Loss.WrittenAsText)]
    [InlineData("TOTAL COIN", Loss.WrittenAsFloat)]
    [InlineData("PLATE", Loss.Deleted)]
    [InlineData("PAINT5", Loss.WrittenAsFloat)]
    public void AProfileThatLostOneStartingValueGetsOnlyThatOneBackAndAnError(string key, Loss loss)
    {
        FirstRun.InitialiseIfNeeded();
        // Writing progress after the first initialisation exposes a repair that seeds too much: a
        // full new seeding would turn TOTAL COIN from 123456 back to 4400.
        WriteProgress();
        if (loss == Loss.Deleted) Settings.DeleteKey(key);
        else if (loss == Loss.WrittenAsText) Settings.SetString(key, "lost");
        else Settings.SetFloat(key, 1.5f);
        int errorsBefore = Log.ErrorCount;

        Assert.True(FirstRun.InitialiseIfNeeded());

        // The expected profile is the progress with only the lost key set back: for PAINT5 the
        // played 6 becomes the starting 8, while PAINT3 keeps its 1. A key used in the theory
        // therefore needs an entry in Starting.
        Dictionary<string, object> expected = Progress.ToDictionary(p => p.Key, p => p.Value);
        expected[key] = Starting[key];
        foreach ((string name, object value) in expected) Assert.Equal(value, Read(name, value));
        Assert.Equal(errorsBefore + 1, Log.ErrorCount);
        Assert.Contains($"\"{key}\"", Log.Errors[^1]);
        // A second call finds nothing left to do, which shows that the repaired value was stored
        // with the right type.
        Assert.False(FirstRun.InitialiseIfNeeded());
    }

    /// <summary>A profile that has been played: every starting value changed, and progress beside them.</summary>
    internal static readonly (string Key, object Value)[] Progress =
    [
        ("TOTAL COIN", 123456), ("PLATE", "MINE"), ("QUALITY", 2), ("CONTROL", 1), ("SELECTED CAR", 4), ("PAINT3", 1), ("PAINT5", 6),
        ("WHEEL7", 2), ("CAR STATUS 0", 1), ("CAR STATUS 4", 1), ("XP", 23456f), ("101", 1),
    ];

    /// <summary>The starting values of the keys the tests take away.</summary>
    internal static readonly Dictionary<string, object> Starting = new() { ["TOTAL COIN"] = 4400, ["PLATE"] = "ZPL 2021", ["PAINT5"] = 8 };

    /// <summary>
    /// The boxed type of each value picks the setter, so 23456f goes in as a float. Anything that
    /// is neither int nor float must be a string, or the cast throws.
    /// </summary>
    internal static void WriteProgress()
    {
        foreach ((string key, object value) in Progress)
        {
            if (value is int number) Settings.SetInt(key, number);
            else if (value is float real) Settings.SetFloat(key, real);
            else Settings.SetString(key, (string)value);
        }
    }

    /// <summary>
    /// Reads a key with the getter that fits the type of the expected value. The fallbacks -1 and
    /// "absent" do not occur in Progress or Starting, so a missing key fails the comparison.
    /// </summary>
    internal static object Read(string key, object like) => like switch
    {
        int => Settings.GetInt(key, -1),
        float => Settings.GetFloat(key, -1f),
        _ => Settings.GetString(key, "absent"),
    };

    [Fact]
    public void TheLowestGraphicsTierStoresLowQualityButKeepsTheMirrorAtMedium()
    {
        // The tier has to be in place before the call below, which derives the quality from it.
        Application.Services = new AppServices(new AppServicesOptions { GraphicsTier = GraphicsTier.Tier1 });
        FirstRun.InitialiseIfNeeded();
        // Here the stored value and the running one part: 0 is saved while Config.QUALITY stays at
        // 1. On the ordinary new profile above both are 1.
        Assert.Equal(0, Settings.GetInt("QUALITY", -1));
        Assert.Equal(1, Config.QUALITY);
    }

    /// <summary>
    /// The two-digit row shows that the index is appended without padding. The space belongs to the
    /// status prefix alone: "CAR STATUS 10" but "CAR SPEED LEVEL10".
    /// </summary>
    [Theory]
    [InlineData(10, "CAR STATUS 10", "CAR SPEED LEVEL10")]
    [InlineData(0, "CAR STATUS 0", "CAR SPEED LEVEL0")]
    public void PerCarKeysAppendTheDecimalIndex(int car, string status, string speed)
    {
        Assert.Equal(status, SettingsKeys.CarStatus(car).Name);
        Assert.Equal(speed, SettingsKeys.CarSpeedLevel(car).Name);
    }

    /// <summary>
    /// Each row holds the field name, the stored name and the default. The default must have the
    /// key's own type, hence 0f for XP and the text "0" for secfirstlaunch.
    /// </summary>
    public static TheoryData<string, string, object> StaticKeys => new()
    {
        { nameof(SettingsKeys.TotalCoin), "TOTAL COIN", 0 },
        { nameof(SettingsKeys.XP), "XP", 0f },
        { nameof(SettingsKeys.SelectedCar), "SELECTED CAR", 0 },
        { nameof(SettingsKeys.Quality), "QUALITY", 0 },
        { nameof(SettingsKeys.Control), "CONTROL", 0 },
        { nameof(SettingsKeys.Plate), "PLATE", "" },
        { nameof(SettingsKeys.SpawnPoint), "SpawnPoint", 0 },
        { nameof(SettingsKeys.StepChooseAction), "StepChooseAction", 0 },
        { nameof(SettingsKeys.Tutorial), "Tutorial", 0 },
        { nameof(SettingsKeys.TutorialGarage), "TutorialGarage", 0 },
        { nameof(SettingsKeys.SecFirstLaunch), "secfirstlaunch", "0" },
        { nameof(SettingsKeys.AdPersonalised), "adpersonalised", 0 },
        { nameof(SettingsKeys.AlreadyRate), "already_rate", 0 },
        { nameof(SettingsKeys.RatePrompted), "rate_prompted", 0 },
        { nameof(SettingsKeys.IASAdvertData), "IASAdvertData", "" },
        { nameof(SettingsKeys.IASReward), "IASReward", 0 },
        { nameof(SettingsKeys.FirstLaunchQX), "FirstLaunchQX", 0 },
    };

    [Theory]
    [MemberData(nameof(StaticKeys))]
    public void EveryKeyIsStoredUnderItsNameAndReadsItsDefaultWhenAbsent(string field, string name, object readDefault)
    {
        // The lookup finds public fields only; a key turned into a property would give null here
        // and end the test with an exception.
        object key = typeof(SettingsKeys).GetField(field)!.GetValue(null)!;
        Assert.Equal(name, key.ToString());
        // Reflection yields a plain object, so the switch recovers the key's type to call the
        // matching Settings.Get. Nothing has been written to the store, so each read returns the
        // key's default.
        object read = key switch
        {
            SettingKey<int> i => Settings.Get(i),
            SettingKey<float> f => Settings.Get(f),
            SettingKey<string> t => Settings.Get(t),
            _ => throw new InvalidOperationException($"{field} is not a key of a stored type."),
        };
        Assert.Equal(readDefault, read);
    }
}
