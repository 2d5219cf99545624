/*
 * Exercises how pointer input travels to widgets: which object under the pointer is hit, which
 * handler receives the press, click, drag or hover, and what stops it on the way. Tests put
 * widgets on a UiFixture canvas, drive them with Click, Down, MoveTo and Up, which run engine
 * frames, and then read click counters, selection states or the log kept by PointerRecorder. A few
 * press widgets by name through UiSystem instead, with no pointer involved. Widgets are placed in
 * canvas units with Y up and the pointer moves in window pixels with Y down; at y 540 in the
 * default window the two agree.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests.Ui;

public class PointerRoutingTests
{
    private static readonly Vector2 Middle = new(960, 540);

    [Fact]
    public void ClickReachesOnlyTheTopmostOfTwoOverlappingButtons()
    {
        var ui = new UiFixture();
        var (_, below) = ui.Button(ui.Canvas, "Below", new Vector2(960, 540));
        var (_, above) = ui.Button(ui.Canvas, "Above", new Vector2(1000, 540));

        // The buttons are 300 wide, covering x 810..1110 and 850..1150, so x 980 lies in both; the
        // one created later is on top.
        ui.Click(new Vector2(980, 540));

        Assert.Equal((1, 0), (above(), below()));
    }

    [Fact]
    public void HigherSortingOrderCanvasIsOnTopWhateverTheCreationOrder()
    {
        var ui = new UiFixture();
        // The canvas with the higher order is created first on purpose: if creation order decided,
        // the later canvas would win and the counts would be swapped.
        Canvas top = UiFactory.Canvas("Top", sortingOrder: 5);
        var (_, onTop) = ui.Button(top, "OnTop", new Vector2(960, 540));
        Canvas bottom = UiFactory.Canvas("Bottom", sortingOrder: 1);
        var (_, under) = ui.Button(bottom, "Under", new Vector2(960, 540));

        ui.Click(Middle);

        Assert.Equal((1, 0), (onTop(), under()));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void OverlayGroupBlocksTheButtonBelowUnlessItLetsTouchesThrough(bool blocksRaycasts, int expectedClicks)
    {
        var ui = new UiFixture();
        var (_, clicks) = ui.Button(ui.Canvas, "Play", new Vector2(960, 540));
        // Created after the button, the overlay lies above it at the clicked point, so the group's
        // flag alone decides whether the click gets through.
        Image overlay = UiFactory.Box(ui.Canvas, "Overlay", UiTheme.Neutral.Scrim);
        overlay.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = blocksRaycasts;

        ui.Click(Middle);

        Assert.Equal(expectedClicks, clicks());
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    public void NonInteractableButtonIgnoresClicksAndPresses(string what)
    {
        var ui = new UiFixture();
        var (button, clicks) = ui.Button(ui.Canvas, "Go", new Vector2(960, 540));
        if (what == "button") button.Interactable = false;
        else button.GameObject.AddComponent<CanvasGroup>().Interactable = false;

        ui.Click(Middle);

        Assert.False(button.Press());
        Assert.Equal(0, clicks());
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
    }

    [Fact]
    public void NonInteractableButtonStillShieldsWhatLiesBelow()
    {
        var ui = new UiFixture();
        var (_, below) = ui.Button(ui.Canvas, "Below", new Vector2(960, 540));
        var (above, _) = ui.Button(ui.Canvas, "Above", new Vector2(960, 540));
        above.Interactable = false;

        // The hit test still picks the disabled button, and its refusal does not pass the click on
        // to the one underneath.
        ui.Click(Middle);

        Assert.Equal(0, below());
    }

    [Theory]
    [InlineData("inactive object")]
    [InlineData("disabled graphic")]
    [InlineData("no raycast target")]
    public void ObjectsThatCannotCatchTouchesLetTheClickThrough(string how)
    {
        var ui = new UiFixture();
        var (_, below) = ui.Button(ui.Canvas, "Below", new Vector2(960, 540));
        Image cover = UiFactory.Box(ui.Canvas, "Cover", Rgba.Black);
        switch (how)
        {
            case "inactive object": cover.GameObject.SetActive(false); break;
            case "disabled graphic": cover.Enabled = false; break;
            default: cover.RaycastTarget = false; break;
        }

        ui.Click(Middle);

        Assert.Equal(1, below());
    }

    /// <summary>
    /// A click needs press and release on the same button, so neither the button that saw the press
    /// nor the one under the release may count one.
    /// </summary>
    [Fact]
    public void PressOnOneButtonAndReleaseOnAnotherClicksNeither()
    {
        var ui = new UiFixture();
        var (_, left) = ui.Button(ui.Canvas, "Left", new Vector2(400, 540));
        var (_, right) = ui.Button(ui.Canvas, "Right", new Vector2(1400, 540));

        ui.Down(new Vector2(400, 540));
        ui.MoveTo(new Vector2(1400, 540));
        ui.Up(new Vector2(1400, 540));

        Assert.Equal((0, 0), (left(), right()));
    }

    [Fact]
    public void PressBubblesToTheNearestAncestorHandler()
    {
        var ui = new UiFixture();
        Image pad = UiFactory.Box(ui.Canvas, "Pad", Rgba.White);
        var recorder = pad.GameObject.AddComponent<PointerRecorder>();
        Image knob = UiFactory.Box(pad, "Knob", Rgba.Black);
        knob.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));

        ui.Down(Middle);
        ui.Up(Middle);

        // The knob has no handler of its own, so its parent's recorder gets the events, yet the
        // event data still names the knob as the object that was hit.
        Assert.Equal(["down Knob", "up", "click"], recorder.Events);
    }

    [Fact]
    public void DragReachesTheDragHandlerWithDeltasInReferenceUnitsEvenOutsideItsArea()
    {
        var ui = new UiFixture(new Vector2(960, 540)); // half the reference size: one window pixel is two units
        Image pad = UiFactory.Box(ui.Canvas, "Pad", Rgba.White);
        pad.RectTransform!.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(400, 400)).Pivot = Vector2.Zero;
        var recorder = pad.GameObject.AddComponent<PointerRecorder>();
        Vector2 start = new(100, 440); // canvas (200, 200)

        ui.Down(start);
        ui.MoveTo(start + new Vector2(2, 0)); // under the drag threshold
        // The delta is taken from the previous frame, not from the press: (102, 440) to (110, 435)
        // is (8, −5) pixels, doubled and with Y flipped (16, 10) units. The 2-pixel move before it
        // leaves no event.
        ui.MoveTo(start + new Vector2(10, -5));
        ui.MoveTo(new Vector2(900, 20)); // far outside the pad, still dragging
        ui.Up(new Vector2(900, 20));

        // No click is expected after a drag that ends off the pad, and the release is delivered
        // before the end of the drag. The last position is (900 × 2, (540 − 20) × 2) = (1800,
        // 1040).
        Assert.Equal(["down Pad", "begin", "drag (16, 10)", "drag (1580, 830)", "up", "end"], recorder.Events);
        Assert.Equal(new Vector2(1800, 1040), recorder.LastPosition);
    }

    [Fact]
    public void HoverEntersAndExitsAndTintsFollowTheState()
    {
        var ui = new UiFixture();
        var (button, _) = ui.Button(ui.Canvas, "Hover", new Vector2(960, 540));
        var states = new List<SelectionState>();

        ui.MoveTo(new Vector2(100, 100)); states.Add(button.CurrentState);
        ui.MoveTo(Middle); states.Add(button.CurrentState);
        ui.Down(Middle); states.Add(button.CurrentState);
        // The pointer still rests on the button after the release, so it returns to Highlighted
        // and not straight to Normal.
        ui.Up(Middle); states.Add(button.CurrentState);
        ui.MoveTo(new Vector2(100, 100)); states.Add(button.CurrentState);

        Assert.Equal([SelectionState.Normal, SelectionState.Highlighted, SelectionState.Pressed, SelectionState.Highlighted, SelectionState.Normal], states);
    }

    [Fact]
    public void PressingAWidgetSelectsItAndPressingNothingClearsTheSelection()
    {
        var ui = new UiFixture();
        var (button, _) = ui.Button(ui.Canvas, "Select", new Vector2(960, 540));

        ui.Click(Middle);
        Assert.Same(button.GameObject, EventSystem.CurrentSelectedGameObject);
        Assert.True(EventSystem.IsPointerOverGameObject());

        // Nothing lies under (50, 50), so the press there clears the selection, and the pointer no
        // longer counts as being over an object.
        ui.Click(new Vector2(50, 50));
        Assert.Null(EventSystem.CurrentSelectedGameObject);
        Assert.False(EventSystem.IsPointerOverGameObject());
    }

    [Fact]
    public void ButtonsAreFoundAndPressedByNameOnlyWhileActive()
    {
        var ui = new UiFixture();
        Image pausePanel = UiFactory.Panel(ui.Canvas, "PausePanel");
        var (_, clicks) = ui.Button(pausePanel, "ResumeButton", new Vector2(960, 540));
        var announced = new List<string>();
        ui.Ui.ButtonClicked += b => announced.Add(b.Name);

        Assert.True(ui.Ui.PressButton("ResumeButton"));
        // Deactivating the parent must hide the button from the lookup even though the button's
        // own object was not switched off.
        pausePanel.GameObject.SetActive(false);
        Assert.Null(ui.Ui.FindActiveButton("ResumeButton"));
        Assert.False(ui.Ui.PressButton("ResumeButton"));

        Assert.Equal(1, clicks());
        Assert.Equal(["ResumeButton"], announced);
    }

    [Fact]
    public void ACheckBoxIsPressedByNameLikeAButtonAndFlipsEachTime()
    {
        var ui = new UiFixture();
        var seen = new List<bool>();
        Toggle consent = UiFactory.Toggle(ui.Canvas, "ConsentBox", "I agree", isOn: true, onChanged: seen.Add);

        Assert.True(ui.Ui.PressButton("ConsentBox"));
        Assert.True(ui.Ui.PressButton("ConsentBox"));
        consent.Interactable = false;
        Assert.False(ui.Ui.PressButton("ConsentBox"));

        // The box starts on, so the two accepted presses report false and then true. The refused
        // third press reports nothing, though the toggle can still be found by name while it is
        // not interactable.
        Assert.Equal([false, true], seen);
        Assert.Same(consent, ui.Ui.FindActiveToggle("ConsentBox"));
    }

    [Fact]
    public void PointerEventsRouteWhileTheGameIsPaused()
    {
        var ui = new UiFixture();
        var (_, clicks) = ui.Button(ui.Canvas, "Resume", new Vector2(960, 540));
        // A zero time scale stops game time, but the fixture still runs frames, and pointer
        // routing must not depend on scaled time.
        Time.TimeScale = 0f;
        ui.Click(Middle);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillRun()
    {
        var ui = new UiFixture();
        var (button, clicks) = ui.Button(ui.Canvas, "Faulty", new Vector2(960, 540));
        // The faulty listener sits between the fixture's click counter and the one added next, so
        // both neighbours show whether the exception cut the chain.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        int after = 0;
        button.OnClick.AddListener(() => after++);
        Log.Quiet = true;
        try
        {
            ui.Click(Middle);
        }
        finally
        {
            // Log.Quiet is static, so it is restored even if the click throws; otherwise later
            // tests would run with a silenced log.
            Log.Quiet = false;
        }
        Assert.Equal((1, 1), (clicks(), after));
    }

    /// <summary>
    /// Logs pointer events in the order they arrive, so that a test can compare the whole sequence
    /// at once. Deltas are rounded to whole units to keep the strings exact, and the position of
    /// the latest drag is kept apart.
    /// </summary>
    private sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = new();
        public Vector2 LastPosition { get; private set; }

        public void OnPointerDown(PointerEventData e) => Events.Add($"down {e.RaycastTarget?.Name}");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");

        public void OnDrag(PointerEventData e)
        {
            Events.Add($"drag ({e.Delta.X:0}, {e.Delta.Y:0})");
            LastPosition = e.Position;
        }
    }
}
