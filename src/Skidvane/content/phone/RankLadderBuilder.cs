using System.Globalization;
using System.Numerics;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The rank ladder screen over a dimmed city: the player's rank name as the title, the twelve ranks as cards in a
/// row (one card every <see cref="CardSpacing"/> pixels, so the content's full travel is eleven spacings), an orange
/// frame on the current one, the level bar to the next rank and a close button. The rank badge of the HUD opens it.
/// </summary>
public static class RankLadderBuilder
{
    public const string CanvasName = "RankCanvas";

    /// <summary>The names of ranks 1 to 12.</summary>
    public static readonly string[] RankNames =
    [
        "Rookie", "Learner", "Street Driver", "Racer", "Drifter", "Road Warrior",
        "Speed Demon", "Pro Racer", "Ace", "Champion", "Legend", "King of the Street",
    ];

    public const float CardSpacing = RankGui.ScrollWidth / 11f;
    private static readonly Vector2 CardSize = new(164f, 236f);

    public static RankGui Build(Transform hudRoot, UIManager manager)
    {
        Canvas canvas = UiFactory.Canvas(CanvasName, sortingOrder: 40, parent: hudRoot);
        UiFactory.Box(canvas, "Scrim", GameTheme.Scrim).RectTransform!.Stretch();
        Image panel = UiFactory.Panel(canvas, "RankPanel", new Vector2(1500f, 760f));

        HudWidgets.Caption(panel, "RankCaption", "YOUR RANK", new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(600f, 40f));
        Text title = HudWidgets.Line(panel, "txtNamerank", "", GameTheme.TitleSize, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(1200f, 90f), color: GameTheme.Orange);

        RectTransform strip = UiFactory.Element(panel, "RankStrip").Place(Centre, new Vector2(0f, 20f), new Vector2(1420f, 300f));
        strip.GameObject.AddComponent<RectMask>();
        RectTransform content = UiFactory.Element(strip, "ContentScroll").Place(Centre, Vector2.Zero, Vector2.Zero);
        Image select = UiFactory.Box(content, "SelectSprite", Rgba.Clear, 26f);
        select.OutlineColor = GameTheme.Orange;
        select.OutlineWidth = 6f;
        select.RaycastTarget = false;
        select.RectTransform!.Place(Centre, Vector2.Zero, CardSize + new Vector2(28f, 28f));
        for (int i = 0; i < RankNames.Length; i++) Card(content, i);

        Text congrats = HudWidgets.Line(panel, "Congrats", "CONGRATULATIONS! YOU RULE THE STREETS", GameTheme.ButtonTextSize,
            new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(1200f, 50f), color: GameTheme.Lime);

        HudWidgets.Caption(panel, "LevelCaption", "NEXT RANK", new Vector2(0.5f, 0f), new Vector2(0f, 156f), new Vector2(600f, 36f));
        Slider level = UiFactory.Slider(panel, "LevelSlider");
        level.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 116f), new Vector2(900f, 30f));
        level.Interactable = false;

        HudWidgets.RoundButton(panel, nameof(UIManager.OnClickRank), "X", 96f, new Vector2(1f, 1f), new Vector2(-64f, -64f))
            .OnClick.AddListener(() => manager.OnClickRank(false));

        RankGui gui = canvas.GameObject.AddComponent(new RankGui
        {
            SelectSprite = select.RectTransform,
            ContentScroll = content,
            // Card r sits (r − 1) spacings right of the first, so rank r is centred at (12f − 1) / 11 of the travel.
            ContentScrollCurve = static f => Math.Clamp((12f * f - 1f) / 11f, 0f, 1f),
            txtNamerank = title,
            Congrats = congrats.GameObject,
            LevelSlider = level,
        });
        canvas.GameObject.SetActive(false);
        manager.RankCanvas = canvas.GameObject;
        return gui;
    }

    private static readonly Vector2 Centre = UiFactory.Center;

    private static void Card(RectTransform content, int index)
    {
        Image card = UiFactory.Panel(content, "Rank" + (index + 1).ToString(CultureInfo.InvariantCulture));
        card.RectTransform!.Place(Centre, new Vector2(index * CardSpacing, 0f), CardSize);
        card.RaycastTarget = false;
        Text badge = HudWidgets.RankBadge(card, "Badge", 104f);
        HudWidgets.HolderOf(badge).Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(104f, 104f));
        Text name = UiFactory.Label(card, "RankName", "", GameTheme.BodySize, FontFace.Bold, TextAlignment.MiddleCenter);
        name.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(150f, 80f));
        card.GameObject.AddComponent(new RankOne
        {
            Level = (index + 1).ToString(CultureInfo.InvariantCulture),
            rankName = RankNames[index],
            txtLevelUI = badge,
            txtNameUI = name,
        });
    }
}
