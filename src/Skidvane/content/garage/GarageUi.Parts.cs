/*
 * Lays out the panels where the player previews and buys paint, wheels, camber, spoilers and
 * neons, and types a plate. Build calls BuildPartPanels and BuildPlatePanel with the canvas shared
 * by the garage's panels. BuildPartPanels turns each list of parts into item faces, and
 * BuildPartPanel makes a row of them and returns a PartRow, which is unpacked into the
 * controller's members. Clicks then run the controller's own methods, with an item's list position
 * as its index. Both builders leave their panels hidden.
 */
using System.Globalization;
using System.Numerics;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The five parts panels, each a strip at the bottom: the category's name and price, a row of items to preview, a
/// tick under the owned item and a buy button over the previewed one; and the plate panel with its text field.
/// </summary>
public static partial class GarageUi
{
    private static readonly Vector2 StripSize = new(1480f, 360f);
    /// <summary>
    /// Offsets from the strip's centre, positive upwards. With heights of 96, 10 and 72, the items
    /// span -88 to 8, the tick -117 to -107 and the buy button 26 to 98, so the three rows never
    /// overlap.
    /// </summary>
    private const float ItemY = -40f, TickY = -112f, BuyY = 62f;

    /// <summary>What one item button shows: a label, a swatch colour, or both.</summary>
    private readonly record struct ItemFace(string Label, Rgba? Swatch);

    /// <summary>
    /// Prices and lists are read once, here, and the price caption is not handed to the controller,
    /// so both must be ready before the build.
    /// </summary>
    private static void BuildPartPanels(Canvas canvas, GarageController garage, CarPalette palette)
    {
        PartRow paint = BuildPartPanel(canvas, "PaintPanel", "PAINT", garage.PaintPrice, nameof(GarageController.ColorSelect), garage.ColorSelect,
            nameof(GarageController.BuyPaintButton), garage.BuyPaintButton, garage.BackToUpgradeButton,
            [.. palette.Paints.Select(p => new ItemFace("", p.Color))], itemWidth: 88f);
        (garage.PaintPanel, garage.PaintButtons, garage.PaintTik, garage.PaintBuyButton) = paint;

        PartRow wheels = BuildPartPanel(canvas, "WheelPanel", "WHEELS", garage.WheelPrice, nameof(GarageController.WheelSelect), garage.WheelSelect,
            nameof(GarageController.BuyWheelButton), garage.BuyWheelButton, garage.BackToUpgradeButton,
            [.. palette.Wheels.Select(w => new ItemFace(w.Name.ToUpperInvariant(), null))], itemWidth: 210f);
        (garage.WheelPanel, garage.WheelButtons, garage.WheelTik, garage.WheelBuyButton) = wheels;

        // X fills the front line and Y the rear, rounded to whole degrees: (-5, -3) reads "F -5°"
        // over "R -3°". The invariant culture keeps the minus sign the same in every locale.
        PartRow camber = BuildPartPanel(canvas, "CamberPanel", "CAMBER", garage.CamberPrice, nameof(GarageController.CamberSelect), garage.CamberSelect,
            nameof(GarageController.BuyCamberButton), garage.BuyCamberButton, garage.BackToUpgradeButton,
            [.. CarAndUpgrades.CamberSettings.Select(c => new ItemFace(string.Create(CultureInfo.InvariantCulture, $"F {c.X:0}°\nR {c.Y:0}°"), null))], itemWidth: 136f);
        (garage.CamberPanel, garage.CamberButtons, garage.CamberTik, garage.CamberBuyButton) = camber;

        PartRow spoilers = BuildPartPanel(canvas, "SpoilerPanel", "SPOILER", garage.SpoilerPrice, nameof(GarageController.SpoilerSelect), garage.SpoilerSelect,
            nameof(GarageController.BuySpoilerButton), garage.BuySpoilerButton, garage.BackToUpgradeButton,
            [.. palette.Spoilers.Select(s => new ItemFace(s.Name.ToUpperInvariant(), null))], itemWidth: 260f);
        (garage.SpoilerPanel, garage.SpoilerButtons, garage.SpoilerTik, garage.SpoilerBuyButton) = spoilers;

        // A neon without a colour becomes the "OFF" item with no swatch; one with a colour shows
        // only the swatch.
        PartRow neons = BuildPartPanel(canvas, "NeonPanel", "NEON", garage.NeonPrice, nameof(GarageController.NeonSelect), garage.NeonSelect,
            nameof(GarageController.BuyNeonButton), garage.BuyNeonButton, garage.BackToUpgradeButton,
            [.. palette.Neons.Select(n => new ItemFace(n.Colour is null ? "OFF" : "", n.Colour is { } c ? Rgba.FromHex(c) : null))], itemWidth: 120f);
        (garage.NeonPanel, garage.NeonButtons, garage.NeonTik, garage.NeonBuyButton) = neons;
    }

    /// <summary>
    /// Unpacked by position into the controller's members. Tick and BuyButton have the same type,
    /// so the compiler would not notice if they were swapped.
    /// </summary>
    private sealed record PartRow(GameObject Panel, Transform[] Buttons, Transform Tick, Transform BuyButton);

    private static PartRow BuildPartPanel(Canvas canvas, string name, string title, int price, string selectName, Action<int> select, string buyName, Action buy,
        Action back, ItemFace[] items, float itemWidth)
    {
        RectTransform panel = Screen(canvas, name);
        Image strip = UiFactory.Panel(panel, name + "Strip", StripSize);
        strip.RectTransform!.Place(BottomCentre, new Vector2(0f, 32f), StripSize);
        HudWidgets.Line(strip, name + "Title", title, GameTheme.CounterSize, TopLeft, new Vector2(32f, -16f), new Vector2(600f, 64f), TextAlignment.MiddleLeft);
        HudWidgets.Caption(strip, name + "Price", Utils.FormatCoins(price) + " EACH", TopRight, new Vector2(-32f, -28f), new Vector2(360f, 40f), TextAlignment.MiddleRight);

        float spacing = itemWidth + 16f;
        // Centres the row on the strip: five items 88 wide have a spacing of 104, so the first
        // sits at -208 and the last at 208.
        float first = -(items.Length - 1) * spacing / 2f;
        var buttons = new Transform[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            // A for loop has one variable for all its passes, so without this copy every button
            // would select items.Length.
            int index = i;
            // The position is added to the name, as in "ColorSelect0", so each item can be found
            // on its own.
            Button item = Action(strip, selectName + i, items[i].Label, () => select(index), Centre, new Vector2(first + i * spacing, ItemY), new Vector2(itemWidth, 96f));
            item.GetComponentInChildren<Text>()!.FontSize = GameTheme.BodySize;
            if (items[i].Swatch is { } colour)
            {
                item.GetComponent<Image>()!.Color = colour;
                // Each tint has equal red, green and blue, so multiplying by it changes a swatch's
                // brightness or opacity but not its hue.
                item.Colors = new SelectableColors(Rgba.White, new Rgba(1.12f, 1.12f, 1.12f), new Rgba(0.8f, 0.8f, 0.8f), new Rgba(1f, 1f, 1f, 0.5f));
            }
            buttons[i] = item.Transform;
        }
        Image tick = UiFactory.Box(strip, name + "Tik", GameTheme.Lime, 5f);
        tick.RaycastTarget = false;
        // The tick starts under the first item, as wide as the item but at most 120: 88 for paint,
        // 120 for wheels.
        tick.RectTransform!.Place(Centre, new Vector2(first, TickY), new Vector2(MathF.Min(itemWidth, 120f), 10f));
        // At least 160 wide so that "BUY" has room over narrow items: 160 for paint, 260 for
        // spoilers.
        Button buyButton = Action(strip, buyName, "BUY", buy, Centre, new Vector2(first, BuyY), new Vector2(MathF.Max(itemWidth, 160f), 72f));
        buyButton.GetComponentInChildren<Text>()!.Color = GameTheme.Orange;
        buyButton.GameObject.SetActive(false);

        // Top left, because at Back's default place it would span 48 to 288 across and run under
        // the strip, which starts at 220 on a 1920-wide screen.
        Back(panel, nameof(GarageController.BackToUpgradeButton), back, TopLeft, new Vector2(Margin, -Margin));
        // Screen leaves a new panel active, so each builder has to hide its own.
        panel.GameObject.SetActive(false);
        return new PartRow(panel.GameObject, buttons, tick.Transform, buyButton.Transform);
    }

    private static void BuildPlatePanel(Canvas canvas, GarageController garage)
    {
        RectTransform panel = Screen(canvas, "PlatePanel");
        garage.PlatePanel = panel.GameObject;
        Image window = UiFactory.Panel(panel, "PlateWindow", new Vector2(900f, 320f));
        window.RectTransform!.Place(BottomCentre, new Vector2(0f, 48f), new Vector2(900f, 320f));
        HudWidgets.Line(window, "PlateTitle", "LICENCE PLATE", GameTheme.CounterSize, TopCentre, new Vector2(0f, -20f), new Vector2(800f, 64f));
        InputField field = UiFactory.InputField(window, "PlateField", "YOUR PLATE", size: new Vector2(520f, 104f));
        field.RectTransform!.Place(Centre, new Vector2(0f, -10f), new Vector2(520f, 104f));
        // The same limit as in PlateGlyphs.Clean, so text that fits the field is not cut there for
        // length. The title below spells out the 8 and must change with it.
        field.CharacterLimit = PlateGlyphs.MaxLength;
        field.Title = "Your plate: up to 8 letters, digits, spaces or dashes";
        field.TextComponent!.Alignment = TextAlignment.MiddleCenter;
        field.TextComponent.FontSize = GameTheme.CounterSize;
        // Runs when editing ends, not on each keystroke. The event's text is ignored, as the
        // controller is given the field itself.
        field.OnEndEdit.AddListener(_ => garage.SetPlateCode(field));
        garage.PlateField = field;
        HudWidgets.Caption(window, "PlateHint", "Free, and shown on every car you drive.", BottomCentre, new Vector2(0f, 24f), new Vector2(800f, 36f));
        Back(panel, nameof(GarageController.BackToUpgradeButton), garage.BackToUpgradeButton, TopLeft, new Vector2(Margin, -Margin));
        panel.GameObject.SetActive(false);
    }
}
