/*
 * Builds small UI trees, has them turned into a flat list of draw commands for a given window
 * size, and checks the order, geometry and colours of that list. Elements are placed in canvas
 * units with y going up from the bottom left, while commands are in window pixels with y going
 * down from the top left, so many expected numbers are flipped and scaled. Text is measured by a
 * fixed measurer, which makes its positions computable by hand. Two smaller classes check the fade
 * of a panel over engine frames and the layout of world texts about their anchor.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests.Ui;

public class DrawListTests
{
    /// <summary>
    /// At this size one canvas unit is one window pixel, so tests using it need only the vertical
    /// flip. Smaller windows scale by their share of it.
    /// </summary>
    private static readonly Vector2 FullHd = new(1920, 1080);
    private static readonly Rgba Red = Rgba.FromHex("#FF0000"), Green = Rgba.FromHex("#00FF00");

    /// <summary>
    /// Replaces the measurer so that the expected numbers don't depend on a real font: a character
    /// is half the font size wide and a line is as high as the font size.
    /// </summary>
    private static UiFixture Fixture()
    {
        var ui = new UiFixture();
        ui.Ui.TextMeasurer = new FixedMeasurer();
        return ui;
    }

    /// <summary>
    /// The centre is measured from the parent's bottom left corner, not from its middle, and the
    /// pivot is set to the middle so that the square spreads evenly around that point. A child
    /// given Vector2.Zero is therefore centred on its parent's corner.
    /// </summary>
    private static Image Square(Component parent, string name, Rgba color, Vector2 center, float size = 400)
    {
        Image image = UiFactory.Box(parent, name, color);
        image.RectTransform!.Place(Vector2.Zero, center, new Vector2(size, size)).Pivot = new Vector2(0.5f, 0.5f);
        return image;
    }

    /// <summary>
    /// The overlay canvas is made first and still has to come last, so the sorting order decides
    /// and not the order of creation. Within the other canvas the label belongs to the panel and is
    /// drawn before the panel's later sibling.
    /// </summary>
    [Fact]
    public void ParentsDrawBeforeChildrenLaterSiblingsOnTopAndHigherCanvasesLast()
    {
        var ui = Fixture();
        Canvas overlay = UiFactory.Canvas("Overlay", sortingOrder: 10);
        Square(overlay, "Top", Red, new Vector2(960, 540));
        Image panel = Square(ui.Canvas, "Panel", UiTheme.Neutral.Panel, new Vector2(960, 540));
        UiFactory.Label(panel, "Title", "Hi");
        Square(ui.Canvas, "Sibling", Green, new Vector2(960, 540));

        List<UiDrawCommand> commands = ui.Ui.BuildDrawList(FullHd).Commands;

        Assert.Collection(commands,
            c => Assert.Equal(UiTheme.Neutral.Panel, Assert.IsType<UiQuadCommand>(c).Color),
            c => Assert.Equal("Hi", Assert.IsType<UiTextCommand>(c).Text),
            c => Assert.Equal(Green, Assert.IsType<UiQuadCommand>(c).Color),
            c => Assert.Equal(Red, Assert.IsType<UiQuadCommand>(c).Color));
    }

    /// <summary>
    /// The window is 1280 / 1920 = 2/3 of the reference, so the 600 × 300 panel becomes 400 × 200.
    /// Centred on (640, 360), it starts at (440, 260). Corner radius and edge width shrink by the
    /// same factor.
    /// </summary>
    [Fact]
    public void QuadsAreInWindowPixelsWithScaledCornersAndEdges()
    {
        var ui = Fixture();
        Image panel = UiFactory.Panel(ui.Canvas, "Panel", new Vector2(600, 300));

        var quad = Assert.IsType<UiQuadCommand>(Assert.Single(ui.Ui.BuildDrawList(new Vector2(1280, 720)).Commands));

        Assert.Equal(new Rect(440, 260, 400, 200), quad.Bounds);
        Assert.Equal(UiTheme.Neutral.CornerRadius * 2f / 3f, quad.CornerRadius, 4);
        Assert.Equal(UiTheme.Neutral.EdgeWidth * 2f / 3f, quad.OutlineWidth, 4);
        Assert.Equal(UiTheme.Neutral.PanelEdge, quad.OutlineColor);
        Assert.Equal(0f, quad.Rotation);
    }

    /// <summary>
    /// The picture is cropped with the bounds and not squeezed into them, so both rectangles cover
    /// the same quarter. Its v coordinate runs down from the top: a default vertical fill grows
    /// from the bottom, keeps window rows 640 to 740 and shows v from 0.75 to 1.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, Rect, Rect> LinearFills => new()
    {
        // A 400×400 image at window (760..1160, 340..740) filled a quarter.
        { FillMethod.Horizontal, FillOrigin.Default, new Rect(760, 340, 100, 400), new Rect(0, 0, 0.25f, 1) },
        { FillMethod.Horizontal, FillOrigin.Right, new Rect(1060, 340, 100, 400), new Rect(0.75f, 0, 0.25f, 1) },
        { FillMethod.Vertical, FillOrigin.Default, new Rect(760, 640, 400, 100), new Rect(0, 0.75f, 1, 0.25f) },
        { FillMethod.Vertical, FillOrigin.Top, new Rect(760, 340, 400, 100), new Rect(0, 0, 1, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(LinearFills))]
    public void LinearFillShowsTheFilledPartAndTheMatchingPartOfThePicture(FillMethod method, FillOrigin origin, Rect bounds, Rect uv)
    {
        var ui = Fixture();
        Image bar = Square(ui.Canvas, "Bar", Rgba.White, new Vector2(960, 540));
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = 0.25f;

        var quad = Assert.IsType<UiQuadCommand>(Assert.Single(ui.Ui.BuildDrawList(FullHd).Commands));

        Assert.Equal((bounds, uv), (quad.Bounds, quad.Uv));
    }

    /// <summary>
    /// Angles are in degrees with 0 at the right and positive values clockwise on screen, so top is
    /// -90, bottom (the default) 90 and left 180. The sweep is the amount times 360, negative when
    /// anticlockwise: 0.75 the other way round gives -270.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.5f, -90f, 180f)]
    [InlineData(FillOrigin.Default, true, 0.25f, 90f, 90f)]
    [InlineData(FillOrigin.Right, false, 1f, 0f, 0f)] // a full fill draws the whole image
    [InlineData(FillOrigin.Left, false, 0.75f, 180f, -270f)]
    public void RadialFillStartsAtItsOriginAndTurnsTheChosenWay(FillOrigin origin, bool clockwise, float amount, float start, float sweep)
    {
        var ui = Fixture();
        Image ring = Square(ui.Canvas, "Countdown", Rgba.White, new Vector2(960, 540));
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = origin;
        ring.FillClockwise = clockwise;
        ring.FillAmount = amount;

        var quad = Assert.IsType<UiQuadCommand>(Assert.Single(ui.Ui.BuildDrawList(FullHd).Commands));

        if (amount >= 1f) Assert.Null(quad.Radial);
        else
        {
            Assert.Equal(start, quad.Radial!.Value.StartAngle, 3);
            Assert.Equal(sweep, quad.Radial.Value.SweepAngle, 3);
        }
    }

    /// <summary>
    /// Nothing filled means no command at all, not a quad of zero width.
    /// </summary>
    [Fact]
    public void EmptyFillDrawsNothing()
    {
        var ui = Fixture();
        Image bar = Square(ui.Canvas, "Bar", Rgba.White, new Vector2(960, 540));
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        Assert.Empty(ui.Ui.BuildDrawList(FullHd).Commands);
    }

    /// <summary>
    /// A group's alpha reaches everything below it, but a graphic's own colour alpha doesn't. The
    /// outer square gets 0.8 × 0.5 = 0.4; the inner gets 1 × 0.5 × 0.5 = 0.25, without the outer's
    /// 0.8. An outer group at 0 also removes the inner square.
    /// </summary>
    [Fact]
    public void FadeGroupsMultiplyAlphaAndAZeroAlphaDrawsNothing()
    {
        var ui = Fixture();
        Image outer = Square(ui.Canvas, "Outer", new Rgba(1, 1, 1, 0.8f), new Vector2(960, 540));
        CanvasGroup outerGroup = outer.GameObject.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        Image inner = Square(outer, "Inner", Rgba.White, Vector2.Zero, 100);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        Assert.Equal([0.4f, 0.25f], ui.Ui.BuildDrawList(FullHd).Commands.Cast<UiQuadCommand>().Select(q => q.Color.A));
        outerGroup.Alpha = 0f;
        Assert.Empty(ui.Ui.BuildDrawList(FullHd).Commands);
    }

    [Fact]
    public void ButtonGraphicShowsTheTintOfItsState()
    {
        var ui = Fixture();
        var (button, _) = ui.Button(ui.Canvas, "Play", new Vector2(960, 540));
        // Builds a new list on each call, so it shows the state at that moment. The first quad is
        // the background because a parent is drawn before its children.
        UiQuadCommand Background() => ui.Ui.BuildDrawList(FullHd).Commands.OfType<UiQuadCommand>().First();

        Assert.Equal(UiTheme.Neutral.ButtonColors.Normal, Background().Color);
        ui.Down(new Vector2(960, 540));
        Assert.Equal(UiTheme.Neutral.ButtonColors.Pressed, Background().Color);
        // The press hasn't been released here, so this also checks that disabled wins over
        // pressed.
        button.Interactable = false;
        Assert.Equal(UiTheme.Neutral.ButtonColors.Disabled, Background().Color);
    }

    /// <summary>
    /// Each colour change starts a new run, placed after the width of the one before: "12 " has
    /// three characters of 10 px, its trailing space included, so "500" starts at 450 + 30 = 480.
    /// The 40-unit line is centred on 540, so its top is 520 units down, which is 260 px in this
    /// window.
    /// </summary>
    [Fact]
    public void TextRunsArePlacedByAlignmentAtTheWindowScale()
    {
        var ui = Fixture();
        Image box = Square(ui.Canvas, "Box", Rgba.Clear, new Vector2(960, 540));
        UiFactory.Label(box, "Coins", "12 <color=orange>500</color>", 40, FontFace.Bold, TextAlignment.MiddleCenter);

        List<UiTextCommand> runs = ui.Ui.BuildDrawList(new Vector2(960, 540)).Commands.OfType<UiTextCommand>().ToList();

        // "12 500" at size 40 is 120 × 40 units, centred in the 400-unit box at canvas (760..1160, 340..740), so it
        // starts at canvas (900, 560) from the top; the window is half the reference, so everything halves.
        Assert.Equal(
        [
            new UiTextCommand("12 ", new Vector2(450, 260), 20, FontFace.Bold, Rgba.White, 0),
            new UiTextCommand("500", new Vector2(480, 260), 20, FontFace.Bold, UiTheme.Neutral.TagOrange, 0),
        ], runs);
    }

    /// <summary>
    /// Flipping the y axis reverses the sense of rotation, so 90 in the canvas becomes -90 in the
    /// window. The pivot's height becomes 1080 − 300 = 780, and the bounds reach 200 px to each
    /// side of it.
    /// </summary>
    [Fact]
    public void RotatedMinimapReportsItsScreenRotationAboutItsPivot()
    {
        var ui = Fixture();
        Image map = Square(ui.Canvas, "MiniMap", Rgba.White, new Vector2(300, 300));
        map.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        var quad = Assert.IsType<UiQuadCommand>(Assert.Single(ui.Ui.BuildDrawList(FullHd).Commands));

        Assert.Equal(-90f, quad.Rotation, 3); // anticlockwise on screen
        Assert.Equal(new Vector2(300, 780), quad.Pivot);
        Assert.Equal(new Rect(100, 580, 400, 400), quad.Bounds);
    }

    /// <summary>
    /// The clear window draws no quad of its own but still clips. Its content must be followed by a
    /// clip of null, or the sibling drawn next would be cut off too.
    /// </summary>
    [Fact]
    public void AMaskClipsItsSubtreeAndClippedChildrenDoNotCatchTouches()
    {
        var ui = Fixture();
        Image window = Square(ui.Canvas, "MapWindow", Rgba.Clear, new Vector2(960, 540), 200);
        window.GameObject.AddComponent<RectMask>();
        Image content = Square(window, "MapContent", Rgba.White, Vector2.Zero, 1000);
        // Square has centred the content on the window's corner; this moves it to the middle,
        // where it covers x from 460 to 1460. The touch at x = 700 is then inside the content but
        // outside the mask's 860 to 1060.
        content.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1000));
        Square(ui.Canvas, "After", Red, new Vector2(100, 100), 50);

        List<UiDrawCommand> commands = ui.Ui.BuildDrawList(FullHd).Commands;

        Assert.Equal(new UiClipCommand(new Rect(860, 440, 200, 200)), commands[0]);
        Assert.IsType<UiQuadCommand>(commands[1]);
        Assert.Equal(new UiClipCommand(null), commands[2]);
        Assert.Same(content.GameObject, ui.Ui.Raycast(new Vector2(960, 540), FullHd));
        Assert.Null(ui.Ui.Raycast(new Vector2(700, 540), FullHd));
    }

    [Fact]
    public void AFailingCustomGraphicIsLoggedAndTheRestStillDraws()
    {
        var ui = Fixture();
        UiFactory.Element(ui.Canvas, "Broken").GameObject.AddComponent<ThrowingGraphic>();
        Square(ui.Canvas, "Fine", Rgba.White, new Vector2(960, 540));
        Log.Quiet = true;
        try
        {
            Assert.Single(ui.Ui.BuildDrawList(FullHd).Commands);
            Assert.NotEmpty(Log.Errors);
        }
        finally
        {
            // The flag is static, so it is put back even when an assertion fails; otherwise it
            // would stay set for later tests.
            Log.Quiet = false;
        }
    }

    private sealed class ThrowingGraphic : Graphic
    {
        protected internal override void BuildDrawCommands(UiDrawContext context) => throw new InvalidOperationException("broken");
    }

    [Fact]
    public void TheWindowsListKeepsSteadyCommandsAndUpdatesChangedOnesWhileSnapshotsStayAsTheyWere()
    {
        var ui = Fixture();
        Image panel = Square(ui.Canvas, "Panel", Red, new Vector2(960, 540));
        Text label = UiFactory.Label(panel, "Speed", "10 km/h");
        var window = new UiDrawList(FullHd);
        ui.Ui.BuildDrawList(window, FullHd, reuse: true);
        // Copies the references, not the commands. If the next build made new commands, these
        // would still hold the red quad and the old text, and the comparison below would fail.
        UiDrawCommand[] first = window.Commands.ToArray();
        // Built without reuse, this list has commands of its own, which the next update of the
        // window's list must leave alone.
        UiDrawList snapshot = ui.Ui.BuildDrawList(FullHd);

        label.Content = "11 km/h";
        panel.Color = Green;
        ui.Ui.BuildDrawList(window, FullHd, reuse: true);

        // The same instances, now showing the change: nothing new was made for the frame.
        Assert.Equal(first, window.Commands);
        Assert.Equal(Green, Assert.IsType<UiQuadCommand>(window.Commands[0]).Color);
        Assert.Equal("11 km/h", Assert.IsType<UiTextCommand>(window.Commands[1]).Text);
        Assert.Equal(Red, Assert.IsType<UiQuadCommand>(snapshot.Commands[0]).Color);
        Assert.Equal("10 km/h", Assert.IsType<UiTextCommand>(snapshot.Commands[1]).Text);

        // Reuse must also shorten the list, or the hidden label's old command would still be
        // drawn.
        label.GameObject.SetActive(false);
        ui.Ui.BuildDrawList(window, FullHd, reuse: true);
        Assert.IsType<UiQuadCommand>(Assert.Single(window.Commands));
    }
}

public class PanelMotionTests
{
    /// <summary>
    /// With the time scale at 0 the motion can only advance on unscaled time. One frame of 0.05 s
    /// must leave the fade partway, and ten more, another 0.5 s, must finish it. Hiding has to keep
    /// the panel active while it fades, since an inactive panel would vanish at once.
    /// </summary>
    [Fact]
    public void PanelFadesAndScalesInOnRealTimeWhilePausedAndFadesOutBeforeHiding()
    {
        var ui = new UiFixture();
        Image panel = UiFactory.Panel(ui.Canvas, "PausePanel", new System.Numerics.Vector2(800, 600));
        panel.GameObject.SetActive(false);
        PanelMotion motion = panel.GameObject.AddComponent<PanelMotion>();
        Time.TimeScale = 0f;

        motion.Show();
        // The test adds no group itself, so one must be on the panel by the time Show returns.
        CanvasGroup group = panel.GetComponent<CanvasGroup>()!;
        ui.Engine.Frame(0.05f);
        float early = group.Alpha;
        ui.Engine.RunFrames(10, 0.05f);

        Assert.InRange(early, 0.01f, 0.9f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1f, panel.Transform.LocalScale.X);

        motion.Hide();
        ui.Engine.Frame(0.05f);
        Assert.True(panel.GameObject.ActiveSelf);
        ui.Engine.RunFrames(10, 0.05f);
        Assert.False(panel.GameObject.ActiveSelf);
    }
}

public class TextMeshTests
{
    /// <summary>
    /// "START" at size 20 is 5 × 10 = 50 wide and 20 high; centred on the anchor, its span starts
    /// at (-25, -10). Deactivating the object must take the text off the list.
    /// </summary>
    [Fact]
    public void EnabledWorldTextsAreListedForTheRendererAndLayOutAboutTheirAnchor()
    {
        var ui = new UiFixture();
        var go = new GameObject("CheckpointLabel");
        TextMesh label = go.AddComponent<TextMesh>();
        label.Content = "START";
        label.FontSize = 20;

        Assert.Contains(label, ui.Ui.TextMeshes);
        TextLayoutResult layout = label.LayoutAroundAnchor(new FixedMeasurer());
        Assert.Equal((-25f, -10f), (layout.Spans[0].X, layout.Spans[0].Y));

        go.SetActive(false);
        Assert.DoesNotContain(label, ui.Ui.TextMeshes);
    }
}
