/*
 * Builds the prompt's widget tree once and then refills it for whichever prompt is being shown.
 * Create assembles the canvas and keeps the labels in the view's fields; Show stores the prompt
 * and copies its strings into those labels. The copies don't follow the prompt, so Show must run
 * again after its text changes. The buttons act on the stored prompt, which closes the loop back
 * to Submit or Cancel.
 */
using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// The on-screen keyboard's prompt as a UI of its own, above every canvas: a dimmed screen that catches all touches,
/// a panel with the title, the text (or its mask, or the grey placeholder) and OK and Cancel buttons.
/// </summary>
internal sealed class KeyboardPromptView : Component
{
    public const string OkButtonName = "KeyboardOkButton";
    public const string CancelButtonName = "KeyboardCancelButton";

    private KeyboardPrompt? _prompt;
    /// <summary>
    /// Filled in by Create, not by the component itself; a view added any other way would fail in
    /// Show on null labels.
    /// </summary>
    private Text _title = null!, _text = null!, _placeholder = null!;

    public static KeyboardPromptView Create()
    {
        Canvas canvas = UiFactory.Canvas("OnScreenKeyboard", int.MaxValue);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        UiFactory.Box(canvas, "Scrim", UiTheme.Current.Scrim);
        Image panel = UiFactory.Panel(canvas, "KeyboardPanel", new Vector2(1200f, 440f));
        panel.RectTransform!.AnchoredPosition = new Vector2(0f, 120f);

        KeyboardPromptView view = canvas.GameObject.AddComponent<KeyboardPromptView>();
        view._title = UiFactory.Label(panel, "Title", "", UiTheme.Current.ButtonTextSize, FontFace.Bold, TextAlignment.MiddleCenter);
        view._title.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -UiTheme.Current.Padding), new Vector2(1100f, 64f)).Pivot = new Vector2(0.5f, 1f);

        Image box = UiFactory.Box(panel, "TextBox", Rgba.FromHex("#05070A", 0.9f), UiTheme.Current.CornerRadius);
        box.OutlineColor = UiTheme.Current.Accent;
        box.OutlineWidth = UiTheme.Current.EdgeWidth;
        box.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(1100f, 110f));
        view._text = UiFactory.Label(box, "Text", "", UiTheme.Current.CounterSize, padded: true);
        // Typed markup must appear literally, not be interpreted as formatting.
        view._text.SupportRichText = false;
        view._text.Wrap = HorizontalWrap.Overflow;
        view._placeholder = UiFactory.Label(box, "Placeholder", "", UiTheme.Current.ButtonTextSize, color: UiTheme.Current.SecondaryText);
        view._placeholder.RectTransform!.Stretch(UiTheme.Current.Padding + 20f, UiTheme.Current.Padding, UiTheme.Current.Padding, UiTheme.Current.Padding);

        // The lambda reads the field at click time, so one button serves successive prompts and
        // does nothing before the first Show.
        Button ok = UiFactory.Button(panel, OkButtonName, "OK", () => view._prompt?.Submit());
        ok.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(170f, UiTheme.Current.Padding + 48f), new Vector2(320f, UiTheme.Current.ButtonMinHeight)).Pivot = new Vector2(0.5f, 0.5f);
        Button cancel = UiFactory.Button(panel, CancelButtonName, "Cancel", () => view._prompt?.Cancel());
        // Centres at -170 and 170 with widths of 320 span -330 to -10 and 10 to 330, leaving a gap
        // of 20.
        cancel.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(-170f, UiTheme.Current.Padding + 48f), new Vector2(320f, UiTheme.Current.ButtonMinHeight)).Pivot = new Vector2(0.5f, 0.5f);
        return view;
    }

    public void Show(KeyboardPrompt prompt)
    {
        _prompt = prompt;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        _title.Content = prompt.Title ?? "";
        // The bar serves as a caret at the end of the text, so this label is never empty.
        _text.Content = prompt.DisplayText + "|";
        _placeholder.Content = prompt.Placeholder;
        // Tests the prompt's own text, because the label always contains the caret.
        _placeholder.Enabled = prompt.Text.Length == 0;
    }
}
