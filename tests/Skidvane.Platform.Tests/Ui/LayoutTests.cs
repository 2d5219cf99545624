/*
 * Checks the arithmetic that turns anchors, pivots, offsets and sizes into rectangles, starting
 * with the scale factor of the canvas itself. The tests build a UiFixture, place elements through
 * UiFactory and RectTransform, and compare the outcome with numbers worked out by hand. Two
 * coordinate systems meet here: canvas units run upwards from the lower-left corner at a reference
 * size of 1920×1080, while screen rectangles are window pixels measured down from the top-left
 * corner.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// MatchWidthOrHeight is expected to give the geometric mean of the two ratios to the reference
    /// size, and Fit the smaller one: for 1024×768 these are 0.5333 and 0.7111, so Fit gives
    /// 0.5333.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, CanvasScaleMode.MatchWidthOrHeight, 1f)]
    [InlineData(1280, 720, CanvasScaleMode.MatchWidthOrHeight, 0.666667f)]
    [InlineData(2560, 1080, CanvasScaleMode.MatchWidthOrHeight, 1.154701f)] // sqrt(4/3 · 1)
    [InlineData(1080, 1920, CanvasScaleMode.MatchWidthOrHeight, 1f)] // sqrt(9/16 · 16/9)
    [InlineData(2560, 1080, CanvasScaleMode.Fit, 1f)]
    [InlineData(1024, 768, CanvasScaleMode.Fit, 0.533333f)]
    [InlineData(1024, 768, CanvasScaleMode.ConstantPixelSize, 1f)]
    public void CanvasScaleFactor(float width, float height, CanvasScaleMode mode, float expected)
    {
        var ui = new UiFixture();
        ui.Canvas.ScaleMode = mode;
        ui.Canvas.WindowSize = new Vector2(width, height);
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(width / expected, ui.Canvas.Size.X, 1);
    }

    /// <summary>
    /// Expected values are window pixels, that is, canvas units times the scale factor: at
    /// 2560×1080 the 24-unit inset becomes 24 × 1.1547 = 27.713. The bottom bar at full size has
    /// its top at 1080 − 40 − 100 = 940.
    /// </summary>
    public static TheoryData<string, float, float, Rect> ScreenRects => new()
    {
        // top-left counter: anchor and pivot at the top-left corner, 24 units in from both edges
        { "counter", 1920, 1080, new Rect(24, 24, 300, 60) },
        { "counter", 1280, 720, new Rect(16, 16, 200, 40) },
        { "counter", 2560, 1080, new Rect(27.713f, 27.713f, 346.41f, 69.282f) },
        // stretched over the parent with a 24-unit margin
        { "stretched", 1920, 1080, new Rect(24, 24, 1872, 1032) },
        { "stretched", 1280, 720, new Rect(16, 16, 1248, 688) },
        // bottom-centre bar, pivot on its lower edge, 40 units up
        { "bottom", 1920, 1080, new Rect(760, 940, 400, 100) },
        { "bottom", 1280, 720, new Rect(506.667f, 626.667f, 266.667f, 66.667f) },
        // a strip across the top whose height is fixed
        { "strip", 1920, 1080, new Rect(0, 0, 1920, 120) },
        { "strip", 2560, 1080, new Rect(0, 0, 2560, 138.564f) },
    };

    [Theory]
    [MemberData(nameof(ScreenRects))]
    public void ScreenRectFromAnchorsAndPivot(string layout, float width, float height, Rect expected)
    {
        var ui = new UiFixture(new Vector2(width, height));
        RectTransform rt = UiFactory.Element(ui.Canvas, layout);
        switch (layout)
        {
            // Place uses its first argument for both anchor and pivot, so the offset runs from
            // corner to corner; moving down is negative because canvas Y points up.
            case "counter": rt.Place(new Vector2(0, 1), new Vector2(24, -24), new Vector2(300, 60)); break;
            case "stretched": rt.Stretch(24, 24, 24, 24); break;
            case "bottom":
                rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
                rt.Pivot = new Vector2(0.5f, 0f);
                rt.AnchoredPosition = new Vector2(0, 40);
                rt.SizeDelta = new Vector2(400, 100);
                break;
            default:
                rt.AnchorMin = new Vector2(0, 1);
                rt.AnchorMax = new Vector2(1, 1);
                rt.Pivot = new Vector2(0.5f, 1f);
                // With the anchors spread over the full width, SizeDelta.X is added to the
                // parent's width, so 0 keeps the strip as wide as the canvas, while Y is its plain
                // height.
                rt.SizeDelta = new Vector2(0, 120);
                break;
        }
        ui.Engine.Frame(1f / 60f);

        AssertRect(expected, rt.GetScreenRect());
    }

    [Fact]
    public void ChildLaysOutInsideItsParentAndFollowsItsPosition()
    {
        var ui = new UiFixture();
        RectTransform panel = UiFactory.Element(ui.Canvas, "Panel").Place(new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(800, 400));
        RectTransform child = UiFactory.Element(panel, "Child").Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(200, 50));

        // The panel spans canvas x 660..1460, y 340..740; the child hangs from its lower-right corner.
        AssertRect(new Rect(1250, 350, 200, 50), child.GetCanvasRect());
        // The same rectangle with Y flipped: its canvas bottom is 340 + 10 = 350, so its screen
        // top is 1080 − 350 − 50 = 680.
        AssertRect(new Rect(1250, 680, 200, 50), child.GetScreenRect());
    }

    [Fact]
    public void RotationAndScaleApplyAboutThePivot()
    {
        var ui = new UiFixture();
        RectTransform map = UiFactory.Element(ui.Canvas, "Map").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 100));
        map.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        AssertRect(new Rect(910, 340, 100, 400), map.GetScreenRect());

        // The rotation is undone first so that the halved scale is measured alone: 200×50 about
        // the same centre (960, 540).
        map.Transform.LocalEulerAngles = Vector3.Zero;
        map.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        AssertRect(new Rect(860, 515, 200, 50), map.GetScreenRect());
    }

    [Fact]
    public void ScreenPointConvertsToTheRectanglesOwnSpace()
    {
        var ui = new UiFixture(new Vector2(960, 540));
        RectTransform pad = UiFactory.Element(ui.Canvas, "Pad").Place(Vector2.Zero, new Vector2(200, 200), new Vector2(400, 400));
        // Pivot at the lower-left corner: canvas (200, 200) = window (100, 440) is the origin of the pad's space.
        Assert.Equal(Vector2.Zero, pad.ScreenToLocal(new Vector2(100, 440)));
        // At half size, window (200, 340) is canvas (400, 400); less the pad's origin (200, 200)
        // that leaves (200, 200).
        Assert.Equal(new Vector2(200, 200), pad.ScreenToLocal(new Vector2(200, 340)));
        Assert.True(pad.ContainsScreenPoint(new Vector2(150, 400)));
        Assert.False(pad.ContainsScreenPoint(new Vector2(90, 400)));
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
