using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The HUD's own small pieces on top of the shared factory: coin and rank icons, round touch buttons, setting buttons, the loading spinner.</summary>
public static class HudWidgets
{
    public static readonly Rgba CoinGold = Rgba.FromHex("#FFC23D");
    public static readonly Rgba CoinRim = Rgba.FromHex("#E08600");

    /// <summary>A gold coin with a darker rim and a "$" stamp.</summary>
    public static RectTransform CoinIcon(Component parent, string name, float size)
    {
        Image rim = UiFactory.Box(parent, name, CoinRim, size * 0.5f);
        rim.RaycastTarget = false;
        rim.RectTransform!.Place(UiFactory.Center, Vector2.Zero, new Vector2(size, size));
        Image face = UiFactory.Box(rim, "Face", CoinGold, size * 0.4f);
        face.RaycastTarget = false;
        face.RectTransform!.Stretch(size * 0.1f, size * 0.1f, size * 0.1f, size * 0.1f);
        UiFactory.Label(face, "Stamp", "$", size * 0.55f, FontFace.Bold, TextAlignment.MiddleCenter, CoinRim);
        return rim.RectTransform;
    }

    /// <summary>A lime diamond badge behind the rank number.</summary>
    public static Text RankBadge(Component parent, string name, float size)
    {
        RectTransform holder = UiFactory.Element(parent, name).Place(UiFactory.Center, Vector2.Zero, new Vector2(size, size));
        Image diamond = UiFactory.Box(holder, "Diamond", GameTheme.Lime, size * 0.14f);
        diamond.RaycastTarget = false;
        diamond.RectTransform!.Place(UiFactory.Center, Vector2.Zero, new Vector2(size * 0.72f, size * 0.72f));
        diamond.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        return UiFactory.Label(holder, "Rank", "1", size * 0.42f, FontFace.Bold, TextAlignment.MiddleCenter, Rgba.FromHex("#101418"));
    }

    /// <summary>The rectangle holding a badge's number, to place the whole badge.</summary>
    public static RectTransform HolderOf(Text badgeNumber) => badgeNumber.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;

    /// <summary>A round touch button with a bold glyph or word, placed at an anchor.</summary>
    public static Button RoundButton(Component parent, string name, string label, float size, Vector2 anchor, Vector2 position, float fontSize = GameTheme.ButtonTextSize)
    {
        Button button = UiFactory.Button(parent, name, label, size: new Vector2(size, size));
        button.RectTransform!.Place(anchor, position, new Vector2(size, size));
        Image background = button.GetComponent<Image>()!;
        background.CornerRadius = size * 0.5f;
        button.GetComponentInChildren<Text>()!.FontSize = fontSize;
        return button;
    }

    /// <summary>A setting choice whose background colour shows whether it is the active one; the pointer only lightens it.</summary>
    public static Image SettingButton(Component parent, string name, string label, Vector2 position, Action onClick)
    {
        Button button = UiFactory.Button(parent, name, label, onClick, new Vector2(300f, GameTheme.ButtonMinHeight));
        button.RectTransform!.Place(UiFactory.Center, position, new Vector2(300f, GameTheme.ButtonMinHeight));
        button.Colors = new SelectableColors(Rgba.White, new Rgba(1.15f, 1.15f, 1.15f), new Rgba(0.8f, 0.8f, 0.8f), new Rgba(1f, 1f, 1f, 0.5f));
        return button.GetComponent<Image>()!;
    }

    /// <summary>A caption in the grey secondary colour.</summary>
    public static Text Caption(Component parent, string name, string content, Vector2 anchor, Vector2 position, Vector2 size,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        Text text = UiFactory.Label(parent, name, content, GameTheme.BodySize, FontFace.Bold, alignment, GameTheme.Grey);
        text.RectTransform!.Place(anchor, position, size);
        return text;
    }

    /// <summary>Text of a given size and colour placed at an anchor.</summary>
    public static Text Line(Component parent, string name, string content, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        TextAlignment alignment = TextAlignment.MiddleCenter, Rgba? color = null, FontFace face = FontFace.Bold)
    {
        Text text = UiFactory.Label(parent, name, content, fontSize, face, alignment, color);
        text.RectTransform!.Place(anchor, position, size);
        return text;
    }

    /// <summary>A chevron pointing up: the player's marker on the maps.</summary>
    public static RectTransform PlayerArrow(Component parent, string name, float size)
    {
        RectTransform holder = UiFactory.Element(parent, name).Place(UiFactory.Center, Vector2.Zero, new Vector2(size, size));
        Image halo = UiFactory.Box(holder, "Halo", Rgba.White.WithAlpha(0.9f), size * 0.5f);
        halo.RaycastTarget = false;
        foreach (float side in new[] { -1f, 1f })
        {
            Image bar = UiFactory.Box(holder, side < 0f ? "Left" : "Right", GameTheme.Orange, size * 0.08f);
            bar.RaycastTarget = false;
            bar.RectTransform!.Place(UiFactory.Center, new Vector2(side * size * 0.14f, 0f), new Vector2(size * 0.18f, size * 0.62f));
            bar.Transform.LocalEulerAngles = new Vector3(0f, 0f, side * 28f);
        }
        return holder;
    }

    /// <summary>The loading spinner: a ring of dots fading round the circle, turning clockwise.</summary>
    public static RectTransform Spinner(Component parent, string name, float size)
    {
        const int dots = 10;
        RectTransform holder = UiFactory.Element(parent, name).Place(UiFactory.Center, Vector2.Zero, new Vector2(size, size));
        // The ring turns about its own centre wherever the caller anchors the holder.
        RectTransform ring = UiFactory.Element(holder, "Ring").Place(UiFactory.Center, Vector2.Zero, new Vector2(size, size));
        ring.GameObject.AddComponent(new Core.RotateLoading { Speed = -300f });
        float dot = size * 0.16f;
        for (int i = 0; i < dots; i++)
        {
            float angle = i * MathF.Tau / dots;
            Image spot = UiFactory.Box(ring, "Dot", GameTheme.Orange.WithAlpha(1f - 0.85f * i / dots), dot * 0.5f);
            spot.RaycastTarget = false;
            spot.RectTransform!.Place(UiFactory.Center, new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * (size - dot) * 0.5f, new Vector2(dot, dot));
        }
        return holder;
    }
}
