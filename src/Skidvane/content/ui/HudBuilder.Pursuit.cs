using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The chase and police meters: the distance to the chased car, under the mission information; the pursuit meter
/// with its banner, top-centre; the red and blue glow at the screen's edges while the police are out; and the two
/// cars' icons on the minimap.
/// </summary>
public static partial class HudBuilder
{
    /// <summary>The pursuit meter runs from an escape at 0 to a bust at 1000.</summary>
    private const float PursuitMeterMax = 1000f;

    /// <summary>
    /// The chase and police cars place their minimap icons 1750 units west and south of where they are, as on the
    /// map the game was first drawn for; the layer holding the icons sits as far back north-east on this one.
    /// </summary>
    private const float PursuitIconShift = 1750f;

    private static readonly Rgba PoliceBlue = Rgba.FromHex("#2E6BFF");
    private static readonly Rgba MeterTrack = Rgba.FromHex("#05070A", 0.85f);

    private static void BuildPursuitMeters(RectTransform panel, GameUiController ui)
    {
        BuildPoliceLight(panel, ui);
        BuildChaseMeter(panel, ui);
        BuildPoliceMeter(panel, ui);
    }

    /// <summary>
    /// The distance bar lies in the bottom of the mission information, where the drift bar would be, and the
    /// distance reads on the information's last line, which the chase leaves empty.
    /// </summary>
    private static void BuildChaseMeter(RectTransform panel, GameUiController ui)
    {
        ui.ChaseSlider = UiFactory.Slider(panel, "ChaseSlider", size: new Vector2(480f, 18f));
        ui.ChaseSlider.RectTransform!.Place(TopCentre, new Vector2(0f, -190f), new Vector2(480f, 18f));
        ui.ChaseSliderTxt = HudWidgets.Line(ui.ChaseSlider, "ChaseSliderTxt", "", GameTheme.BodySize, TopCentre, new Vector2(0f, 50f), new Vector2(300f, 32f),
            color: GameTheme.Orange);
        HudWidgets.Caption(ui.ChaseSlider, "ChaseNear", "NEAR", new Vector2(0f, 0.5f), new Vector2(-84f, 0f), new Vector2(80f, 30f), TextAlignment.MiddleRight);
        HudWidgets.Caption(ui.ChaseSlider, "ChaseLost", "LOST", new Vector2(1f, 0.5f), new Vector2(84f, 0f), new Vector2(80f, 30f), TextAlignment.MiddleLeft);
        ui.ChaseSlider.GameObject.SetActive(false);
    }

    /// <summary>
    /// The pursuit meter in a panel of its own, red filling towards "BUSTED" on the right, "ESCAPE" on the left;
    /// its banner hangs below it and stays up a moment after the police have gone.
    /// </summary>
    private static void BuildPoliceMeter(RectTransform panel, GameUiController ui)
    {
        Slider meter = UiFactory.Slider(panel, "PoliceSlider", max: PursuitMeterMax, size: new Vector2(600f, 112f));
        meter.RectTransform!.Place(TopCentre, new Vector2(0f, -32f), new Vector2(600f, 112f));
        Image frame = meter.GetComponent<Image>()!;
        frame.Color = GameTheme.Panel;
        frame.CornerRadius = GameTheme.CornerRadius;
        RectTransform fillArea = meter.FillRect!.Transform.Parent!.GetComponent<RectTransform>()!;
        fillArea.Stretch(24f, 22f, 24f, 66f);
        meter.FillRect.GetComponent<Image>()!.Color = GameTheme.Red;
        Image track = UiFactory.Box(meter, "Track", MeterTrack, 8f);
        track.RaycastTarget = false;
        track.RectTransform!.Stretch(24f, 22f, 24f, 66f);
        track.Transform.SetAsFirstSibling();
        HudWidgets.Line(meter, "PoliceCaption", "POLICE", GameTheme.ButtonTextSize, TopCentre, new Vector2(0f, -10f), new Vector2(260f, 44f));
        HudWidgets.Line(meter, "EscapeEnd", "ESCAPE", GameTheme.BodySize, TopLeft, new Vector2(24f, -14f), new Vector2(160f, 36f), TextAlignment.MiddleLeft, GameTheme.Lime);
        HudWidgets.Line(meter, "BustedEnd", "BUSTED", GameTheme.BodySize, TopRight, new Vector2(-24f, -14f), new Vector2(160f, 36f), TextAlignment.MiddleRight, GameTheme.Red);
        foreach ((string name, float x, Rgba colour) in new[] { ("BeaconRed", -150f, GameTheme.Red), ("BeaconBlue", 150f, PoliceBlue) })
        {
            Image beacon = UiFactory.Box(meter, name, colour, 9f);
            beacon.RaycastTarget = false;
            beacon.RectTransform!.Place(TopCentre, new Vector2(x, -22f), new Vector2(18f, 18f));
        }
        ui.PoliceSlider = meter;
        meter.GameObject.SetActive(false);

        Image warning = UiFactory.Panel(panel, "PoliceWarning");
        warning.RaycastTarget = false;
        warning.RectTransform!.Place(TopCentre, new Vector2(0f, -160f), new Vector2(760f, 72f));
        ui.PoliceWarning = warning.GameObject;
        ui.PoliceWarningText = HudWidgets.Line(warning, "PoliceWarningText", "", GameTheme.ButtonTextSize, Centre, Vector2.Zero, new Vector2(740f, 60f), color: GameTheme.Red);
        warning.GameObject.SetActive(false);
    }

    /// <summary>Red on the left edge of the screen, blue on the right, pulsing while the police are out.</summary>
    private static void BuildPoliceLight(RectTransform panel, GameUiController ui)
    {
        RectTransform glow = UiFactory.Element(panel, "PoliceLight");
        ui.PoliceLight = glow.GameObject.AddComponent<CanvasGroup>();
        ui.PoliceLight.Alpha = 0f;
        ui.PoliceLight.BlocksRaycasts = false;
        foreach ((string side, float x, Rgba colour) in new[] { ("Left", 0f, GameTheme.Red), ("Right", 1f, PoliceBlue) })
        {
            EdgeGlow(glow, "PoliceLight" + side + "Wide", x, 150f, colour.WithAlpha(0.16f));
            EdgeGlow(glow, "PoliceLight" + side, x, 56f, colour.WithAlpha(0.3f));
        }
        glow.GameObject.SetActive(false);
    }

    /// <summary>A strip the height of the screen along its left (<paramref name="x"/> 0) or right (1) edge.</summary>
    private static void EdgeGlow(RectTransform parent, string name, float x, float width, Rgba colour)
    {
        Image strip = UiFactory.Box(parent, name, colour);
        strip.RaycastTarget = false;
        RectTransform rect = strip.RectTransform!;
        rect.AnchorMin = new Vector2(x, 0f);
        rect.AnchorMax = new Vector2(x, 1f);
        rect.Pivot = new Vector2(x, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, 0f);
    }

    /// <summary>The police car's icon and the chase car's, over the mission points on the minimap.</summary>
    private static void BuildPursuitIcons(RectTransform mapPosition, GameUiController ui)
    {
        RectTransform layer = UiFactory.Element(mapPosition, "PursuitIcons").Place(Centre, new Vector2(PursuitIconShift, PursuitIconShift), Vector2.Zero);
        ui.MinimapPoliceIcon = PursuitIcon(layer, "MinimapPoliceIcon", GameTheme.Red, PoliceBlue);
        ui.MinimapChaseIcon = PursuitIcon(layer, "MinimapChaseIcon", GameTheme.Orange, Rgba.White);
    }

    private static RectTransform PursuitIcon(Component parent, string name, Rgba color, Rgba outline)
    {
        Image icon = UiFactory.Box(parent, name, color, 14f);
        icon.RaycastTarget = false;
        icon.OutlineColor = outline;
        icon.OutlineWidth = 4f;
        icon.RectTransform!.Place(Centre, Vector2.Zero, new Vector2(30f, 30f));
        icon.GameObject.SetActive(false);
        return icon.RectTransform;
    }
}
