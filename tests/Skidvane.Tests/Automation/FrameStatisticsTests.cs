/*
 * Pins the percentile rule of FrameStatistics: samples may arrive unsorted, and the answer is one
 * of them, never a value in between.
 */
using Skidvane.Automation;

namespace Skidvane.Tests.Automation;

public class FrameStatisticsTests
{
    [Theory]
    [InlineData(new double[0], 50, 0)]
    [InlineData(new double[] { 7 }, 99, 7)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 50, 2)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 51, 3)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 100, 4)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 0, 1)]
    public void PercentilesUseTheNearestRank(double[] samples, double percent, double expected)
    {
        // For four samples, 51 percent is rank 2.04, rounded up to the third smallest, 3.
        var stats = new FrameStatistics();
        foreach (double s in samples) stats.Add(s);

        Assert.Equal(expected, stats.Percentile(percent));
    }

    [Fact]
    public void OneSlowFrameInAHundredIsTheNinetyNinthPercentileOnlyPastIt()
    {
        var stats = new FrameStatistics();
        for (int i = 0; i < 99; i++) stats.Add(16);
        stats.Add(80);

        // Of 100 samples, rank 99 is still 16; 99.5 rounds up to rank 100, the slow frame.
        Assert.Equal(16, stats.Percentile(99));
        Assert.Equal(80, stats.Percentile(99.5));
        stats.Add(90);
        Assert.Equal(90, stats.Percentile(100));
    }
}
