using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The colours of the world, in one place so that every scene looks like one game (the interface has its own theme).</summary>
public static class Palette
{
    public static readonly Rgba Asphalt = Rgba.FromHex("#3C3F44");
    public static readonly Rgba LaneWhite = Rgba.FromHex("#F2F2EE");
    public static readonly Rgba EdgeYellow = Rgba.FromHex("#E8C547");
    public static readonly Rgba Pavement = Rgba.FromHex("#B9B4AA");
    public static readonly Rgba Grass = Rgba.FromHex("#6FA85A");
    public static readonly Rgba Sand = Rgba.FromHex("#E3D19A");
    public static readonly Rgba Sea = Rgba.FromHex("#2E7FB8");
    public static readonly Rgba Shore = Rgba.FromHex("#5FA8D3");

    public static readonly Rgba[] Facades =
    {
        Rgba.FromHex("#A55B4B"), Rgba.FromHex("#CDB891"), Rgba.FromHex("#E7DCC5"), Rgba.FromHex("#6E7C8C"), Rgba.FromHex("#4E8C8A"),
    };

    /// <summary>Roofs are a shade darker than their facade.</summary>
    public static readonly Rgba RoofShade = new(0.8f, 0.8f, 0.8f);
}
