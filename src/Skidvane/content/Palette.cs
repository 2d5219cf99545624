using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The colours of the world and the interface, in one place so that every scene looks like one game.</summary>
public static class Palette
{
    public static readonly Color Asphalt = Color.FromHex("#3C3F44");
    public static readonly Color LaneWhite = Color.FromHex("#F2F2EE");
    public static readonly Color EdgeYellow = Color.FromHex("#E8C547");
    public static readonly Color Pavement = Color.FromHex("#B9B4AA");
    public static readonly Color Grass = Color.FromHex("#6FA85A");
    public static readonly Color Sand = Color.FromHex("#E3D19A");
    public static readonly Color Sea = Color.FromHex("#2E7FB8");
    public static readonly Color Shore = Color.FromHex("#5FA8D3");

    public static readonly Color[] Facades =
    {
        Color.FromHex("#A55B4B"), Color.FromHex("#CDB891"), Color.FromHex("#E7DCC5"), Color.FromHex("#6E7C8C"), Color.FromHex("#4E8C8A"),
    };

    /// <summary>Roofs are a shade darker than their facade.</summary>
    public const float RoofShade = 0.8f;

    public static readonly Color Accent = Color.FromHex("#FF9F1C");
    public static readonly Color Good = Color.FromHex("#8BE000");
    public static readonly Color Failure = Color.FromHex("#FF3B30");
    public static readonly Color SecondaryText = Color.FromHex("#9AA3AD");
    public static readonly Color Panel = Color.FromHex("#101418").WithAlpha(0.8f);
}
