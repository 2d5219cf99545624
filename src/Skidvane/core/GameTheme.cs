using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// The game's one look: the colours, type sizes and spacing every screen uses, and the same values as the theme
/// of the engine's own widgets (<see cref="Ui"/>), which the game installs into each engine it runs.
/// </summary>
public static class GameTheme
{
    public static readonly Rgba Panel = Rgba.FromHex("#101418", 0.8f);
    public static readonly Rgba PanelEdge = Rgba.FromHex("#FFFFFF", 0.22f);
    public static readonly Rgba Orange = Rgba.FromHex("#FF9F1C");
    public static readonly Rgba Lime = Rgba.FromHex("#8BE000");
    public static readonly Rgba Red = Rgba.FromHex("#FF3B30");
    public static readonly Rgba TextColor = Rgba.White;
    public static readonly Rgba Grey = Rgba.FromHex("#9AA3AD");

    /// <summary>Result headers: dark tints of the good-news and failure colours, under white and red titles.</summary>
    public static readonly Rgba CompleteHeader = Rgba.FromHex("#2E5410");
    public static readonly Rgba FailedHeader = Rgba.FromHex("#3A0F0C");

    /// <summary>Screen dimming behind modal prompts.</summary>
    public static readonly Rgba Scrim = Rgba.FromHex("#000000", 0.55f);

    public static readonly Rgba ButtonNormal = Rgba.FromHex("#1E252D", 0.92f);
    public static readonly Rgba ButtonHover = Rgba.FromHex("#2C3641", 0.95f);
    public static readonly Rgba ButtonPressed = Orange;
    public static readonly Rgba ButtonDisabled = Rgba.FromHex("#1E252D", 0.45f);

    public const float TitleSize = 72f;
    public const float CounterSize = 48f;
    public const float ButtonTextSize = 32f;
    public const float BodySize = 24f;

    public const float EdgeWidth = 2f;
    public const float Padding = 24f;
    public const float CornerRadius = 16f;
    public const float ButtonMinHeight = 96f;
    public const float ButtonMinWidth = 280f;

    /// <summary>Panels fade and scale in over this long.</summary>
    public const float PanelMotionSeconds = 0.2f;

    /// <summary>The tints of a themed button over a white background image.</summary>
    public static readonly SelectableColors ButtonColors = new(ButtonNormal, ButtonHover, ButtonPressed, ButtonDisabled);

    public static readonly UiTheme Ui = new()
    {
        Panel = Panel,
        PanelEdge = PanelEdge,
        Accent = Orange,
        TextColor = TextColor,
        SecondaryText = Grey,
        Scrim = Scrim,
        ButtonColors = ButtonColors,
        TagOrange = Orange,
        TagLime = Lime,
        TagRed = Red,
        TagGrey = Grey,
        TitleSize = TitleSize,
        CounterSize = CounterSize,
        ButtonTextSize = ButtonTextSize,
        BodySize = BodySize,
        EdgeWidth = EdgeWidth,
        Padding = Padding,
        CornerRadius = CornerRadius,
        ButtonMinHeight = ButtonMinHeight,
        ButtonMinWidth = ButtonMinWidth,
        PanelMotionSeconds = PanelMotionSeconds,
    };

    /// <summary>Makes the game's look the current engine's, for the widgets the engine builds itself.</summary>
    public static void Install() => GameEngine.Current.Services.Set(Ui);
}
