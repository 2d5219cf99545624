namespace Skidvane.Automation;

/// <summary>Collected frame times in milliseconds, with nearest-rank percentiles.</summary>
public sealed class FrameStatistics
{
    private readonly List<double> _samples;
    private double[]? _sorted;

    /// <param name="capacity">Samples the statistics hold before they grow: room made up front adds without allocating.</param>
    public FrameStatistics(int capacity = 0) => _samples = new List<double>(capacity);

    public int Count => _samples.Count;

    public void Add(double milliseconds)
    {
        _samples.Add(milliseconds);
        _sorted = null;
    }

    public double Mean => _samples.Count == 0 ? 0 : _samples.Average();

    /// <summary>The smallest sample that at least <paramref name="percent"/> % of the samples do not exceed; 0 when empty.</summary>
    public double Percentile(double percent)
    {
        if (percent is < 0 or > 100) throw new ArgumentOutOfRangeException(nameof(percent), percent, "A percentile lies between 0 and 100.");
        if (_samples.Count == 0) return 0;
        _sorted ??= _samples.Order().ToArray();
        int rank = (int)Math.Ceiling(percent / 100.0 * _sorted.Length);
        return _sorted[Math.Clamp(rank - 1, 0, _sorted.Length - 1)];
    }
}
