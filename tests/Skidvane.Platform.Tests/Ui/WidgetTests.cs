/*
 * Tests the stateful widgets: slider, toggle and toggle group, input field, and the on-screen
 * keyboard prompt. Widgets are built through UiFactory on a UiFixture, changed either by setting
 * properties or by simulated pointer and keyboard input, and checked by their value, the
 * notifications collected in a list and the parts they show. Text entry spans several objects:
 * clicking a field opens OnScreenKeyboard, typed characters wait there, and confirming or
 * cancelling decides whether the field changes.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests.Ui;

public class SliderTests
{
    [Theory]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -2f, 0f)]
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, true, 12f, 10f)]
    [InlineData(0.5f, 9.5f, true, 0.6f, 1f)] // whole numbers stay inside a fractional range
    [InlineData(0f, 1f, false, float.NaN, 0f)] // an invalid value is ignored
    public void ValueIsClampedToTheRangeAndRoundedWhenWhole(float min, float max, bool whole, float set, float expected)
    {
        var ui = new UiFixture();
        // The slider starts at its minimum, so the NaN case expects 0 because the value is left as
        // it was.
        Slider slider = UiFactory.Slider(ui.Canvas, "Meter", min, max, min, whole);
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 5);
    }

    [Fact]
    public void ListenersHearChangesOnlyAndANarrowedRangeReclamps()
    {
        var ui = new UiFixture();
        Slider slider = UiFactory.Slider(ui.Canvas, "Level", 0, 100, 50);
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        slider.Value = 50;
        slider.Value = 70;
        slider.MaxValue = 60;
        slider.SetValueWithoutNotify(10);

        // Setting 50 again is silent because nothing changes, 70 is heard, lowering the maximum
        // pulls the value to 60 and is heard too, and SetValueWithoutNotify changes the value
        // silently.
        Assert.Equal([70f, 60f], heard);
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void FillRectStretchesToTheNormalizedValue()
    {
        var ui = new UiFixture();
        Slider slider = UiFactory.Slider(ui.Canvas, "Drift", 0, 200, 50);
        Assert.Equal(new Vector2(0.25f, 1f), slider.FillRect!.AnchorMax);
        slider.Direction = SliderDirection.RightToLeft;
        // The fill covers 50 / 200 = 0.25 of the width; from right to left it keeps the right edge
        // and starts at 1 − 0.25 = 0.75. No frame runs in between, so setting the direction must
        // move the anchors at once.
        Assert.Equal((new Vector2(0.75f, 0f), Vector2.One), (slider.FillRect.AnchorMin, slider.FillRect.AnchorMax));
    }

    [Fact]
    public void PressingAndDraggingADraggableSliderSetsItsValue()
    {
        var ui = new UiFixture();
        Slider slider = UiFactory.Slider(ui.Canvas, "Volume", 0, 10, 0, wholeNumbers: true, draggable: true, size: new Vector2(1000, 40));
        // The slider spans window x 460..1460 at y 540.

        var values = new List<float>();
        // (710 − 460) / 1000 × 10 = 2.5, and the expected 3 shows that halves go up here, not to
        // the nearest even number.
        ui.Down(new Vector2(710, 540)); // a quarter of the way: 2.5, rounded up
        values.Add(slider.Value);
        ui.MoveTo(new Vector2(1360, 560)); // 0.9 of the way, slightly off the bar
        values.Add(slider.Value);
        // The raw position would be 14.4, so this checks that a drag beyond the end is clamped to
        // 10 and not ignored.
        ui.MoveTo(new Vector2(1900, 560)); // past the end
        values.Add(slider.Value);
        ui.Up(new Vector2(1900, 560));

        Assert.Equal([3f, 9f, 10f], values);
    }

    [Fact]
    public void MeterSliderThatIsNotInteractableIgnoresThePointer()
    {
        var ui = new UiFixture();
        Slider meter = UiFactory.Slider(ui.Canvas, "Police", 0, 1, 0.5f, size: new Vector2(1000, 40));
        // On a draggable slider this point would give (1400 − 460) / 1000 = 0.94, far enough from
        // 0.5 to reveal any reaction.
        ui.Down(new Vector2(1400, 540));
        ui.MoveTo(new Vector2(1450, 540));
        Assert.Equal(0.5f, meter.Value);
    }
}

public class ToggleTests
{
    [Fact]
    public void ClickFlipsTheToggleAndShowsTheCheckmarkExactlyWhileOn()
    {
        var ui = new UiFixture();
        var heard = new List<bool>();
        Toggle toggle = UiFactory.Toggle(ui.Canvas, "Consent", "I agree", onChanged: heard.Add);

        ui.Click(new Vector2(960, 540));
        // Read between the two clicks, because the second one turns the toggle off and hides the
        // checkmark again.
        bool shownWhenOn = toggle.Checkmark!.Enabled;
        ui.Click(new Vector2(960, 540));

        Assert.Equal([true, false], heard);
        Assert.True(shownWhenOn);
        Assert.False(toggle.Checkmark.Enabled);
    }

    [Fact]
    public void InAGroupOneToggleIsOnAndItCannotBeClickedOff()
    {
        var ui = new UiFixture();
        ToggleGroup group = UiFactory.Element(ui.Canvas, "Quality").GameObject.AddComponent<ToggleGroup>();
        Toggle[] toggles = new[] { "Low", "Medium", "High" }.Select(n => UiFactory.Toggle(group, n, n)).ToArray();
        foreach (Toggle t in toggles) t.Group = group;

        toggles[0].IsOn = true;
        // Turning on the third toggle must switch the first one off. Pressing it again returns
        // false and leaves it on, so the group is not left without an active toggle.
        toggles[2].Press();
        bool pressedOff = toggles[2].Press();

        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        Assert.False(pressedOff);
        Assert.Same(toggles[2], group.ActiveToggle);
    }
}

public class InputFieldTests
{
    /// <summary>
    /// Builds a field on its own fixture and collects the texts passed to OnEndEdit, so a test can
    /// tell a confirmed edit from a cancelled one.
    /// </summary>
    private static (UiFixture Ui, InputField Field, List<string> Ended) Field(bool masked = false)
    {
        var ui = new UiFixture();
        InputField field = UiFactory.InputField(ui.Canvas, "PlateInput", "Your plate", masked);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        return (ui, field, ended);
    }

    [Fact]
    public void ClickingOpensTheKeyboardAndDoneWritesTheTextBack()
    {
        var (ui, field, ended) = Field();
        ui.Click(new Vector2(960, 540));
        Assert.True(field.IsEditing);
        Assert.True(OnScreenKeyboard.IsVisible);

        ui.Input.Raw.TypedCharacters.AddRange("SKID 42");
        ui.Engine.Frame(1f / 60f);
        Assert.Equal("", field.Text); // nothing is written until the player confirms
        // Enter goes in on a later frame than the characters, which leaves a moment to check that
        // the field is still empty while the text is pending.
        ui.Input.Raw.KeysHeld.Add(Key.Enter);
        ui.Engine.Frame(1f / 60f);

        Assert.Equal("SKID 42", field.Text);
        Assert.Equal(["SKID 42"], ended);
        Assert.Equal("SKID 42", field.TextComponent!.Content);
        Assert.False(field.PlaceholderComponent!.Enabled);
    }

    [Fact]
    public void CancelLeavesTheTextAsItWas()
    {
        var (ui, field, ended) = Field();
        // A non-empty starting text makes a restored field distinguishable from one that was
        // merely emptied.
        field.Text = "OLD";
        ui.Click(new Vector2(960, 540));
        ui.Input.Raw.TypedCharacters.AddRange("NEW");
        ui.Input.Raw.KeysHeld.Add(Key.Escape);
        ui.Engine.Frame(1f / 60f);
        ui.Engine.Frame(1f / 60f);

        Assert.Equal("OLD", field.Text);
        Assert.Empty(ended);
        Assert.False(field.IsEditing);
    }

    [Fact]
    public void MaskedFieldShowsMaskCharactersAndThePlaceholderOnlyWhenEmpty()
    {
        var (_, field, _) = Field(masked: true);
        Assert.True(field.PlaceholderComponent!.Enabled);
        field.Text = "abc";
        // Three characters show as three mask characters. No frame has run, so the setter itself
        // must refresh the shown text and the placeholder.
        Assert.Equal("•••", field.TextComponent!.Content);
        Assert.False(field.PlaceholderComponent.Enabled);
    }

    [Fact]
    public void CharacterLimitCutsSetText()
    {
        var (_, field, _) = Field();
        // The limit is set before the text because the cut happens on assignment; the first three
        // characters are kept.
        field.CharacterLimit = 3;
        field.Text = "ABCDEF";
        Assert.Equal("ABC", field.Text);
    }
}

public class KeyboardPromptViewTests
{
    [Fact]
    public void TheOpenPromptCoversTheScreenAndItsButtonsFinishIt()
    {
        var ui = new UiFixture();
        var (_, below) = ui.Button(ui.Canvas, "Behind", new Vector2(960, 100));
        KeyboardPrompt prompt = OnScreenKeyboard.Open(placeholder: "Enter developer mode password..", masked: true);
        ui.Engine.Frame(1f / 60f);

        // The button sits at canvas y 100, which is window y 1080 − 100 = 980. The same point is
        // clicked again once the prompt is closed, proving that the prompt was what blocked it.
        ui.Click(new Vector2(960, 980)); // the button behind the dimmed screen
        Assert.Equal(0, below());

        Button ok = ui.Ui.FindActiveButton("KeyboardOkButton")!;
        // Clicking the centre of the button's actual rectangle keeps the test independent of where
        // the prompt places it.
        Rect okRect = ok.RectTransform!.GetScreenRect();
        ui.Click(okRect.Center);
        Assert.Equal(KeyboardStatus.Done, prompt.Status);

        ui.Engine.Frame(1f / 60f);
        Assert.Null(ui.Ui.FindActiveButton("KeyboardOkButton"));
        ui.Click(new Vector2(960, 980));
        Assert.Equal(1, below());
    }

    [Fact]
    public void ThePromptIsDrawnWithItsPlaceholderOrMaskedText()
    {
        var ui = new UiFixture();
        KeyboardPrompt prompt = OnScreenKeyboard.Open(placeholder: "Enter developer mode password..", masked: true, title: "Developer");
        // Builds a new draw list on each call, so the checks after typing see the current state
        // and not the one from before.
        List<string> Texts() => ui.Ui.BuildDrawList(new Vector2(1920, 1080)).Commands.OfType<UiTextCommand>().Select(t => t.Text).ToList();

        Assert.Contains("Enter developer mode password..", Texts());
        Assert.Contains("Developer", Texts());
        ui.Input.Raw.TypedCharacters.AddRange("pw");
        ui.Engine.Frame(1f / 60f);
        // Two typed characters become two mask characters followed by a bar; the next check makes
        // sure the typed text does not appear in any drawn string.
        Assert.Contains("••|", Texts());
        Assert.DoesNotContain(Texts(), t => t.Contains("pw"));
    }
}

