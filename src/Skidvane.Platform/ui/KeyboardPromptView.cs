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
    private Text _title = null!, _text = null!, _placeholder = null!;

    public static KeyboardPromptView Create()
    {
        Canvas canvas = UiFactory.Canvas("OnScreenKeyboard", int.MaxValue);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        UiFactory.Box(canvas, "Scrim", UiTheme.Scrim);
        Image panel = UiFactory.Panel(canvas, "KeyboardPanel", new Vector2(1200f, 440f));
        panel.RectTransform!.AnchoredPosition = new Vector2(0f, 120f);

        KeyboardPromptView view = canvas.GameObject.AddComponent<KeyboardPromptView>();
        view._title = UiFactory.Label(panel, "Title", "", UiTheme.ButtonTextSize, FontFace.Bold, TextAlignment.MiddleCenter);
        view._title.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -UiTheme.Padding), new Vector2(1100f, 64f)).Pivot = new Vector2(0.5f, 1f);

        Image box = UiFactory.Box(panel, "TextBox", Rgba.FromHex("#05070A", 0.9f), UiTheme.CornerRadius);
        box.OutlineColor = UiTheme.Orange;
        box.OutlineWidth = UiTheme.EdgeWidth;
        box.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(1100f, 110f));
        view._text = UiFactory.Label(box, "Text", "", UiTheme.CounterSize, padded: true);
        view._text.SupportRichText = false;
        view._text.Wrap = HorizontalWrap.Overflow;
        view._placeholder = UiFactory.Label(box, "Placeholder", "", UiTheme.ButtonTextSize, color: UiTheme.Grey);
        view._placeholder.RectTransform!.Stretch(UiTheme.Padding + 20f, UiTheme.Padding, UiTheme.Padding, UiTheme.Padding);

        Button ok = UiFactory.Button(panel, OkButtonName, "OK", () => view._prompt?.Submit());
        ok.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(170f, UiTheme.Padding + 48f), new Vector2(320f, UiTheme.ButtonMinHeight)).Pivot = new Vector2(0.5f, 0.5f);
        Button cancel = UiFactory.Button(panel, CancelButtonName, "Cancel", () => view._prompt?.Cancel());
        cancel.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(-170f, UiTheme.Padding + 48f), new Vector2(320f, UiTheme.ButtonMinHeight)).Pivot = new Vector2(0.5f, 0.5f);
        return view;
    }

    public void Show(KeyboardPrompt prompt)
    {
        _prompt = prompt;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        _title.Content = prompt.Title ?? "";
        _text.Content = prompt.DisplayText + "|";
        _placeholder.Content = prompt.Placeholder;
        _placeholder.Enabled = prompt.Text.Length == 0;
    }
}
