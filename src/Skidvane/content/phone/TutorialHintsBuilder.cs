using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The tutorial's two hints on the driving view: an orange bubble with a pointer beside the rank badge and one
/// below the map button, each saying what tapping there shows.
/// </summary>
public static class TutorialHintsBuilder
{
    public const string RankHintText = "Your <color=orange>RANK</color>\nTap to see the ladder";
    public const string MapHintText = "The <color=orange>MAP</color>\nFind the races";

    private static readonly Vector2 BubbleSize = new(330f, 96f);

    /// <summary>The rank hint, right of the badge, pointing left at it.</summary>
    public static GameObject RankHint(RectTransform badge) =>
        Bubble(badge, "TutoRank", RankHintText, new Vector2(1f, 0.5f), new Vector2(BubbleSize.X * 0.5f + 28f, 0f), pointerAngle: 45f, new Vector2(-BubbleSize.X * 0.5f, 0f));

    /// <summary>The map hint, below the map button, pointing up at it.</summary>
    public static GameObject MapHint(RectTransform mapButton) =>
        Bubble(mapButton, "TutoMap", MapHintText, new Vector2(0.5f, 0f), new Vector2(-90f, -BubbleSize.Y * 0.5f - 28f), pointerAngle: 45f, new Vector2(90f, BubbleSize.Y * 0.5f));

    private static GameObject Bubble(RectTransform target, string name, string text, Vector2 anchor, Vector2 position, float pointerAngle, Vector2 pointerAt)
    {
        RectTransform holder = UiFactory.Element(target, name).Place(anchor, position, BubbleSize);
        Image pointer = UiFactory.Box(holder, "Pointer", GameTheme.Orange, 4f);
        pointer.RaycastTarget = false;
        pointer.RectTransform!.Place(UiFactory.Center, pointerAt, new Vector2(30f, 30f));
        pointer.Transform.LocalEulerAngles = new Vector3(0f, 0f, pointerAngle);
        Image bubble = UiFactory.Box(holder, "Bubble", GameTheme.Panel with { A = 0.92f }, GameTheme.CornerRadius);
        bubble.OutlineColor = GameTheme.Orange;
        bubble.OutlineWidth = 3f;
        bubble.RaycastTarget = false;
        UiFactory.Label(bubble, "Text", text, GameTheme.BodySize, FontFace.Bold, TextAlignment.MiddleCenter);
        holder.GameObject.SetActive(false);
        return holder.GameObject;
    }
}
