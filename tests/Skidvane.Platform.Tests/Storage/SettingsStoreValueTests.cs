/*
 * Writes values through SettingsStore and reads them back with typed getters. WriteThenRead drives
 * nearly all the cases: it takes a write step and a read step, and for a file store runs the read
 * step twice, before and after reopening. Set, Get and DefaultOf let one theory cover int, float
 * and string by choosing the typed call from a boxed value or a Type. Two tests work on the file
 * store directly, one for nested batches and one for a database built by hand with SQL.
 */
namespace Skidvane.Platform.Tests.Storage;

/// <summary>
/// What goes in comes out: typed values, defaults, presence, deletes and batches. Every case runs against an
/// in-memory store and a file store, and for the file store it is read again after reopening the file.
/// </summary>
public sealed class SettingsStoreValueTests : IDisposable
{
    public enum StoreKind { Memory, File }

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The boxed type matters: 0 and 0f are separate cases with separate setters. The list covers
    /// the ends of each range and values that storage easily loses, such as NaN, which SQLite turns
    /// into NULL, text with a nul inside, and a genuine U+FFFD.
    /// </summary>
    public static readonly object[][] Values =
    [
        [0], [-1], [int.MinValue], [int.MaxValue], [4400],
        [0f], [10499.5f], [-0.1f], [float.MaxValue], [float.Epsilon], [float.PositiveInfinity], [float.NaN],
        [""], ["ZPL 2021"], ["Pâris 🚗 \"quoted\"\nsecond line"], ["'; DROP TABLE prefs; --"], [new string('x', 100_000)],
        ["\uFFFD"], ["nul\0inside"],
    ];

    /// <summary>
    /// Pairs each store kind with each value, so 2 kinds and 19 values give 38 cases.
    /// </summary>
    public static TheoryData<StoreKind, object> ValuesInEachStore()
    {
        var data = new TheoryData<StoreKind, object>();
        foreach (StoreKind kind in Enum.GetValues<StoreKind>())
            foreach (object[] value in Values) data.Add(kind, value[0]);
        return data;
    }

    [Theory]
    [MemberData(nameof(ValuesInEachStore))]
    public void TypedValueRoundTrips(StoreKind kind, object value)
    {
        WriteThenRead(kind,
            store => Assert.True(Set(store, "value", value)),
            store =>
            {
                // Needed because 0, 0f and "" are also the defaults: without this check, a lost
                // value would pass as a stored one.
                Assert.True(store.HasKey("value"));
                // The getter follows the type of the written value. Boxed values are compared with
                // Equals, under which NaN equals NaN.
                Assert.Equal(value, Get(store, "value", value.GetType()));
            });
    }

    // Typed text can hold what UTF-8 cannot: half of a surrogate pair, or the two halves the wrong way round.
    // The cases are written escaped: the test runner itself would replace a lone surrogate in a case's argument.
    [Theory]
    [InlineData(@"ZPL \uD83D")]
    [InlineData(@"\uDE97 2021")]
    [InlineData(@"\uDE97\uD83D")]
    [InlineData(@"car \uD83D\uD83D\uDE97")]
    [InlineData(@"\uDBFF")]
    public void TextThatUtf8CannotHoldRoundTripsExactly(string escaped)
    {
        string text = System.Text.RegularExpressions.Regex.Unescape(escaped);
        // Only the file store is used, since the encoding matters on the way to disk. The text is
        // read both before and after reopening.
        WriteThenRead(StoreKind.File,
            store => Assert.True(store.SetString("PLATE", text)),
            store => Assert.Equal(text, store.GetString("PLATE")));
    }

    [Theory]
    [InlineData(StoreKind.Memory)]
    [InlineData(StoreKind.File)]
    public void AbsentKeysReadTheirDefaults(StoreKind kind)
    {
        // One unrelated key is written so that the store is not simply empty when the absent keys
        // are read.
        WriteThenRead(kind,
            store => store.SetInt("TOTAL COIN", 4400),
            store =>
            {
                Assert.False(store.HasKey("XP"));
                // Without an argument the default is 0, 0f or "". With one, the caller's value
                // comes back, so 7 here cannot be mistaken for the built-in default.
                Assert.Equal(0, store.GetInt("SELECTED CAR"));
                Assert.Equal(7, store.GetInt("SELECTED CAR", 7));
                Assert.Equal(0f, store.GetFloat("XP"));
                Assert.Equal(2.5f, store.GetFloat("XP", 2.5f));
                Assert.Equal("", store.GetString("PLATE"));
                Assert.Equal("0", store.GetString("secfirstlaunch", "0"));
            });
    }

    /// <summary>
    /// Builds the mismatched pairs only: three stored values, each read as the two other types, in
    /// two kinds of store, give 12 cases.
    /// </summary>
    public static TheoryData<StoreKind, object, Type> ValuesReadAsAnotherType()
    {
        var data = new TheoryData<StoreKind, object, Type>();
        // All three mean twelve, so a store that converted between types would return 12 and not
        // the default.
        object[] stored = [12, 12f, "12"];
        foreach (StoreKind kind in Enum.GetValues<StoreKind>())
            foreach (object value in stored)
                foreach (Type readAs in new[] { typeof(int), typeof(float), typeof(string) })
                    if (readAs != value.GetType()) data.Add(kind, value, readAs);
        return data;
    }

    [Theory]
    [MemberData(nameof(ValuesReadAsAnotherType))]
    public void ReadingAnotherTypeReturnsTheDefault(StoreKind kind, object value, Type readAs)
    {
        WriteThenRead(kind,
            store => Set(store, "key", value),
            store =>
            {
                // Shows that the default below comes from the type mismatch and not from a missing
                // key.
                Assert.True(store.HasKey("key"));
                // For example, "12" read as an int must give 0.
                Assert.Equal(DefaultOf(readAs), Get(store, "key", readAs));
            });
    }

    [Theory]
    [InlineData(StoreKind.Memory)]
    [InlineData(StoreKind.File)]
    public void WritingAnotherTypeReplacesTheValue(StoreKind kind)
    {
        WriteThenRead(kind,
            store =>
            {
                store.SetInt("XP", 5);
                store.SetFloat("XP", 10500f);
            },
            store =>
            {
                Assert.Equal(10500f, store.GetFloat("XP"));
                // A key holds one value of one type. If the old int were still there this would
                // return 5, and the explicit -1 rules out a stored 0.
                Assert.Equal(-1, store.GetInt("XP", -1));
            });
    }

    // Keys that a careless store would merge: case, trailing and doubled spaces, SQL and LIKE characters.
    private static readonly string[] LookAlikeKeys =
    [
        "CAR STATUS 3", "CAR STATUS 3 ", " CAR STATUS 3", "car status 3", "CAR  STATUS 3", "CAR STATUS3",
        "CAR STATUS _", "CAR STATUS %", "$key", "key'); DELETE FROM prefs; --", "",
        // Lone surrogates that a UTF-8 file would all turn into the same replacement character.
        "PLATE \uD800", "PLATE \uDBFF", "PLATE \uDC00", "PLATE \uFFFD",
    ];

    [Theory]
    [InlineData(StoreKind.Memory)]
    [InlineData(StoreKind.File)]
    public void KeysDifferingOnlyInCaseSpacesOrSymbolsAreDistinct(StoreKind kind)
    {
        WriteThenRead(kind,
            store =>
            {
                // Values start at 1 because GetInt returns 0 for an absent key. If two keys were
                // merged, the later write would win: "CAR STATUS 3 " would overwrite 1 with 2.
                for (int i = 0; i < LookAlikeKeys.Length; i++) store.SetInt(LookAlikeKeys[i], i + 1);
                // Deletes the first key only after its look-alikes are written, so a delete that
                // matched loosely would take some of them with it.
                store.DeleteKey("CAR STATUS 3");
            },
            store =>
            {
                Assert.False(store.HasKey("CAR STATUS 3"));
                // Starts at 1 to skip the deleted key. "car status 3", at index 3, must still hold
                // 4.
                for (int i = 1; i < LookAlikeKeys.Length; i++) Assert.Equal(i + 1, store.GetInt(LookAlikeKeys[i]));
            });
    }

    [Theory]
    [InlineData(StoreKind.Memory)]
    [InlineData(StoreKind.File)]
    public void DeleteKeyRemovesOnlyThatKey(StoreKind kind)
    {
        WriteThenRead(kind,
            store =>
            {
                store.SetInt("TOTAL COIN", 4400);
                store.SetString("PLATE", "ZPL 2021");
                Assert.True(store.DeleteKey("PLATE"));
                // Deleting an absent key also returns true: the result tells whether the change is
                // saved, not whether the key existed.
                Assert.True(store.DeleteKey("never written"));
            },
            store =>
            {
                Assert.False(store.HasKey("PLATE"));
                // The explicit default tells a deleted key from one that was merely emptied to "".
                Assert.Equal("fallback", store.GetString("PLATE", "fallback"));
                Assert.Equal(4400, store.GetInt("TOTAL COIN"));
            });
    }

    [Theory]
    [InlineData(StoreKind.Memory)]
    [InlineData(StoreKind.File)]
    public void DeleteAllErasesEveryKeyAndLaterWritesStay(StoreKind kind)
    {
        WriteThenRead(kind,
            store =>
            {
                store.SetInt("TOTAL COIN", 4400);
                store.SetFloat("XP", 300f);
                Assert.True(store.DeleteAll());
                // Written after the erase, so it must survive both in memory and in the reopened
                // file.
                store.SetInt("Tutorial", 1);
            },
            store =>
            {
                Assert.False(store.HasKey("TOTAL COIN"));
                Assert.False(store.HasKey("XP"));
                Assert.Equal(1, store.GetInt("Tutorial"));
            });
    }

    [Theory]
    [InlineData(StoreKind.Memory)]
    [InlineData(StoreKind.File)]
    public void DeleteAllInsideABatchKeepsOnlyTheWritesAfterIt(StoreKind kind)
    {
        WriteThenRead(kind,
            store =>
            {
                // Saved before the batch starts, so DeleteAll has to remove keys already stored as
                // well as those still pending in the batch.
                store.SetInt("old", 1);
                using (store.BeginBatch())
                {
                    store.SetInt("TOTAL COIN", 4400);
                    // Order decides the outcome from here: TOTAL COIN goes with this call,
                    // SELECTED CAR is written and then deleted again, and only QUALITY is left.
                    // Applying the deletes after the writes would lose QUALITY too.
                    store.DeleteAll();
                    store.SetInt("SELECTED CAR", 2);
                    store.DeleteKey("SELECTED CAR");
                    store.SetInt("QUALITY", 1);
                }
            },
            store =>
            {
                Assert.False(store.HasKey("old"));
                Assert.False(store.HasKey("TOTAL COIN"));
                Assert.False(store.HasKey("SELECTED CAR"));
                Assert.Equal(1, store.GetInt("QUALITY"));
            });
    }

    [Theory]
    [InlineData(StoreKind.Memory)]
    [InlineData(StoreKind.File)]
    public void BatchedWritesAreVisibleAtOnceAndSavedTogether(StoreKind kind)
    {
        WriteThenRead(kind,
            store =>
            {
                using (store.BeginBatch())
                {
                    // Writes the 13 keys PAINT0 to PAINT12 with values 0, 1 and 2 in turn.
                    for (int car = 0; car <= 12; car++) store.SetInt("PAINT" + car, car % 3);
                    store.SetInt("TOTAL COIN", 4400);
                    store.SetString("PLATE", "ZPL 2021");
                    Assert.Equal(4400, store.GetInt("TOTAL COIN"));
                    // 11 % 3 is 2, which differs from the default of 0, so the read proves that
                    // the pending write is visible inside the batch.
                    Assert.Equal(2, store.GetInt("PAINT11"));
                }
                // Ending the batch is what saves it, with no separate call to Save.
                Assert.False(store.HasUnsavedChanges);
            },
            store =>
            {
                for (int car = 0; car <= 12; car++) Assert.Equal(car % 3, store.GetInt("PAINT" + car));
                Assert.Equal("ZPL 2021", store.GetString("PLATE"));
            });
    }

    [Fact]
    public void OnlyTheOutermostBatchSavesAndAHandleEndsItsBatchOnce()
    {
        using SettingsStore store = _folder.Open();
        // The handles are disposed by hand, not with using, because the order and the repeated
        // disposal are what is tested.
        IDisposable outer = store.BeginBatch();
        IDisposable inner = store.BeginBatch();
        store.SetInt("TOTAL COIN", 4400);
        inner.Dispose();
        // A second disposal must do nothing. If it counted as another end, the depth would go from
        // 2 to 0 and the outer batch would be saved too early.
        inner.Dispose();
        Assert.True(store.HasUnsavedChanges);
        // Save returns false while a batch is open. This does not count as a failure, as LastError
        // is still null afterwards.
        Assert.False(store.Save());

        outer.Dispose();
        Assert.False(store.HasUnsavedChanges);
        Assert.Null(store.LastError);
        Assert.True(store.Save());
    }

    [Fact]
    public void AFileWrittenAsStringsWereStoredBeforeReadsBackTheSame()
    {
        // Today's layout: the table, schema version 1, and every string as SQLite text.
        Directory.CreateDirectory(_folder.Data);
        // The file is built with plain SQL, so it does not depend on how the store writes strings.
        // Pooling is off so that the file is really closed before the store opens it.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_folder.SettingsFile};Pooling=False"))
        {
            connection.Open();
            using var create = connection.CreateCommand();
            // Kind 0 is an int, 1 a float and 2 a string. The value column has no declared type,
            // so each value keeps the type it is inserted with.
            create.CommandText =
                "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID;" +
                "PRAGMA user_version = 1;" +
                "INSERT INTO prefs VALUES ('PLATE', 2, 'Pâris 🚗'), ('TOTAL COIN', 0, 4400), ('XP', 1, 10500.5)," +
                " ('typed', 2, 'ZPL ' || char(65533)), ('', 2, ''), ('CAR STATUS 3 ', 2, '1');";
            create.ExecuteNonQuery();
        }

        using SettingsStore store = _folder.Open();
        Assert.Equal("Pâris 🚗", store.GetString("PLATE"));
        Assert.Equal(4400, store.GetInt("TOTAL COIN"));
        Assert.Equal(10500.5f, store.GetFloat("XP"));
        // char(65533) is U+FFFD stored as ordinary text. It must come back as that character and
        // not be taken for a sign of text that could not be encoded.
        Assert.Equal("ZPL \uFFFD", store.GetString("typed"));
        // The empty key is valid, and the "absent" default tells its stored "" from a missing row.
        Assert.Equal("", store.GetString("", "absent"));
        Assert.Equal("1", store.GetString("CAR STATUS 3 "));
    }

    /// <summary>
    /// Runs the write step once and the read step after it, so the read step must change nothing
    /// and give the same answers each time. An in-memory store is read once, having no file to
    /// reopen.
    /// </summary>
    private void WriteThenRead(StoreKind kind, Action<SettingsStore> write, Action<SettingsStore> read)
    {
        if (kind == StoreKind.Memory)
        {
            using SettingsStore memory = SettingsStore.InMemory();
            write(memory);
            read(memory);
            return;
        }
        using (SettingsStore store = _folder.Open())
        {
            write(store);
            // Reading before the close checks the values held in memory. The later read checks
            // what reached the file.
            read(store);
            // The first store must have nothing left to save, and it must be closed before the
            // folder is opened again, because a second store on a folder in use is refused.
            Assert.False(store.HasUnsavedChanges);
        }
        using SettingsStore reopened = _folder.Open();
        read(reopened);
    }

    /// <summary>
    /// Picks the setter by the runtime type of the boxed value and passes on its result. Any type
    /// but int, float and string throws, so an unsupported case cannot pass unnoticed.
    /// </summary>
    private static bool Set(SettingsStore store, string key, object value) => value switch
    {
        int number => store.SetInt(key, number),
        float number => store.SetFloat(key, number),
        string text => store.SetString(key, text),
        _ => throw new ArgumentException("unsupported value type", nameof(value)),
    };

    private static object Get(SettingsStore store, string key, Type type) =>
        type == typeof(int) ? store.GetInt(key) :
        type == typeof(float) ? store.GetFloat(key) :
        store.GetString(key);

    /// <summary>
    /// The string branch matters to the typing: int and float alone would share the type float and
    /// turn 0 into 0f, which is not equal to a boxed int 0. With a string among the branches, each
    /// result is boxed as its own type, as in Get.
    /// </summary>
    private static object DefaultOf(Type type) => type == typeof(int) ? 0 : type == typeof(float) ? 0f : "";
}
