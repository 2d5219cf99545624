/*
 * Runs the shipped city without traffic, pedestrians, missions or pursuit and checks that the
 * quality setting decides whether the small props are active. One test sets the quality through
 * the harness's profile callback, the other changes it with the pause menu's buttons while the
 * city runs. Both reach the props through the single entry in the quality watcher's list.
 */
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Quality;
using Skidvane.Testing;

namespace Skidvane.Tests.Quality;

/// <summary>The shipped city with its frame-rate watchers and its props shown above the lowest quality only.</summary>
public class CityQualityTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void TheCityWatchesItsFrameRateAndShowsItsSmallPropsAboveTheLowestQualityOnly(int quality, bool propsShown)
    {
        using var city = new CityHarness(new CitySceneOptions { PoolCars = 0, PackageCars = 0, Pedestrians = 0, Missions = false, Pursuit = false },
            profile: () => Settings.Set(SettingsKeys.Quality, quality));
        city.Frames(2);

        Assert.NotNull(FPSWatch.instance);
        Assert.NotNull(GameObject.FindObjectOfType<FPSWatchQuality0>());
        // Single also fails the test if the list holds no entry or more than one, so adding
        // another object to it breaks both tests.
        Transform props = GameObject.FindObjectOfType<FPSWatchQuality0>()!.AllQuality0Desactivate.Single().Transform;
        Assert.Equal(CityPlan.PropsParentName, props.Name);
        Assert.Equal(propsShown, props.GameObject.ActiveSelf);
    }

    [Fact]
    public void ChoosingLowInThePauseHidesTheSmallPropsAndHighShowsThemAgain()
    {
        using var city = new CityHarness(new CitySceneOptions { PoolCars = 0, PackageCars = 0, Pedestrians = 0, Missions = false, Pursuit = false });
        city.Frames(2);
        // The object is kept from before the first press, so the same one is checked hidden and
        // shown again.
        GameObject props = GameObject.FindObjectOfType<FPSWatchQuality0>()!.AllQuality0Desactivate.Single().GameObject;

        Assert.True(city.Press("PauseButton"));
        Assert.True(city.Press("LowQuality"));
        Assert.False(props.ActiveSelf);
        Assert.True(city.Press("HighQuality"));
        Assert.True(props.ActiveSelf);
    }
}
