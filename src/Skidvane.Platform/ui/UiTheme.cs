namespace Skidvane.Platform;

/// <summary>
/// The look of the interface the engine builds: colours, type sizes and spacing for its factory widgets, its
/// keyboard prompt and the named colours of rich text. The engine's own look is plain; the game hands it its
/// theme (<see cref="Current"/> is the current engine's).
/// </summary>
public sealed record UiTheme
{
    public static UiTheme Neutral { get; } = new();

    /// <summary>The theme the current engine uses; <see cref="Neutral"/> where none was set or no engine runs.</summary>
    public static UiTheme Current => GameEngine.HasCurrent ? GameEngine.Current.Services.Find<UiTheme>() ?? Neutral : Neutral;

    public Rgba Panel { get; init; } = Rgba.FromHex("#202326", 0.85f);
    public Rgba PanelEdge { get; init; } = Rgba.FromHex("#FFFFFF", 0.2f);
    public Rgba Accent { get; init; } = Rgba.FromHex("#FFA500");
    public Rgba TextColor { get; init; } = Rgba.White;
    public Rgba SecondaryText { get; init; } = Rgba.FromHex("#A0A0A0");

    /// <summary>Screen dimming behind modal prompts.</summary>
    public Rgba Scrim { get; init; } = Rgba.FromHex("#000000", 0.55f);

    public SelectableColors ButtonColors { get; init; } = new(
        Rgba.FromHex("#2A2D31", 0.92f), Rgba.FromHex("#3A3E44", 0.95f), Rgba.FromHex("#FFA500"), Rgba.FromHex("#2A2D31", 0.45f));

    /// <summary>What the rich-text colour names "orange", "lime", "red" and "grey" stand for.</summary>
    public Rgba TagOrange { get; init; } = Rgba.FromHex("#F5A623");
    public Rgba TagLime { get; init; } = Rgba.FromHex("#7ED321");
    public Rgba TagRed { get; init; } = Rgba.FromHex("#E0463C");
    public Rgba TagGrey { get; init; } = Rgba.FromHex("#9B9B9B");

    public float TitleSize { get; init; } = 64f;
    public float CounterSize { get; init; } = 44f;
    public float ButtonTextSize { get; init; } = 30f;
    public float BodySize { get; init; } = 22f;

    public float EdgeWidth { get; init; } = 2f;
    public float Padding { get; init; } = 20f;
    public float CornerRadius { get; init; } = 8f;
    public float ButtonMinHeight { get; init; } = 80f;
    public float ButtonMinWidth { get; init; } = 240f;

    /// <summary>Panels fade and scale in over this long.</summary>
    public float PanelMotionSeconds { get; init; } = 0.2f;
}
