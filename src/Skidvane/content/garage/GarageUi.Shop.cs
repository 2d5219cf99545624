/*
 * Lays out the screen for browsing, buying and selecting cars, and gives its changing widgets to
 * the controller. BuildShop creates the panel and drag area, then the texts, ratings, arrows and
 * state boxes, and leaves the panel hidden. RatingRow, BuildTimeLock, BuildAdvertLock and
 * BuildPageDots each add one piece to that panel. Car name, price, countdown and advert count
 * start empty and the rating bars at zero, so the controller must fill them for the car on show.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The car shop: the car's name and price, its rating bars, the browse arrows, the one action button of its state and the page dots.</summary>
public static partial class GarageUi
{
    /// <summary>
    /// Shared by the buy, select, time lock and advert widgets, which also share one position. They
    /// cover each other exactly, so only one should be active at a time; the builders leave all
    /// four active.
    /// </summary>
    private static readonly Vector2 ActionSize = new(520f, 124f);

    private static void BuildShop(Canvas canvas, GarageController garage)
    {
        RectTransform panel = Screen(canvas, "GaragePanel");
        garage.GaragePanel = panel.GameObject;
        // Made before the buttons so that they lie above it and get their own presses.
        garage.ctrlCenterPadGarage = DragPad(panel, "ShopDragPad");

        garage.GarageCarName = HudWidgets.Line(panel, "GarageCarName", "", GameTheme.TitleSize, TopCentre, new Vector2(0f, -48f), new Vector2(1000f, 96f));
        HudWidgets.CoinIcon(panel, "PriceCoin", 52f).Place(TopCentre, new Vector2(-150f, -160f), new Vector2(52f, 52f));
        garage.CarPriceText = HudWidgets.Line(panel, "CarPriceText", "", GameTheme.CounterSize, TopCentre, new Vector2(40f, -154f), new Vector2(300f, 64f),
            TextAlignment.MiddleLeft);

        Image ratings = UiFactory.Panel(panel, "Ratings", new Vector2(560f, 250f));
        // The height of 176 keeps the ratings clear of the Back button, whose top edge is at 40 +
        // 104 = 144.
        ratings.RectTransform!.Place(BottomLeft, new Vector2(Margin, 176f), new Vector2(560f, 250f));
        (garage.GarageCarSpeed, garage.GarageCarBrake, garage.GarageCarHanling) = (RatingRow(ratings, 0, "SPEED"), RatingRow(ratings, 1, "BRAKE"), RatingRow(ratings, 2, "HANDLING"));

        HudWidgets.RoundButton(panel, nameof(GarageController.CarChangeLeft), "<", 128f, Left, new Vector2(Margin, 60f), GameTheme.CounterSize).OnClick.AddListener(garage.CarChangeLeft);
        HudWidgets.RoundButton(panel, nameof(GarageController.CarChangeRight), ">", 128f, Right, new Vector2(-Margin, 60f), GameTheme.CounterSize).OnClick.AddListener(garage.CarChangeRight);

        Button buy = Action(panel, nameof(GarageController.CarBuyButton), "BUY", garage.CarBuyButton, BottomCentre, new Vector2(0f, 104f), ActionSize);
        buy.GetComponentInChildren<Text>()!.Color = GameTheme.Orange;
        garage.GarageBuyButton = buy.GameObject;
        Button use = Action(panel, nameof(GarageController.CarUseButton), "SELECT", garage.CarUseButton, BottomCentre, new Vector2(0f, 104f), ActionSize);
        use.GetComponentInChildren<Text>()!.Color = GameTheme.Lime;
        garage.GarageUseButton = use.GameObject;
        BuildTimeLock(panel, garage);
        BuildAdvertLock(panel, garage);

        BuildPageDots(panel, garage);
        Back(panel, nameof(GarageController.BackToMenuFromGarageButton), garage.BackToMenuFromGarageButton);
        panel.GameObject.SetActive(false);
    }

    /// <summary>One rating: its name and its bar; returns the bar's fill.</summary>
    private static Image RatingRow(Component panel, int row, string name)
    {
        // Captions start at -28, -102 and -176, each with its bar 36 lower; the last bar ends at
        // -236, inside the 250-high panel.
        float y = -28f - row * 74f;
        HudWidgets.Caption(panel, name + "Caption", name, TopLeft, new Vector2(28f, y), new Vector2(240f, 32f), TextAlignment.MiddleLeft);
        return Bar(panel, name + "Bar", TopLeft, new Vector2(28f, y - 36f), new Vector2(504f, 24f));
    }

    /// <summary>The time lock: not a button, a box with the countdown to the day the car unlocks.</summary>
    private static void BuildTimeLock(Component panel, GarageController garage)
    {
        Image box = UiFactory.Panel(panel, "GarageTimeButton", ActionSize);
        box.RectTransform!.Place(BottomCentre, new Vector2(0f, 104f), ActionSize);
        HudWidgets.Caption(box, "UnlockCaption", "UNLOCKS IN", TopCentre, new Vector2(0f, -10f), new Vector2(480f, 34f));
        garage.UnlockLineTime = HudWidgets.Line(box, "UnlockLineTime", "", GameTheme.CounterSize, BottomCentre, new Vector2(0f, 10f), new Vector2(480f, 64f),
            color: GameTheme.Orange);
        garage.GarageTimeButton = box.GameObject;
    }

    /// <summary>The advert lock: a button that plays an advert for the car, with the count watched so far.</summary>
    private static void BuildAdvertLock(Component panel, GarageController garage)
    {
        Button video = Action(panel, nameof(GarageController.AdsRewardsCar), "WATCH ADVERT", garage.AdsRewardsCar, BottomCentre, new Vector2(0f, 104f), ActionSize);
        Text label = video.GetComponentInChildren<Text>()!;
        // The uneven insets leave room at the bottom of the button for the count of adverts.
        label.RectTransform!.Stretch(0f, 48f, 0f, 8f);
        label.Color = GameTheme.Lime;
        garage.UnlockLineValueAds = HudWidgets.Line(video, "UnlockLineValueAds", "", GameTheme.BodySize, BottomCentre, new Vector2(0f, 12f), new Vector2(480f, 40f));
        garage.GarageVideoButton = video.GameObject;
    }

    /// <summary>A dot per car; the shown car's is filled.</summary>
    private static void BuildPageDots(Component panel, GarageController garage)
    {
        const float spacing = 34f, size = 20f;
        // The number of dots is fixed here, so CarName must be filled before the build. With no
        // cars the row is empty and has no width.
        int count = garage.CarName.Length;
        RectTransform row = UiFactory.Element(panel, "PointsParent").Place(BottomCentre, new Vector2(0f, 50f), new Vector2(count * spacing, size));
        // Dots are added in car order, so the child at position i stands for car i.
        garage.PointsParent = row.GameObject;
        for (int i = 0; i < count; i++)
        {
            Image dot = UiFactory.Box(row, "Point" + i, Rgba.FromHex("#FFFFFF", 0.25f), size / 2f);
            dot.RaycastTarget = false;
            // Centres each dot in its 34-wide cell: the first starts at 7, the second at 41, and
            // the last leaves 7 free at the right, so the row as a whole is centred.
            dot.RectTransform!.Place(Left, new Vector2(i * spacing + (spacing - size) / 2f, 0f), new Vector2(size, size));
            Image inside = UiFactory.Box(dot, "Inside", GameTheme.Orange, size / 2f);
            inside.RaycastTarget = false;
            // Carries the inner disc, so code that walks the dots can show or hide the filling
            // without searching by name. Every disc starts visible.
            dot.GameObject.AddComponent(new PointCar { Inside = inside });
        }
    }
}
