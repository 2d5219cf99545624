using System.Globalization;
using Skidvane.Core;

namespace Skidvane.Automation;

/// <summary>
/// The benchmark's comparison of the quality levels: after the lap, the same start of the route is driven once at
/// Low, Medium and High for the same stretch of game time, uncapped, and each level's frame times are kept apart.
/// </summary>
public sealed class QualityPasses
{
    /// <summary>Game seconds each level drives from the route's start.</summary>
    public const double PassSeconds = 12;

    private readonly FrameStatistics[] _frames = [.. QualityLevel.All.Select(_ => new FrameStatistics())];
    private int _level = -1;
    private double _passStart;

    public bool Done => _level >= QualityLevel.All.Count;

    /// <summary>The level now measured, or none before the first pass and after the last.</summary>
    public QualityLevel? Current => _level >= 0 && !Done ? QualityLevel.All[_level] : null;

    /// <summary>Counts a frame of the current pass; true when a new pass must begin (the car back at the start, this level applied).</summary>
    public bool Step(double gameTime, double frameMs)
    {
        if (Current is not null) _frames[_level].Add(frameMs);
        if (Current is not null && gameTime - _passStart < PassSeconds) return false;
        _level++;
        _passStart = gameTime;
        return !Done;
    }

    public void Report(TextWriter output)
    {
        foreach (QualityLevel level in QualityLevel.All)
        {
            FrameStatistics stats = _frames[level.Index];
            string name = level.Index switch { QualityLevel.Low => "Low", QualityLevel.Medium => "Medium", _ => "High" };
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  quality {name,-17} mean {stats.Mean,7:0.00}  p50 {stats.Percentile(50),7:0.00}  p95 {stats.Percentile(95),7:0.00}  max {stats.Percentile(100),7:0.00} ms  ({stats.Count} frames, uncapped)"));
        }
    }
}
