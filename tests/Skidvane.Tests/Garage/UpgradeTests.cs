/*
 * Drives the shipped garage through its buttons and checks what each step leaves in the stored
 * settings, on the widgets and on the car model. Tuning gives all tests but one their start:
 * 100,000 coins, one frame run and the upgrade menu open. From there a test opens a panel, picks
 * an item to preview it and then buys it or leaves. Part and level keys end in the car's index, so
 * tests that stay on the first car read keys ending in 0, while the coin balance and the plate are
 * stored once for all cars.
 */
using System.Numerics;
using Skidvane.Content;
using Skidvane.Garage;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Garage;

/// <summary>Performance steps, cosmetic parts and the licence plate, on the shipped garage.</summary>
public class UpgradeTests
{
    /// <summary>
    /// The caller's profile runs after the coins are seeded, so it can add levels or owned cars and
    /// could also replace the balance. The caller owns the returned harness and must dispose it.
    /// </summary>
    private static GarageHarness Tuning(Action? profile = null)
    {
        var garage = new GarageHarness(profile: () =>
        {
            Settings.SetInt("TOTAL COIN", 100_000);
            profile?.Invoke();
        });
        garage.Frames(1);
        garage.Press(nameof(GarageController.UpgradeButton));
        return garage;
    }

    private static int Lit(GameObject[] indicators) => indicators.Count(i => i.ActiveSelf);

    /// <summary>
    /// The display runs one ahead of the stored level: 3 stored shows four lights and LVL4, 4
    /// stored shows five lights and LVL5. The button goes away at stored level 4. The bar grows by
    /// 0.04 a level from 0.28, so it stands at 0.40 for level 3 and 0.44 for level 4.
    /// </summary>
    [Fact]
    public void AtLevelThreeFourLightsShowWithLvl4AndTheButtonAndOneMoreStepMakesFiveWithLvl5AndNoButton()
    {
        using GarageHarness garage = Tuning(() => Settings.SetInt("CAR SPEED LEVEL0", 3));
        GarageController g = garage.Garage;
        garage.Press(nameof(GarageController.CarSetupButton));
        Assert.Equal((4, "LVL4", true), (Lit(g.SpeedUpgradeLevel), g.SpeedLevelText!.Content, g.SpeedUpgadeButton!.ActiveSelf));
        Assert.Equal(0.28f + 0.12f, g.UpgradeCarSpeed!.FillAmount, 4);

        Assert.True(garage.Press(nameof(GarageController.SpeedUpgradeButton)));

        Assert.Equal((5, "LVL5", false), (Lit(g.SpeedUpgradeLevel), g.SpeedLevelText.Content, g.SpeedUpgadeButton.ActiveSelf));
        // The step from level 3 to 4 costs 7000, which leaves 93,000 coins.
        Assert.Equal((4, 100_000 - 7000), (Settings.GetInt("CAR SPEED LEVEL0"), Settings.GetInt("TOTAL COIN")));
        Assert.Equal(0.28f + 0.16f, g.UpgradeCarSpeed.FillAmount, 4);
        // The brake level was not seeded and reads as 0, so its row must still show a single light
        // after the speed purchase.
        Assert.Equal((1, "LVL1", true), (Lit(g.BrakeUpgradeLevel), g.BrakeLevelText!.Content, g.BrakeUpgadeButton!.ActiveSelf));
    }

    /// <summary>
    /// The handler is called directly instead of through Press, so the limit is checked in the
    /// method itself and does not depend on the button being hidden at the top level.
    /// </summary>
    [Fact]
    public void ARatingAtTheTopLevelTakesNoMoreStepsOrCoins()
    {
        using GarageHarness garage = Tuning(() => Settings.SetInt("CAR HANDLING LEVEL0", 4));
        garage.Press(nameof(GarageController.CarSetupButton));

        garage.Garage.HandlingUpgradeButton();

        Assert.Equal((4, 100_000), (Settings.GetInt("CAR HANDLING LEVEL0"), Settings.GetInt("TOTAL COIN")));
    }

    /// <summary>
    /// The same widgets serve every car, so what level 4 hid for car 0 has to be shown again for
    /// car 1. Car 1 has no speed level stored and therefore counts as level 0.
    /// </summary>
    [Fact]
    public void SwitchingFromACarAtLevelFourToOneAtLevelZeroShowsOneLightLvl1AndTheButtonAgain()
    {
        using GarageHarness garage = Tuning(() =>
        {
            Settings.SetInt("CAR SPEED LEVEL0", 4);
            // Marks car 1 as owned, so that it can be chosen with the use button below.
            Settings.SetInt("CAR STATUS 1", 1);
        });
        GarageController g = garage.Garage;
        garage.Press(nameof(GarageController.CarSetupButton));
        Assert.False(g.SpeedUpgadeButton!.ActiveSelf);
        // The way to another car leads back through the upgrade menu and the main menu to the
        // garage, and the setup panel is then opened afresh for the new car.
        garage.Press(nameof(GarageController.BackToUpgradeButton));
        garage.Press(nameof(GarageController.BackToMenuFromUpgradeButton));
        garage.Press(nameof(GarageController.GarageButton));
        garage.Press(nameof(GarageController.CarChangeRight));
        garage.Press(nameof(GarageController.CarUseButton));

        garage.Press(nameof(GarageController.UpgradeButton));
        garage.Press(nameof(GarageController.CarSetupButton));

        Assert.Equal((1, "LVL1", true), (Lit(g.SpeedUpgradeLevel), g.SpeedLevelText!.Content, g.SpeedUpgadeButton.ActiveSelf));
    }

    /// <summary>
    /// A balance of 6999 is one coin short of the 7000 that a step costs, so this pins the exact
    /// boundary. Neither the level nor the balance may move when the panel comes up.
    /// </summary>
    [Fact]
    public void AStepWithoutTheCoinsShowsTheNotEnoughCoinsPanelAndChangesNothing()
    {
        using var garage = new GarageHarness(profile: () => Settings.SetInt("TOTAL COIN", 6999));
        garage.Frames(1);
        garage.Press(nameof(GarageController.UpgradeButton));
        garage.Press(nameof(GarageController.CarSetupButton));

        garage.Press(nameof(GarageController.BrakeUpgradeButton));

        Assert.True(garage.Garage.NotEnoughCoinPanel!.ActiveSelf);
        Assert.Equal((0, 6999), (Settings.GetInt("CAR BRAKE LEVEL0"), Settings.GetInt("TOTAL COIN")));
    }

    [Fact]
    public void APreviewedPaintIsDroppedOnLeavingThePanelWithoutBuyingIt()
    {
        using GarageHarness garage = Tuning();
        // The preview recolours this very material, so the one reference shows both the previewed
        // colour and the return to the owned one.
        Material paint = garage.Models.BodyMaterial[0]!;
        // PAINT0 is not seeded and reads as 0, which makes paint 0 the owned one.
        Rgba owned = CarPalette.Shipped.Paints[0].Color, previewed = CarPalette.Shipped.Paints[6].Color;
        garage.Press(nameof(GarageController.PaintButton));

        garage.Press("ColorSelect6");
        Assert.Equal(previewed, paint.Color);
        garage.Press(nameof(GarageController.BackToUpgradeButton));

        Assert.Equal(owned, paint.Color);
        Assert.Equal((0, 100_000), (Settings.GetInt("PAINT0"), Settings.GetInt("TOTAL COIN")));
    }

    /// <summary>
    /// Wheel design 0 is owned from the start because WHEEL0 reads as 0. The buy button is
    /// therefore hidden on opening the panel, appears under design 3 and hides again on returning
    /// to design 0.
    /// </summary>
    [Fact]
    public void ThePreviewOfTheOwnedItemHidesTheBuyButtonAndAnyOtherShowsItUnderThatItem()
    {
        using GarageHarness garage = Tuning();
        GarageController g = garage.Garage;
        garage.Press(nameof(GarageController.WheelButton));
        Transform buy = g.WheelBuyButton!;
        Assert.False(buy.GameObject.ActiveSelf);

        garage.Press("WheelSelect3");
        Assert.True(buy.GameObject.ActiveSelf);
        Assert.Equal(X(g.WheelButtons[3]), X(buy));
        Assert.True(WheelsShowing(garage.Models, 3));

        garage.Press("WheelSelect0");
        Assert.False(buy.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The digit at the end of each item name is the index that must be stored under the key. For
    /// the first row, buying ColorSelect5 stores 5 in PAINT0 and leaves 100,000 - 2500 = 97,500
    /// coins.
    /// </summary>
    [Theory]
    [InlineData(nameof(GarageController.PaintButton), "ColorSelect5", nameof(GarageController.BuyPaintButton), "PAINT0", 5, 2500)]
    [InlineData(nameof(GarageController.WheelButton), "WheelSelect4", nameof(GarageController.BuyWheelButton), "WHEEL0", 4, 3000)]
    [InlineData(nameof(GarageController.CamberButton), "CamberSelect5", nameof(GarageController.BuyCamberButton), "CAMBER0", 5, 1500)]
    [InlineData(nameof(GarageController.SpoilerButton), "SpoilerSelect2", nameof(GarageController.BuySpoilerButton), "SPOILER0", 2, 3500)]
    [InlineData(nameof(GarageController.NeonButton), "NeonSelect1", nameof(GarageController.BuyNeonButton), "NEON0", 1, 4000)]
    public void BuyingAPreviewedPartStoresItForTheCarAtItsPriceAndMovesTheTickUnderIt(string panel, string item, string buy, string key, int index, int price)
    {
        using GarageHarness garage = Tuning();
        garage.Press(panel);
        garage.Press(item);

        Assert.True(garage.Press(buy));

        Assert.Equal((index, 100_000 - price), (Settings.GetInt(key), Settings.GetInt("TOTAL COIN")));
        // The strip's name is derived from the panel button's: PaintButton becomes
        // PaintPanelStrip. Single fails unless exactly one child has a name ending in Tik.
        Transform tick = garage.Engine.Scenes.Find(panel.Replace("Button", "Panel") + "Strip")!.Transform.Children.Single(c => c.Name.EndsWith("Tik"));
        Transform button = garage.Engine.Scenes.Find(item)!.Transform;
        Assert.True(tick.GameObject.ActiveSelf);
        Assert.Equal(X(button), X(tick));
        // Once the item is owned, the buy button can no longer be found by its name.
        Assert.Null(garage.Engine.Scenes.Find(buy));
    }

    /// <summary>
    /// A car starts without a spoiler, unlike paint and wheels where item 0 is owned from the
    /// start, so there is nothing to tick until one is bought. The preview alone already mounts the
    /// spoiler on the car.
    /// </summary>
    [Fact]
    public void TheSpoilerTickShowsOnlyOnceASpoilerIsOwned()
    {
        using GarageHarness garage = Tuning();
        garage.Press(nameof(GarageController.SpoilerButton));
        Assert.False(garage.Garage.SpoilerTik!.GameObject.ActiveSelf);
        garage.Press("SpoilerSelect3");
        Assert.True(garage.Models.SpoilerObj[3].ActiveSelf);
        Assert.True(Vector3.Distance(garage.Models.SpoilerPosition[0]!.Position, garage.Models.SpoilerObj[3].Transform.Parent!.Position) < 1e-4f);

        garage.Press(nameof(GarageController.BuySpoilerButton));

        Assert.True(garage.Garage.SpoilerTik.GameObject.ActiveSelf);
    }

    /// <summary>
    /// CamberValue holds the tilt of wheels 1 and 2 in X and that of wheels 3 and 4 in Y, so
    /// setting 5 gives (8, 18).
    /// </summary>
    [Fact]
    public void CamberSettingFiveTiltsTheFirstTwoWheelsEightDegreesAndTheOthersEighteen()
    {
        using GarageHarness garage = Tuning();
        garage.Press(nameof(GarageController.CamberButton));
        garage.Press("CamberSelect5");
        garage.Press(nameof(GarageController.BuyCamberButton));

        Assert.Equal(new Vector2(8f, 18f), garage.Models.CamberValue);
        // The tilt sits on the parent of the wheel designs. Taking the absolute value lets wheels
        // lean either way and still compare equal.
        float[] tilts = [.. new[] { garage.Models.CarWheel1, garage.Models.CarWheel2, garage.Models.CarWheel3, garage.Models.CarWheel4 }
            .Select(slot => MathF.Abs(Utils180(slot[0].Transform.Parent!.LocalEulerAngles.Z)))];
        Assert.Equal([8f, 8f, 18f, 18f], tilts.Select(t => MathF.Round(t, 2)));
    }

    /// <summary>
    /// The two values lie just outside the range at either end. Setting 7 is applied first and
    /// gives (18, 8), so both a change and a fall back to another setting would show.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    public void ACamberSettingOutsideZeroToEightKeepsTheCamberAsItWas(int setting)
    {
        using GarageHarness garage = Tuning();
        garage.Models.CamberSet(7);

        garage.Models.CamberSet(setting);

        Assert.Equal(new Vector2(18f, 8f), garage.Models.CamberValue);
    }

    [Fact]
    public void ThePlateTypedInTheGarageIsTheStoredPlateOfEveryCar()
    {
        using GarageHarness garage = Tuning(() => Settings.SetInt("CAR STATUS 4", 1));
        garage.Press(nameof(GarageController.PlateButton));
        InputField field = garage.Garage.PlateField!;
        Assert.Equal("ZPL 2021", field.Text);

        // Ten characters in mixed case: the stored plate is upper case and cut to the first eight,
        // which gives SK1D-VAN.
        field.Text = "sk1d-van3x";
        garage.Garage.SetPlateCode(field);

        Assert.Equal("SK1D-VAN", Settings.GetString("PLATE"));
        Assert.Equal("SK1D-VAN", garage.Models.PlateText!.Content);
        garage.Press(nameof(GarageController.BackToUpgradeButton));
        garage.Press(nameof(GarageController.BackToMenuFromUpgradeButton));
        garage.Press(nameof(GarageController.GarageButton));
        garage.BrowseTo(4);
        Assert.Equal("SK1D-VAN", garage.Models.PlateText.Content);
        // One plate object serves all cars and is moved to the mount of the car on show, here car
        // 4.
        Assert.True(Vector3.Distance(garage.Models.PlatePosition[4]!.Position, garage.Models.PlateObj!.Transform.Position) < 1e-4f);
    }

    /// <summary>
    /// An anchored position is measured from the widget's own anchors, so two results compare
    /// meaningfully only for widgets that are anchored alike. The widget must have a RectTransform.
    /// </summary>
    private static float X(Transform widget) => widget.GetComponent<RectTransform>()!.AnchoredPosition.X;

    private static float Utils180(float degrees) => Skidvane.Core.Utils.Angle180(degrees);

    /// <summary>Whether the car shows wheel design <paramref name="design"/>, and only it, on all four slots.</summary>
    private static bool WheelsShowing(CarAndUpgrades models, int design) =>
        new[] { models.CarWheel1, models.CarWheel2, models.CarWheel3, models.CarWheel4 }.All(slot => slot[design].ActiveSelf && slot.Count(w => w.ActiveSelf) == 1);
}
