using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Garage;

/// <summary>The cosmetic categories, each with its saved key, price, panel and camera anchor.</summary>
public enum PartCategory { Paint, Wheel, Camber, Spoiler, Neon }

/// <summary>
/// Performance upgrades (four paid steps per rating and car) and the cosmetic parts (paint, wheels, camber, spoiler,
/// neon: preview, then buy), and the licence plate shared by every car. Previews exist only on screen: leaving a
/// panel, browsing or leaving the shop puts the owned parts back.
/// </summary>
public sealed partial class GarageController
{
    /// <summary>Performance levels run from 0 to this; the upgrade button goes at the top level.</summary>
    public const int MaxUpgradeLevel = 4;

    public GameObject? SpeedUpgadeButton, BrakeUpgadeButton, HandlingUpgadeButton;

    /// <summary>Level indicators, five per rating: entry i is lit for level ≥ i.</summary>
    public GameObject[] SpeedUpgradeLevel = [], BrakeUpgradeLevel = [], HandlingUpgradeLevel = [];

    public Image? UpgradeCarSpeed, UpgradeCarBrake, UpgradeCarHanling;
    public Text? SpeedLevelText, BrakeLevelText, HanlingLevelText;

    public int CarSetupUpgradePrice;
    public int PaintPrice, WheelPrice, CamberPrice, SpoilerPrice, NeonPrice;

    /// <summary>The item being previewed in each category.</summary>
    public int SelectedColorIndex, SelectedWheelIndex, SelectedCamberIndex, SelectedSpoilerIndex, SelectedNeonIndex;

    /// <summary>Per category: the item buttons (entry i is item i), the tick on the owned item, the buy button that follows the preview.</summary>
    public Transform[] PaintButtons = [], WheelButtons = [], CamberButtons = [], SpoilerButtons = [], NeonButtons = [];
    public Transform? PaintTik, WheelTik, CamberTik, SpoilerTik, NeonTik;
    public Transform? PaintBuyButton, WheelBuyButton, CamberBuyButton, SpoilerBuyButton, NeonBuyButton;

    /// <summary>The plate panel's text field; it shows the stored plate when the panel opens.</summary>
    public InputField? PlateField;

    /// <summary>The menu's upgrade button: the customisation hub, with a paced interstitial the first time in the run.</summary>
    public void UpgradeButton()
    {
        FirstInterstitial();
        MainMenuPanel?.SetActive(false);
        UpgradePanel?.SetActive(true);
        ctrlCenterPadCurrent = ctrlCenterPadUpgrade;
        CameraPositionSet(CameraUpgrade);
        ButtonClickSound();
    }

    public void BackToMenuFromUpgradeButton()
    {
        MainMenuPanel?.SetActive(true);
        UpgradePanel?.SetActive(false);
        CameraPositionSet(CameraMainMenu);
        ButtonClickSound();
    }

    public void CarSetupButton()
    {
        UpgradePanel?.SetActive(false);
        CarSetupPanel?.SetActive(true);
        CameraPositionSet(CameraCarSetup);
        GetCarStatsForCarSetup();
        ButtonClickSound();
    }

    public void PaintButton() => OpenPartPanel(PartCategory.Paint);
    public void WheelButton() => OpenPartPanel(PartCategory.Wheel);
    public void CamberButton() => OpenPartPanel(PartCategory.Camber);
    public void SpoilerButton() => OpenPartPanel(PartCategory.Spoiler);
    public void NeonButton() => OpenPartPanel(PartCategory.Neon);

    public void PlateButton()
    {
        UpgradePanel?.SetActive(false);
        PlatePanel?.SetActive(true);
        if (PlateField is not null) PlateField.Text = Settings.Get(SettingsKeys.Plate);
        CameraPositionSet(CameraPlate);
        ButtonClickSound();
    }

    /// <summary>Back to the hub from any panel; the owned parts go back on the car, dropping a preview that was not bought.</summary>
    public void BackToUpgradeButton()
    {
        UpgradePanel?.SetActive(true);
        foreach (GameObject? panel in new[] { CarSetupPanel, PaintPanel, WheelPanel, CamberPanel, SpoilerPanel, NeonPanel, PlatePanel }) panel?.SetActive(false);
        NotEnoughCoinPanel?.SetActive(false);
        CameraPositionSet(CameraUpgrade);
        AllUpgradesChecking();
        ButtonClickSound();
    }

    // ---- Performance ----

    public void SpeedUpgradeButton() => BuyStep(SettingsKeys.CarSpeedLevel);
    public void BrakeUpgradeButton() => BuyStep(SettingsKeys.CarBrakeLevel);
    public void HandlingUpgradeButton() => BuyStep(SettingsKeys.CarHandlingLevel);

    /// <summary>Refreshes the performance panel: per rating the lit indicators, the level text, the bar and the upgrade button.</summary>
    public void GetCarStatsForCarSetup()
    {
        int c = SelectedCarCode;
        ShowRating(Settings.Get(SettingsKeys.CarSpeedLevel(c)), SpeedUpgradeLevel, SpeedLevelText, SpeedUpgadeButton, UpgradeCarSpeed, Rating(CarSpeed, c));
        ShowRating(Settings.Get(SettingsKeys.CarBrakeLevel(c)), BrakeUpgradeLevel, BrakeLevelText, BrakeUpgadeButton, UpgradeCarBrake, Rating(CarBrake, c));
        ShowRating(Settings.Get(SettingsKeys.CarHandlingLevel(c)), HandlingUpgradeLevel, HanlingLevelText, HandlingUpgadeButton, UpgradeCarHanling, Rating(CarHandling, c));
    }

    private static void ShowRating(int level, GameObject[] indicators, Text? levelText, GameObject? button, Image? bar, float baseRating)
    {
        for (int i = 0; i < indicators.Length; i++)
        {
            indicators[i].SetActive(i <= level);
            if (i <= level && levelText is not null) levelText.Content = "LVL" + (i + 1);
        }
        button?.SetActive(level < MaxUpgradeLevel);
        SetFill(bar, baseRating + CarAssistant.UpgradeStep * level);
    }

    /// <summary>One paid step of a rating for the car on the stand; a rating at its top level takes no more.</summary>
    private void BuyStep(Func<int, SettingKey<int>> levelKey)
    {
        SettingKey<int> key = levelKey(SelectedCarCode);
        int level = Settings.Get(key);
        if (level >= MaxUpgradeLevel)
        {
            Log.Warning($"Car {SelectedCarCode} is at the top level under \"{key.Name}\"; nothing was bought.");
        }
        else if (Settings.Get(SettingsKeys.TotalCoin) < CarSetupUpgradePrice)
        {
            NotEnoughCoinPanel?.SetActive(true);
        }
        else
        {
            Settings.Set(key, level + 1);
            Settings.Set(SettingsKeys.TotalCoin, Settings.Get(SettingsKeys.TotalCoin) - CarSetupUpgradePrice);
            CoinControl();
            GetCarStatsForCarSetup();
        }
        ButtonClickSound();
    }

    // ---- Cosmetic parts ----

    public void ColorSelect(int ColorIndex) => PreviewWithClick(PartCategory.Paint, ColorIndex);
    public void WheelSelect(int WheelIndex) => PreviewWithClick(PartCategory.Wheel, WheelIndex);
    public void CamberSelect(int CamberIndex) => PreviewWithClick(PartCategory.Camber, CamberIndex);
    public void SpoilerSelect(int SpoilerIndex) => PreviewWithClick(PartCategory.Spoiler, SpoilerIndex);
    public void NeonSelect(int NeonIndex) => PreviewWithClick(PartCategory.Neon, NeonIndex);

    public void BuyPaintButton() => BuyPart(PartCategory.Paint);
    public void BuyWheelButton() => BuyPart(PartCategory.Wheel);
    public void BuyCamberButton() => BuyPart(PartCategory.Camber);
    public void BuySpoilerButton() => BuyPart(PartCategory.Spoiler);
    public void BuyNeonButton() => BuyPart(PartCategory.Neon);

    /// <summary>The plate panel's field hands itself in: its text becomes the plate of every car, at once and free.</summary>
    public void SetPlateCode(InputField PlateComponent)
    {
        string plate = PlateGlyphs.Clean(PlateComponent.Text);
        Settings.Set(SettingsKeys.Plate, plate);
        if (CarModels?.PlateText is { } text) text.Content = plate;
        PlateComponent.Text = plate;
    }

    /// <summary>Puts the owned parts of the car on the stand on it and hides every buy button.</summary>
    public void AllUpgradesChecking()
    {
        if (CarModels is { } models) models.SelectedCarNo = SelectedCarCode;
        foreach (PartCategory category in Enum.GetValues<PartCategory>()) Preview(category, Owned(category));
        CarModels?.PlateOpen();
    }

    private void OpenPartPanel(PartCategory category)
    {
        UpgradePanel?.SetActive(false);
        PanelOf(category)?.SetActive(true);
        CameraPositionSet(AnchorOf(category));
        PartRow row = RowOf(category);
        row.BuyButton?.GameObject.SetActive(false);
        PlaceTick(category, row, Owned(category));
        ButtonClickSound();
    }

    private void PreviewWithClick(PartCategory category, int index)
    {
        Preview(category, index);
        ButtonClickSound();
    }

    /// <summary>Shows item <paramref name="index"/> on the car; the buy button follows it unless it is the owned one.</summary>
    private void Preview(PartCategory category, int index)
    {
        SetSelected(category, index);
        Apply(category, index);
        PartRow row = RowOf(category);
        if (row.BuyButton is not { } buy) return;
        buy.GameObject.SetActive(index != Owned(category));
        if (ButtonAt(row, index) is { } item) MoveX(buy, item);
    }

    private void BuyPart(PartCategory category)
    {
        int selected = SelectedOf(category);
        int price = PriceOf(category);
        if (selected == Owned(category))
        {
            Log.Warning($"The {category} {selected} of car {SelectedCarCode} is owned already; nothing was bought.");
        }
        else if (Settings.Get(SettingsKeys.TotalCoin) < price)
        {
            NotEnoughCoinPanel?.SetActive(true);
        }
        else
        {
            Settings.Set(KeyOf(category), selected);
            Settings.Set(SettingsKeys.TotalCoin, Settings.Get(SettingsKeys.TotalCoin) - price);
            CoinControl();
            PartRow row = RowOf(category);
            row.BuyButton?.GameObject.SetActive(false);
            PlaceTick(category, row, selected);
        }
        ButtonClickSound();
    }

    /// <summary>The tick marks the owned item; the spoiler's shows only when a spoiler (not the first, none) is owned.</summary>
    private static void PlaceTick(PartCategory category, PartRow row, int owned)
    {
        if (row.Tick is not { } tick) return;
        if (category == PartCategory.Spoiler) tick.GameObject.SetActive(owned != 0);
        if (ButtonAt(row, owned) is { } item) MoveX(tick, item);
    }

    private static Transform? ButtonAt(PartRow row, int index) => index >= 0 && index < row.Buttons.Length ? row.Buttons[index] : null;

    /// <summary>Lines a marker up under an item button: the button's place along the row, the marker's own height.</summary>
    private static void MoveX(Transform marker, Transform item)
    {
        if (marker.GetComponent<RectTransform>() is { } rect && item.GetComponent<RectTransform>() is { } button)
            rect.AnchoredPosition = rect.AnchoredPosition with { X = button.AnchoredPosition.X };
    }

    private int Owned(PartCategory category) => Settings.Get(KeyOf(category));

    private SettingKey<int> KeyOf(PartCategory category) => category switch
    {
        PartCategory.Paint => SettingsKeys.Paint(SelectedCarCode),
        PartCategory.Wheel => SettingsKeys.Wheel(SelectedCarCode),
        PartCategory.Camber => SettingsKeys.Camber(SelectedCarCode),
        PartCategory.Spoiler => SettingsKeys.Spoiler(SelectedCarCode),
        _ => SettingsKeys.Neon(SelectedCarCode),
    };

    private int PriceOf(PartCategory category) => category switch
    {
        PartCategory.Paint => PaintPrice,
        PartCategory.Wheel => WheelPrice,
        PartCategory.Camber => CamberPrice,
        PartCategory.Spoiler => SpoilerPrice,
        _ => NeonPrice,
    };

    private void Apply(PartCategory category, int index)
    {
        if (CarModels is not { } models) return;
        switch (category)
        {
            case PartCategory.Paint: models.BodyPaint(index); break;
            case PartCategory.Wheel: models.WheelOpen(index); break;
            case PartCategory.Camber: models.CamberSet(index); break;
            case PartCategory.Spoiler: models.SpoilerOpen(index); break;
            default: models.NeonOpen(index); break;
        }
    }

    private int SelectedOf(PartCategory category) => category switch
    {
        PartCategory.Paint => SelectedColorIndex,
        PartCategory.Wheel => SelectedWheelIndex,
        PartCategory.Camber => SelectedCamberIndex,
        PartCategory.Spoiler => SelectedSpoilerIndex,
        _ => SelectedNeonIndex,
    };

    private void SetSelected(PartCategory category, int index)
    {
        switch (category)
        {
            case PartCategory.Paint: SelectedColorIndex = index; break;
            case PartCategory.Wheel: SelectedWheelIndex = index; break;
            case PartCategory.Camber: SelectedCamberIndex = index; break;
            case PartCategory.Spoiler: SelectedSpoilerIndex = index; break;
            default: SelectedNeonIndex = index; break;
        }
    }

    private GameObject? PanelOf(PartCategory category) => category switch
    {
        PartCategory.Paint => PaintPanel,
        PartCategory.Wheel => WheelPanel,
        PartCategory.Camber => CamberPanel,
        PartCategory.Spoiler => SpoilerPanel,
        _ => NeonPanel,
    };

    private Transform? AnchorOf(PartCategory category) => category switch
    {
        PartCategory.Paint => CameraPaint,
        PartCategory.Wheel => CameraWheel,
        PartCategory.Camber => CameraCamber,
        PartCategory.Spoiler => CameraSpoiler,
        _ => CameraNeon,
    };

    private PartRow RowOf(PartCategory category) => category switch
    {
        PartCategory.Paint => new(PaintButtons, PaintTik, PaintBuyButton),
        PartCategory.Wheel => new(WheelButtons, WheelTik, WheelBuyButton),
        PartCategory.Camber => new(CamberButtons, CamberTik, CamberBuyButton),
        PartCategory.Spoiler => new(SpoilerButtons, SpoilerTik, SpoilerBuyButton),
        _ => new(NeonButtons, NeonTik, NeonBuyButton),
    };

    /// <summary>A category's item buttons, tick mark and buy button.</summary>
    private readonly record struct PartRow(Transform[] Buttons, Transform? Tick, Transform? BuyButton);
}
