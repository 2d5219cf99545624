/*
 * Checks the text prompt that OnScreenKeyboard.Open returns, fed by the typed characters and keys
 * of an InputFixture. Each frame passes input to the open prompt, which ends as Done or Canceled
 * and then keeps its text. While it is open the game's own reads through In see nothing.
 */
using In = Skidvane.Platform.Input;

namespace Skidvane.Platform.Tests.Input;

public class OnScreenKeyboardTests
{
    [Fact]
    public void TypingBackspaceAndEnterFinishThePrompt()
    {
        var f = new InputFixture();
        KeyboardPrompt prompt = OnScreenKeyboard.Open("a", placeholder: "Enter code");
        f.Type("bcd");
        f.Frame();
        // "a" plus "bcd" makes "abcd", and one Backspace leaves "abc". Tap also runs a release
        // frame, so the key is up again before Enter.
        f.Tap(Key.Backspace);
        Assert.Equal(("abc", KeyboardStatus.Visible), (prompt.Text, prompt.Status));

        f.Tap(Key.Enter);
        Assert.Equal(("abc", KeyboardStatus.Done), (prompt.Text, prompt.Status));
        Assert.Null(OnScreenKeyboard.Current);
    }

    [Fact]
    public void EscapeCancelsAndDoesNotReachTheGameAsTheBackKey()
    {
        var f = new InputFixture();
        KeyboardPrompt prompt = OnScreenKeyboard.Open("secret");
        f.Hold(Key.Escape);
        f.Frame();
        Assert.Equal(KeyboardStatus.Canceled, prompt.Status);
        // The prompt closes during this very frame, yet the Escape that closed it must stay hidden
        // until the frame is over, or the game would also go back.
        Assert.False(In.BackKeyDown);
    }

    [Fact]
    public void WhileOpenTheGameSeesNoKeysOrText()
    {
        var f = new InputFixture();
        OnScreenKeyboard.Open();
        f.Hold(Key.W);
        f.Type("w");
        // Ten frames would ramp the axis to 0.6 if W got through, so the smoothed value is checked
        // as well as the key.
        f.Frames(10);
        Assert.Equal((false, "", 0f), (In.GetKey(Key.W), In.TypedText, In.GetAxis("Vertical")));
    }

    [Fact]
    public void MaskedPromptShowsOneMaskCharacterPerCharacter()
    {
        var f = new InputFixture();
        KeyboardPrompt prompt = OnScreenKeyboard.Open(masked: true);
        f.Type("pa55");
        f.Frame();
        Assert.Equal(("pa55", "••••"), (prompt.Text, prompt.DisplayText));
    }

    [Fact]
    public void CharacterLimitAndSingleLineHoldForTypingAndInitialText()
    {
        var f = new InputFixture();
        // The line break is removed before the limit is applied: "abcdef" cut to 4 is "abcd",
        // while cutting first would leave "abc".
        KeyboardPrompt prompt = OnScreenKeyboard.Open("ab\ncdef", characterLimit: 4);
        Assert.Equal("abcd", prompt.Text);
        // The prompt is already full, so neither the letters nor the tab may change it.
        f.Type("x\ty");
        f.Frame();
        Assert.Equal("abcd", prompt.Text);
        Assert.Throws<ArgumentOutOfRangeException>(() => OnScreenKeyboard.Open(characterLimit: 0));
    }

    [Fact]
    public void OpeningASecondPromptCancelsTheFirst()
    {
        var f = new InputFixture();
        KeyboardPrompt first = OnScreenKeyboard.Open("one");
        KeyboardPrompt second = OnScreenKeyboard.Open("two");
        f.Tap(Key.Enter);
        Assert.Equal((KeyboardStatus.Canceled, KeyboardStatus.Done), (first.Status, second.Status));
        Assert.Equal("one", first.Text);
    }

    [Fact]
    public void HeldBackspaceRepeatsAfterADelayOnRealTime()
    {
        var f = new InputFixture();
        KeyboardPrompt prompt = OnScreenKeyboard.Open("abcdefghij");
        // With game time stopped, only a repeat timed on real time can still delete characters.
        Time.TimeScale = 0f;
        f.Hold(Key.Backspace);
        f.Frames(20); // 0.4 s: only the first press
        Assert.Equal("abcdefghi", prompt.Text);
        f.Frames(10); // 0.6 s: repeats every 0.05 s after 0.5 s
        // Nine characters remain after the first press, and two or three repeats fit between 0.5 s
        // and 0.6 s. The range leaves room for rounding at the edges.
        Assert.True(prompt.Text.Length is >= 5 and <= 7, prompt.Text);
    }

    [Fact]
    public void AFinishedPromptNoLongerChanges()
    {
        var f = new InputFixture();
        KeyboardPrompt prompt = OnScreenKeyboard.Open("x");
        // The first outcome stands: the later submit, assignment and typing are ignored without an
        // exception.
        prompt.Cancel();
        prompt.Submit();
        prompt.Text = "changed";
        f.Type("y");
        f.Frame();
        Assert.Equal((KeyboardStatus.Canceled, "x"), (prompt.Status, prompt.Text));
    }
}
