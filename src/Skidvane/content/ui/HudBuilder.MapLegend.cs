/*
 * Builds the legend panel on the map from a single list of mode and name pairs. The list drives
 * both the panel's height and the loop that lays out the rows, so a new entry needs no other
 * layout change here. Each row is its own element, holding the icon that ModeIcons returns for the
 * mode and, to its right, the name.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The big map's legend: each mission mode's icon with what it is, so a new player can tell them apart.</summary>
public static partial class HudBuilder
{
    /// <summary>
    /// The order here is the order on screen, from the top down.
    /// </summary>
    public static readonly IReadOnlyList<(Mode Mode, string Name)> LegendEntries =
    [
        (Mode.Sprint, "Sprint"),
        (Mode.Circuit, "Circuit race"),
        (Mode.Drift, "Drift"),
        (Mode.TimeLeft, "Time attack"),
        (Mode.PassNear, "Near misses"),
        (Mode.Radar, "Speed radar"),
        (Mode.Speed, "Top speed"),
        (Mode.DriftFree, "Free drift"),
    ];

    /// <summary>
    /// Height of one row; the 42-unit icon leaves 10 units of it free.
    /// </summary>
    private const float LegendRow = 52f;

    private static void BuildMapLegend(RectTransform mapPanel)
    {
        // Padding above and below, 44 for the title and one row per entry: the eight entries take
        // 8 x 52 = 416 units between title and bottom padding.
        float height = GameTheme.Padding * 2f + 44f + LegendEntries.Count * LegendRow;
        Image legend = UiFactory.Panel(mapPanel, "MapLegend");
        legend.RectTransform!.Place(new Vector2(0f, 0f), new Vector2(56f, 56f), new Vector2(300f, height));
        legend.RaycastTarget = false;
        HudWidgets.Line(legend, "LegendTitle", "MISSIONS", GameTheme.BodySize, new Vector2(0.5f, 1f), new Vector2(0f, -GameTheme.Padding - 18f), new Vector2(252f, 36f),
            TextAlignment.MiddleLeft, GameTheme.Grey);
        for (int i = 0; i < LegendEntries.Count; i++)
        {
            (Mode mode, string name) = LegendEntries[i];
            // Measured down from the panel's top edge, hence negative: row 0 gets -Padding - 70,
            // row 1 -Padding - 122.
            float y = -GameTheme.Padding - 44f - LegendRow * (i + 0.5f);
            RectTransform row = UiFactory.Element(legend, "Legend" + mode).Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(252f, LegendRow));
            Image icon = UiFactory.Element(row, "Icon").Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(42f, 42f)).GameObject.AddComponent<Image>();
            icon.Picture = ModeIcons.For(mode);
            icon.RaycastTarget = false;
            HudWidgets.Line(row, "Name", name, GameTheme.BodySize, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(192f, 40f), TextAlignment.MiddleLeft, face: FontFace.Regular);
        }
    }
}
