namespace Skidvane.Platform;

public enum KeyboardStatus { Visible, Done, Canceled }

/// <summary>
/// One open text prompt of the on-screen keyboard: a single line of at most <see cref="CharacterLimit"/> characters.
/// It stays <see cref="KeyboardStatus.Visible"/> until the player confirms (Enter, or its OK button) or cancels
/// (Escape, or its Cancel button); after that it no longer changes.
/// </summary>
public sealed class KeyboardPrompt
{
    /// <summary>Shown for each hidden character of a masked prompt.</summary>
    public const char MaskCharacter = '•';

    private string _text = "";

    internal KeyboardPrompt(string initialText, bool masked, string placeholder, string? title, int characterLimit)
    {
        Masked = masked;
        Placeholder = placeholder;
        Title = title;
        CharacterLimit = characterLimit;
        Text = initialText;
    }

    public string Text
    {
        get => _text;
        set
        {
            if (Status != KeyboardStatus.Visible) return;
            string clean = new(value.Where(IsAccepted).ToArray());
            _text = clean.Length > CharacterLimit ? clean[..CharacterLimit] : clean;
        }
    }

    public KeyboardStatus Status { get; private set; } = KeyboardStatus.Visible;
    public bool IsVisible => Status == KeyboardStatus.Visible;
    public bool Masked { get; }
    public string Placeholder { get; }
    public string? Title { get; }
    public int CharacterLimit { get; }

    /// <summary>What the prompt shows: the text, or one mask character per character when masked.</summary>
    public string DisplayText => Masked ? new string(MaskCharacter, _text.Length) : _text;

    public void Submit()
    {
        if (Status == KeyboardStatus.Visible) Status = KeyboardStatus.Done;
    }

    public void Cancel()
    {
        if (Status == KeyboardStatus.Visible) Status = KeyboardStatus.Canceled;
    }

    internal void Type(char c)
    {
        if (Status == KeyboardStatus.Visible && IsAccepted(c) && _text.Length < CharacterLimit) _text += c;
    }

    internal void Backspace()
    {
        if (Status == KeyboardStatus.Visible && _text.Length > 0) _text = _text[..^1];
    }

    // Single line: no control characters; no surrogate halves, which the fonts cannot draw and a limit could split.
    private static bool IsAccepted(char c) => !char.IsControl(c) && !char.IsSurrogate(c);
}
