using System.Numerics;

namespace Skidvane.Platform.Tests.Ui;

public class PointerRoutingTests
{
    [Fact]
    public void Click_reaches_only_the_topmost_of_two_overlapping_buttons()
    {
        var ui = new UiFixture();
        var (_, below) = ui.Button(ui.Canvas, "Below", new Vector2(960, 540));
        var (_, above) = ui.Button(ui.Canvas, "Above", new Vector2(1000, 540));

        ui.Click(new Vector2(980, 540));

        Assert.Equal(1, above());
        Assert.Equal(0, below());
    }
}
