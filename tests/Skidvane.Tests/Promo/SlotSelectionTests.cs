/*
 * Checks how the promo manager picks an advert from a slot by offset, and how refreshing or
 * randomising moves the slot's starting point. xUnit builds a new instance for each case, so the
 * rig and manager are not shared between cases. Most tests first call Slot, which replaces the
 * manager's data with one file holding one slot, and then read the result as file 0, slot 1. The
 * field to watch is lastSlotId, since the walk starts one past it.
 */
using Skidvane.Promo;

namespace Skidvane.Tests.Promo;

public sealed class SlotSelectionTests : IDisposable
{
    private readonly PromoRig _rig = new();
    private readonly IAS_Manager _manager;

    public SlotSelectionTests()
    {
        _manager = _rig.StartManager();
        _rig.Host.Frames(2);
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>One slot of adverts a, b, c … for the games given; "*" marks an installed game, "!" this game, "-" an inactive one.</summary>
    private void Slot(int lastSlotId, params string[] games)
    {
        var slot = new AdSlotData { slotInt = 1, lastSlotId = lastSlotId };
        for (int i = 0; i < games.Length; i++)
        {
            // The mark is cut from the name here but read below from the untrimmed text, so "x*"
            // becomes package x with isInstalled set. Only the last character is tested, so a name
            // can carry one mark.
            string game = games[i].TrimEnd('*', '!', '-');
            slot.advert.Add(new AdData
            {
                slotChar = (char)('a' + i),
                packageName = game,
                isInstalled = games[i].EndsWith('*'),
                isSelf = games[i].EndsWith('!'),
                isActive = !games[i].EndsWith('-'),
            });
        }
        _manager.advertData = [new AdJsonFileData { slotInts = [slot] }];
    }

    private string Picks(int offsets)
    {
        var letters = new char[offsets];
        for (int o = 0; o < offsets; o++)
        {
            int code = _manager.GetSlotChar(0, 1, o, null);
            letters[o] = code == 0 ? '0' : (char)code;
        }
        return new string(letters);
    }

    /// <summary>
    /// With lastSlotId 0 and four free adverts, offsets 0 to 3 give b, c, d and then wrap to a. An
    /// installed x drops out, leaving c, d, a. A '0' stands for a returned code of 0, where the
    /// walk yields no advert.
    /// </summary>
    [Theory]
    [InlineData(0, "bcda", "w", "x", "y", "z")]
    [InlineData(1, "cdab", "w", "x", "y", "z")]
    [InlineData(0, "cda", "w", "x*", "y", "z")]
    [InlineData(0, "c", "w*", "x*", "y*", "z*")]
    [InlineData(0, "bab0", "x", "y")]
    [InlineData(0, "caa0", "x", "y!", "z")]
    [InlineData(0, "dad", "w", "x-", "y-", "z")]
    public void TheWalkGivesEachOffsetItsAdvert(int lastSlotId, string expected, params string[] games)
    {
        Slot(lastSlotId, games);
        Assert.Equal(expected, Picks(expected.Length));
    }

    [Fact]
    public void ARefreshMovesOffsetZeroToTheNextAcceptableAdvert()
    {
        Slot(0, "w", "x", "y", "z");
        IAS_Manager.RefreshBanners(0, 1, false, null);
        Assert.Equal(1, _manager.advertData[0].slotInts[0].lastSlotId);
        Assert.Equal('c', (char)_manager.GetSlotChar(0, 1, 0, null));
    }

    [Fact]
    public void ABlacklistedSlotIsNeitherAdvancedNorFetchedWhileAMissingSlotOnlyLogs()
    {
        Slot(0, "w", "x", "y", "z");
        _manager.blacklistedSlots.Add(1);
        IAS_Manager.RefreshBanners(0, 1, false, null);
        IAS_Manager.RefreshBanners(0, 7, false, null);
        // These frames give a fetch, had one begun, time to write its log line before the check
        // for its absence.
        _rig.Host.Frames(5);

        Assert.Equal(0, _manager.advertData[0].slotInts[0].lastSlotId);
        Assert.Contains("Refreshing banners for jsonFileId:0, wantedSlotInt: 1 has custom data? NO", _rig.LogLines());
        Assert.Contains("Refresh failed, blacklisted? Slot 7", _rig.LogLines());
        Assert.DoesNotContain(_rig.LogLines(), l => l.StartsWith("char was", StringComparison.Ordinal));
    }

    /// <summary>
    /// The highest start is two below the advert count, but not below 0: five adverts give 0 to 3,
    /// while one or two give only 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(5, 3)]
    public void RandomStartsStayBelowTheLastAdvert(int adverts, int highest)
    {
        Slot(0, Enumerable.Range(0, adverts).Select(i => "g" + i).ToArray());
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            _manager.RandomizeAdSlots(0, null);
            seen.Add(_manager.advertData[0].slotInts[0].lastSlotId);
        }
        Assert.Equal(highest, seen.Max());
        Assert.Equal(0, seen.Min());
    }

    [Fact]
    public void QueriesWithoutAManagerGiveNothing()
    {
        _rig.Host.Enter();
        Platform.GameObject.DestroyImmediate(_manager.GameObject);
        Assert.False(IAS_Manager.IsAdReady(0, 1, 0));
        Assert.Null(IAS_Manager.GetAdTexture(0, 1, 0));
        Assert.Equal("", IAS_Manager.GetAdURL(0, 1, 0));
        Assert.Equal("", IAS_Manager.GetAdPackageName(0, 1, 0));
    }
}
