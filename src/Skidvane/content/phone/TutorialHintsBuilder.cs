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

    /// <summary>The rank hint, below the badge and a little to its right, pointing up at it.</summary>
    public static GameObject RankHint(RectTransform badge) => Bubble(badge, "TutoRank", RankHintText, shift: 120f);

    /// <summary>The map hint, below the map button and a little to its left, pointing up at it.</summary>
    public static GameObject MapHint(RectTransform mapButton) => Bubble(mapButton, "TutoMap", MapHintText, shift: -90f);

    /// <summary>A bubble hanging below its target, moved sideways by <paramref name="shift"/>, its pointer under the target's middle.</summary>
    private static GameObject Bubble(RectTransform target, string name, string text, float shift)
    {
        // Placed by its bottom middle against the target's: the bubble hangs a pointer's height below it.
        RectTransform holder = UiFactory.Element(target, name).Place(new Vector2(0.5f, 0f), new Vector2(shift, -BubbleSize.Y - 26f), BubbleSize);
        Vector2 pointerAt = new(-shift, BubbleSize.Y * 0.5f);
        const float pointerAngle = 45f;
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
