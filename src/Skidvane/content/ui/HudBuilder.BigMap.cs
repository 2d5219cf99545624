using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The big map of the whole island, with the player marker.</summary>
public static partial class HudBuilder
{
    private static void BuildBigMap(Canvas canvas, GameUiController ui, IReadOnlyList<MapArea> map)
    {
        RectTransform panel = UiFactory.Element(canvas, "MapBigPanel");
        ui.MapBigPanel = panel.GameObject;
        Image backdrop = UiFactory.Box(panel, "Backdrop", MapGround);
        backdrop.RectTransform!.Stretch();
        RectTransform window = UiFactory.Element(panel, "MapWindow").Stretch(32f, 32f, 32f, 32f);
        window.GameObject.AddComponent<RectMask>();

        // The content's origin sits BigMapOffset below the frame, so placing it at (−x, 3500 − z) centres the player;
        // the scale above them both fits the island in the window without moving that centre.
        RectTransform zoom = UiFactory.Element(window, "BigMapZoom").Place(Centre, Vector2.Zero, Vector2.Zero);
        zoom.Transform.LocalScale = new Vector3(BigMapScale, BigMapScale, 1f);
        RectTransform frame = UiFactory.Element(zoom, "BigMapFrame").Place(Centre, new Vector2(0f, -GameUiController.BigMapOffset), Vector2.Zero);
        RectTransform content = UiFactory.Element(frame, "MigMapContent").Place(Centre, Vector2.Zero, Vector2.Zero);
        content.GameObject.AddComponent<CityMapGraphic>().Areas = map;
        ui.MigMapContent = content;
        ui.BigMapPlayerIcon = HudWidgets.PlayerArrow(content, "BigMapPlayerIcon", 44f / BigMapScale);

        Image title = UiFactory.Panel(panel, "MapTitle");
        title.RectTransform!.Place(TopLeft, new Vector2(56f, -56f), new Vector2(300f, 96f));
        HudWidgets.Line(title, "MapTitleText", "CITY MAP", GameTheme.ButtonTextSize, Centre, Vector2.Zero, new Vector2(280f, 60f));
        HudWidgets.RoundButton(panel, nameof(GameUiController.MapBigPanelOpenClose), "X", 112f, TopRight, new Vector2(-56f, -56f), GameTheme.CounterSize)
            .OnClick.AddListener(() => ui.MapBigPanelOpenClose(false));
        BuildMapLegend(panel);
        panel.GameObject.AddComponent<CanvasGroup>();
        panel.GameObject.AddComponent<PanelMotion>().StartScale = 1f;
        panel.GameObject.SetActive(false);
    }
}
