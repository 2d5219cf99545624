using System.Numerics;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Phone;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The phone of a built city with what it offers through: the guide to a mission and the first run's tutorial.</summary>
public sealed record CityPhone(PhoneMain Phone, NextMission Guide, Tutorial Tutorial, PhoneUI? Panel, RankGui? Ranks);

/// <summary>
/// Puts the phone into a built city: the phone's state machine, the mission guide and the tutorial on one object,
/// and, when the city has its HUD, the phone panel, the rank ladder opened from the rank badge, the tutorial's
/// hints on the driving view and the guide's debug panel.
/// </summary>
public static class PhoneInstaller
{
    public const string PhoneName = "Phone";

    public static CityPhone Install(Hud? hud)
    {
        var holder = new GameObject(PhoneName);
        PhoneMain phone = holder.AddComponent<PhoneMain>();
        Tutorial tutorial = holder.AddComponent<Tutorial>();
        NextMission guide = holder.AddComponent<NextMission>();
        if (hud is null) return new CityPhone(phone, guide, tutorial, null, null);

        PhoneUI panel = PhonePanelBuilder.Build(hud.Root.Transform, phone, ClipLibrary.Current);
        hud.Manager.PhoneCanvas = panel.GameObject;
        RankGui ranks = RankLadderBuilder.Build(hud.Root.Transform, hud.Manager);

        GameUiController ui = hud.Controller;
        if (ui.LevelTextInGame is { } rankNumber)
        {
            RectTransform badge = HudWidgets.HolderOf(rankNumber);
            RankButton(badge, hud.Manager);
            tutorial.goTutoRank = TutorialHintsBuilder.RankHint(badge);
        }
        if (ui.GameUiPanel?.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.Name == nameof(GameUiController.MapBigPanelOpenClose)) is { } mapButton)
            tutorial.goTutoMap = TutorialHintsBuilder.MapHint(mapButton.RectTransform!);
        BuildDebugPanel(hud.Root.Transform, guide);
        return new CityPhone(phone, guide, tutorial, panel, ranks);
    }

    /// <summary>The whole badge answers a tap by opening the ladder.</summary>
    private static void RankButton(RectTransform badge, UIManager manager)
    {
        RectTransform area = UiFactory.Element(badge, nameof(UIManager.OnClickRank));
        area.GameObject.AddComponent<Image>().Color = Rgba.Clear;
        area.GameObject.AddComponent<Button>().OnClick.AddListener(() => manager.OnClickRank(true));
    }

    /// <summary>Developer mode's teleport to any mission point: choose it with − and +, go there with GO.</summary>
    private static void BuildDebugPanel(Transform hudRoot, NextMission guide)
    {
        Canvas canvas = UiFactory.Canvas("DebugMission", sortingOrder: 25, parent: hudRoot);
        Image panel = UiFactory.Panel(canvas, "DebugMissionPanel");
        panel.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(260f, 120f), new Vector2(460f, 130f));
        HudWidgets.RoundButton(panel, nameof(NextMission.OnClickBTMoin), "-", 96f, new Vector2(0f, 0.5f), new Vector2(68f, 0f)).OnClick.AddListener(guide.OnClickBTMoin);
        guide.DebugText = HudWidgets.Line(panel, "DebugText", "0", GameTheme.CounterSize, UiFactory.Center, new Vector2(-60f, 0f), new Vector2(100f, 80f));
        HudWidgets.RoundButton(panel, nameof(NextMission.OnClickBTPlus), "+", 96f, UiFactory.Center, new Vector2(40f, 0f)).OnClick.AddListener(guide.OnClickBTPlus);
        HudWidgets.RoundButton(panel, nameof(NextMission.OnClickBTGO), "GO", 96f, new Vector2(1f, 0.5f), new Vector2(-68f, 0f), GameTheme.BodySize).OnClick.AddListener(guide.OnClickBTGO);
        guide.DebugMission = canvas.GameObject;
    }
}
