/*
 * Builds the speedometer panel with its number and unit, then attaches the Speedometer component
 * that receives the number's text. The panel joins the driving view when there is one, so it shows
 * and hides with it.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The speedometer, bottom-right above the pedals, part of the driving view.</summary>
public static partial class HudBuilder
{
    private static readonly Vector2 SpeedometerSize = new(300f, 120f);

    private static void BuildSpeedometer(Canvas canvas, GameUiController ui)
    {
        // Set GameUiPanel before this call: if it is null or has no RectTransform, the panel goes
        // straight onto the canvas and no longer hides with the driving view.
        Component parent = ui.GameUiPanel?.GetComponent<RectTransform>() ?? (Component)canvas;
        Image frame = UiFactory.Panel(parent, "Speedometer");
        frame.RaycastTarget = false;
        frame.RectTransform!.Place(BottomRight, new Vector2(-40f, 410f), SpeedometerSize);
        Text value = HudWidgets.Line(frame, "SpeedometerValue", "0", GameTheme.TitleSize, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(170f, 96f),
            TextAlignment.MiddleRight);
        HudWidgets.Caption(frame, "SpeedometerUnit", "km/h", new Vector2(0f, 0.5f), new Vector2(200f, -14f), new Vector2(90f, 40f), TextAlignment.MiddleLeft);
        // The component is added with its text already set, so it never exists on the panel
        // without a target.
        frame.GameObject.AddComponent(new Speedometer { Value = value });
    }
}
