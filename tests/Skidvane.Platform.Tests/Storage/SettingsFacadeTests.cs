/*
 * Checks the static Settings facade, which forwards its calls to the store bound with
 * Settings.Use. The binding belongs to the current engine, so the fixture makes an engine for each
 * test and disposes it afterwards. Tests cover calls made with no store bound, calls reaching a
 * bound in-memory store, and the binding following a change of engine.
 */
namespace Skidvane.Platform.Tests.Storage;

public sealed class SettingsFacadeTests : IDisposable
{
    private readonly GameEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// One entry for each facade call that must fail without a store; a call added to Settings is
    /// covered only once it is listed here.
    /// </summary>
    private static readonly Dictionary<string, Action> CallsByName = new()
    {
        { "GetInt", () => Settings.GetInt("TOTAL COIN") },
        { "GetFloat", () => Settings.GetFloat("XP") },
        { "GetString", () => Settings.GetString("PLATE") },
        { "HasKey", () => Settings.HasKey("TOTAL COIN") },
        { "SetInt", () => Settings.SetInt("TOTAL COIN", 1) },
        { "SetFloat", () => Settings.SetFloat("XP", 1f) },
        { "SetString", () => Settings.SetString("PLATE", "A") },
        { "DeleteKey", () => Settings.DeleteKey("PLATE") },
        { "DeleteAll", () => Settings.DeleteAll() },
        { "Save", () => Settings.Save() },
        { "BeginBatch", () => Settings.BeginBatch() },
    };

    /// <summary>
    /// Only the names are handed to the theory, as strings can be shown and told apart per case;
    /// the test looks up the delegate itself.
    /// </summary>
    public static TheoryData<string> Calls => new(CallsByName.Keys);

    [Theory]
    [MemberData(nameof(Calls))]
    public void EveryCallWithoutABoundStoreFailsLoudly(string call)
    {
        Settings.Use(null);
        var error = Assert.Throws<InvalidOperationException>(CallsByName[call]);
        // The message must name the method that binds a store, so that the caller learns how to
        // put it right.
        Assert.Contains("Settings.Use", error.Message);
    }

    [Fact]
    public void CallsReachTheBoundStore()
    {
        using SettingsStore store = SettingsStore.InMemory();
        Settings.Use(store);
        Assert.Same(store, Settings.Current);

        using (Settings.BeginBatch())
        {
            Assert.True(Settings.SetInt("TOTAL COIN", 4400));
            Settings.SetFloat("XP", 10500f);
            Settings.SetString("PLATE", "ZPL 2021");
        }
        Assert.Equal(4400, store.GetInt("TOTAL COIN"));
        Assert.Equal(10500f, Settings.GetFloat("XP"));
        Assert.Equal("ZPL 2021", Settings.GetString("PLATE"));
        // An absent key returns the default that was passed in.
        Assert.Equal(9, Settings.GetInt("absent", 9));

        Settings.DeleteKey("PLATE");
        Assert.False(store.HasKey("PLATE"));
        Settings.DeleteAll();
        Assert.False(Settings.HasKey("TOTAL COIN"));
        Assert.True(Settings.Save());
    }

    [Fact]
    public void AStoreBelongsToTheEngineItWasBoundIn()
    {
        using SettingsStore store = SettingsStore.InMemory();
        Settings.Use(store);

        // Constructing a second engine makes it current, and it starts with no store. Going back
        // to the first engine brings its binding back without another Use.
        using var other = new GameEngine();
        Assert.Null(Settings.Current);
        _engine.MakeCurrent();
        Assert.Same(store, Settings.Current);
    }
}
