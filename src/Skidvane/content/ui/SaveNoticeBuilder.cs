using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The "not being saved" notice: a panel in the game's style with a red edge and title, top right under the mode,
/// map and pause buttons, where the HUD leaves room in every view (the mission information and the drift meter keep
/// the top and bottom centre). Above the HUD and its flash, below toasts; it never catches a touch.
/// </summary>
public static class SaveNoticeBuilder
{
    public const string Name = "SaveNotice";
    public const int SortingOrder = 85;

    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Size = new(640f, 100f);

    public static SaveNotice Build()
    {
        Canvas canvas = UiFactory.Canvas(Name, SortingOrder);
        Image panel = UiFactory.Panel(canvas, "SaveNoticePanel");
        panel.RaycastTarget = false;
        panel.OutlineColor = GameTheme.Red;
        panel.RectTransform!.Place(TopRight, new Vector2(-32f, -160f), Size);
        float width = Size.X - 2f * GameTheme.Padding;
        Text title = UiFactory.Label(panel, "SaveNoticeTitle", SaveNotice.Title, GameTheme.ButtonTextSize, FontFace.Bold, TextAlignment.MiddleCenter, GameTheme.Red);
        title.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(width, 42f));
        Text reason = UiFactory.Label(panel, "SaveNoticeReason", SaveNotice.Reason, GameTheme.BodySize, FontFace.Regular, TextAlignment.MiddleCenter, GameTheme.Grey);
        reason.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(width, 34f));

        SaveNotice notice = canvas.GameObject.AddComponent<SaveNotice>();
        notice.Line = panel.GameObject;
        panel.GameObject.SetActive(false);
        return notice;
    }
}
