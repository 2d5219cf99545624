namespace Skidvane.Platform;

/// <summary>
/// A one-line text entry. A click opens the on-screen keyboard with the current text; confirming writes the result
/// back (then <see cref="OnValueChanged"/> if it changed, and <see cref="OnEndEdit"/>), cancelling leaves the text as
/// it was. <see cref="TextComponent"/> shows the text (one mask character per character when masked) and
/// <see cref="PlaceholderComponent"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    private int _characterLimit = OnScreenKeyboard.DefaultCharacterLimit;
    private KeyboardPrompt? _prompt;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public Text? TextComponent { get; set; }
    public Text? PlaceholderComponent { get; set; }

    public string Placeholder { get; set; } = "";

    /// <summary>Shown above the prompt while editing.</summary>
    public string? Title { get; set; }

    public bool Masked
    {
        get => _masked;
        set { _masked = value; Refresh(); }
    }

    private bool _masked;

    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, "An input field needs room for at least one character.");
            _characterLimit = value;
            Text = _text;
        }
    }

    public string Text
    {
        get => _text;
        set
        {
            string clean = (value ?? "").Replace("\r", "").Replace("\n", "");
            if (clean.Length > _characterLimit) clean = clean[.._characterLimit];
            if (clean == _text) return;
            _text = clean;
            Refresh();
            OnValueChanged.Invoke(_text);
        }
    }

    public bool IsEditing => _prompt is { IsVisible: true };

    public void OnPointerClick(PointerEventData eventData) => BeginEdit();

    /// <summary>Opens the on-screen keyboard on this field; false when it is not interactable.</summary>
    public bool BeginEdit()
    {
        if (!IsInteractable()) return false;
        GameObject.Engine.Services.Find<UiSystem>()?.AnnounceClick(this);
        _prompt = GameObject.Engine.Services.Get<InputSystem>().Keyboard.Open(_text, _masked, Placeholder, Title, _characterLimit);
        return true;
    }

    protected internal override void Awake() => Refresh();

    protected internal override void Update()
    {
        if (_prompt is null || _prompt.IsVisible) return;
        KeyboardPrompt finished = _prompt;
        _prompt = null;
        if (finished.Status != KeyboardStatus.Done) return;
        Text = finished.Text;
        OnEndEdit.Invoke(_text);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _prompt?.Cancel();
        _prompt = null;
    }

    private void Refresh()
    {
        if (TextComponent is { } display)
        {
            display.SupportRichText = false;
            display.Content = _masked ? new string(KeyboardPrompt.MaskCharacter, _text.Length) : _text;
        }
        if (PlaceholderComponent is { } placeholder) placeholder.Enabled = _text.Length == 0;
    }
}
