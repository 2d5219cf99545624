namespace Skidvane.Platform;

/// <summary>
/// The on-screen keyboard: a text prompt drawn by the UI over everything else. While a prompt is visible it takes the
/// keyboard: typed characters and Backspace edit it, Enter confirms, Escape cancels, and game code sees no keys.
/// </summary>
public static class OnScreenKeyboard
{
    public const int DefaultCharacterLimit = 64;

    /// <summary>Opens a prompt; a prompt that is still open is cancelled first, so only one is ever visible.</summary>
    public static KeyboardPrompt Open(string initialText = "", bool masked = false, string placeholder = "", string? title = null,
        int characterLimit = DefaultCharacterLimit) =>
        System.Keyboard.Open(initialText, masked, placeholder, title, characterLimit);

    /// <summary>The visible prompt, if any.</summary>
    public static KeyboardPrompt? Current => System.Keyboard.Current;

    public static bool IsVisible => Current is not null;

    private static InputSystem System => GameEngine.Current.Services.Get<InputSystem>();
}

/// <summary>The engine's side of the on-screen keyboard: the open prompt and the keys that edit it.</summary>
public sealed class OnScreenKeyboardState
{
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;
    private KeyboardPrompt? _prompt;
    private float _backspaceHeld;
    private float _nextRepeat;

    public KeyboardPrompt? Current => _prompt is { IsVisible: true } ? _prompt : null;

    public KeyboardPrompt Open(string initialText, bool masked, string placeholder, string? title, int characterLimit)
    {
        if (characterLimit <= 0) throw new ArgumentOutOfRangeException(nameof(characterLimit), characterLimit, "A prompt needs room for at least one character.");
        _prompt?.Cancel();
        _prompt = new KeyboardPrompt(initialText ?? "", masked, placeholder ?? "", title, characterLimit);
        _backspaceHeld = 0f;
        return _prompt;
    }

    /// <summary>Applies this frame's keyboard to the open prompt; returns whether a prompt had the keyboard.</summary>
    internal bool Process(InputFrame frame, float unscaledDelta)
    {
        KeyboardPrompt? prompt = Current;
        if (prompt is null) return false;
        foreach (char c in frame.TypedText) prompt.Type(c);
        if (BackspaceFires(frame, unscaledDelta)) prompt.Backspace();
        if (frame.KeyDown(Key.Enter)) prompt.Submit();
        else if (frame.KeyDown(Key.Escape)) prompt.Cancel();
        return true;
    }

    // Held Backspace repeats, as text boxes do, on real time so it also works while the game is paused.
    private bool BackspaceFires(InputFrame frame, float unscaledDelta)
    {
        if (!frame.Key(Key.Backspace))
        {
            _backspaceHeld = 0f;
            return false;
        }
        if (frame.KeyDown(Key.Backspace))
        {
            _backspaceHeld = 0f;
            _nextRepeat = RepeatDelay;
            return true;
        }
        _backspaceHeld += unscaledDelta;
        if (_backspaceHeld < _nextRepeat) return false;
        _nextRepeat += RepeatInterval;
        return true;
    }
}
