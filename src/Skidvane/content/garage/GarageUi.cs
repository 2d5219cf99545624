using System.Numerics;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Builds the garage's interface on the 1920×1080 reference and hands every widget to the garage controller: the
/// menu with its car shop, tuning and Play buttons, the coin panel, the car shop, the customisation hub, the
/// performance panel, the five parts panels, the plate panel and the not-enough-coins panel. Every button is named
/// after the operation it calls, so scripts and tests press it by name. This file builds the tree and the menu;
/// each panel's builder is another part of the class.
/// </summary>
public static partial class GarageUi
{
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomLeft = Vector2.Zero, BottomRight = new(1f, 0f), BottomCentre = new(0.5f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f), Right = new(1f, 0.5f), Centre = UiFactory.Center;

    private const float Margin = 48f;
    private static readonly Vector2 BackSize = new(240f, 104f);

    public static void Build(GarageController garage, CarPalette palette)
    {
        Canvas canvas = UiFactory.Canvas("GarageUi");
        BuildMainMenu(canvas, garage);
        BuildShop(canvas, garage);
        BuildHub(canvas, garage);
        BuildPerformance(canvas, garage);
        BuildPartPanels(canvas, garage, palette);
        BuildPlatePanel(canvas, garage);
        BuildCoinPanel(canvas, garage);
        BuildNotEnoughCoins(canvas, garage);
    }

    /// <summary>The menu panel: the rank, the car shop and tuning buttons and the menu view's drag area; the menu adds its own buttons.</summary>
    private static void BuildMainMenu(Canvas canvas, GarageController garage)
    {
        RectTransform panel = Screen(canvas, "MainMenuPanel");
        garage.MainMenuPanel = panel.GameObject;
        CtrlCenterPad pad = DragPad(panel, "ControlPad");
        garage.ControlPad = pad.GameObject;
        if (garage.CameraManTo?.GetComponent<CameraMan>() is { } cameraMan) cameraMan.Pad = pad;

        Image rank = UiFactory.Panel(panel, "RankPanel", new Vector2(260f, 96f));
        rank.RectTransform!.Place(TopLeft, new Vector2(96f, -240f), new Vector2(260f, 96f));
        garage.LevelText = HudWidgets.RankBadge(rank, "RankBadge", 80f);
        HudWidgets.HolderOf(garage.LevelText).Place(Left, new Vector2(16f, 0f), new Vector2(80f, 80f));
        HudWidgets.Caption(rank, "RankCaption", "RANK", Left, new Vector2(110f, 0f), new Vector2(130f, 40f), TextAlignment.MiddleLeft);

        Button shop = Action(panel, nameof(GarageController.GarageButton), "CAR SHOP", garage.GarageButton, BottomLeft, new Vector2(Margin, 176f), new Vector2(360f, 104f));
        shop.GetComponentInChildren<Text>()!.Color = GameTheme.Orange;
        Action(panel, nameof(GarageController.UpgradeButton), "TUNE & STYLE", garage.UpgradeButton, BottomLeft, new Vector2(Margin, 48f), new Vector2(360f, 104f));
    }

    /// <summary>The balance top-right in every view, with the free-coins button.</summary>
    private static void BuildCoinPanel(Canvas canvas, GarageController garage)
    {
        Image panel = UiFactory.Panel(canvas, "CoinPanel", new Vector2(540f, 104f));
        panel.RectTransform!.Place(TopRight, new Vector2(-Margin, -Margin), new Vector2(540f, 104f));
        garage.CoinPanel = panel.GameObject;
        HudWidgets.CoinIcon(panel, "CoinIcon", 60f).Place(Left, new Vector2(24f, 0f), new Vector2(60f, 60f));
        garage.CoinText = HudWidgets.Line(panel, "CoinText", "00", GameTheme.CounterSize, Left, new Vector2(100f, 0f), new Vector2(230f, 70f), TextAlignment.MiddleLeft);
        Button free = Action(panel, nameof(GarageController.FreeCoinButton), "+5,000", garage.FreeCoinButton, Right, new Vector2(-12f, 0f), new Vector2(184f, 80f));
        free.GetComponentInChildren<Text>()!.Color = GameTheme.Lime;
    }

    private static void BuildNotEnoughCoins(Canvas canvas, GarageController garage)
    {
        Image scrim = UiFactory.Box(canvas, "NotEnoughCoinPanel", GameTheme.Scrim);
        garage.NotEnoughCoinPanel = scrim.GameObject;
        Image window = UiFactory.Panel(scrim, "NotEnoughWindow", new Vector2(980f, 480f));
        HudWidgets.Line(window, "NotEnoughTitle", "NOT ENOUGH COINS", GameTheme.CounterSize, TopCentre, new Vector2(0f, -50f), new Vector2(900f, 80f),
            color: GameTheme.Red);
        HudWidgets.Line(window, "NotEnoughText", "Win missions in the city to earn more,\nor watch an advert for <color=orange>5,000</color> free coins.",
            GameTheme.BodySize, TopCentre, new Vector2(0f, -150f), new Vector2(880f, 100f), face: FontFace.Regular);
        Button watch = Action(window, nameof(GarageController.FreeCoinButton), "WATCH ADVERT", garage.FreeCoinButton, BottomCentre, new Vector2(-210f, 56f), new Vector2(380f, 104f));
        watch.GetComponentInChildren<Text>()!.Color = GameTheme.Lime;
        Action(window, nameof(GarageController.CloseNotEnoughCoinPanel), "CLOSE", garage.CloseNotEnoughCoinPanel, BottomCentre, new Vector2(210f, 56f), new Vector2(380f, 104f));
        scrim.GameObject.AddComponent<PanelMotion>();
        scrim.GameObject.SetActive(false);
    }

    /// <summary>A whole-screen panel that fades in when shown; hidden until its operation opens it.</summary>
    private static RectTransform Screen(Component canvas, string name)
    {
        RectTransform panel = UiFactory.Element(canvas, name);
        panel.GameObject.AddComponent<PanelMotion>();
        return panel;
    }

    /// <summary>An invisible drag area over the whole panel, under its buttons: it records the finger for the camera.</summary>
    private static CtrlCenterPad DragPad(Component panel, string name)
    {
        Image area = UiFactory.Box(panel, name, Rgba.Clear);
        return area.GameObject.AddComponent<CtrlCenterPad>();
    }

    private static Button Action(Component parent, string name, string label, Action onClick, Vector2 anchor, Vector2 position, Vector2 size)
    {
        Button button = UiFactory.Button(parent, name, label, onClick, size);
        button.RectTransform!.Place(anchor, position, size);
        return button;
    }

    private static Button Back(Component parent, string name, Action onClick, Vector2? anchor = null, Vector2? position = null) =>
        Action(parent, name, "BACK", onClick, anchor ?? BottomLeft, position ?? new Vector2(Margin, 40f), BackSize);

    /// <summary>A rating bar: a dark rounded track and an orange fill growing from the left; returns the fill.</summary>
    private static Image Bar(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        Image track = UiFactory.Box(parent, name, Rgba.FromHex("#0A0D10", 0.9f), size.Y / 2f);
        track.RectTransform!.Place(anchor, position, size);
        track.OutlineColor = GameTheme.PanelEdge;
        track.OutlineWidth = GameTheme.EdgeWidth;
        Image fill = UiFactory.Box(track, "Fill", GameTheme.Orange, size.Y / 2f);
        fill.RectTransform!.Stretch(3f, 3f, 3f, 3f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return fill;
    }
}
