/*
 * Checks the bridge to the Android helper on a machine that has none: its number conversions, its
 * fallback values and what it logs. A new engine is created for each test, and the constructor
 * gathers that engine's log lines in _lines, which the tests compare with the messages they
 * expect. Logging is switched on again each time because it is a static setting and one test turns
 * it off.
 */
using Skidvane.Platform;
using Skidvane.Services;
using Skidvane.Testing;

namespace Skidvane.Tests.Services;

public sealed class JarLoaderTests : IDisposable
{
    private readonly GameEngine _engine = ContentEngine.Create();
    private readonly List<string> _lines = [];

    public JarLoaderTests()
    {
        _engine.Log.LineWritten += (_, line) => _lines.Add(line);
        JarLoader.LoggingEnabled = true;
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Strength is scaled by 255, rounded and held within 1 to 255: 0.5 gives 127.5 and so 128,
    /// 0.002 gives 0.51 and so 1. Zero and negative strengths are lifted to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(2f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(-3f, 1)]
    [InlineData(0.002f, 1)]
    public void VibrationStrengthBecomesAnAmplitudeFromOneTo255(float strength, int amplitude) =>
        Assert.Equal(amplitude, JarLoader.VibrationAmplitude(strength));

    /// <summary>
    /// Rounding down would turn -0.5 into -1; truncation gives 0.
    /// </summary>
    [Theory]
    [InlineData(200.9f, 200L)]
    [InlineData(-0.5f, 0L)]
    public void VibrationTimeIsTruncatedTowardZero(float milliseconds, long duration) =>
        Assert.Equal(duration, JarLoader.VibrationDuration(milliseconds));

    [Fact]
    public void WithoutTheHelperEveryOperationTakesItsFallback()
    {
        Assert.Equal("", JarLoader.GetPackageList("com.tamsel."));
        Assert.Equal("Unknown", JarLoader.GetSelfPackageName());
        Assert.Equal(-1L, JarLoader.GetAppInstallTimestamp());
        Assert.Equal(-1L, JarLoader.GetMillisecondsSinceBoot());
        // The integer division comes first and drops any part of a mebibyte before the
        // multiplication: 1.5 MiB becomes 1000, not 1500.
        long memory = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024) * 1000;
        Assert.Equal(memory, JarLoader.GetTotalMemory());
        Assert.Equal(memory, JarLoader.GetMaxMemory());
        Assert.Equal(memory, JarLoader.GetAvailableMemory());
        Assert.True(JarLoader.GetFreeMemory() < memory);
        Assert.Equal("", JarLoader.GetLaunchIntentExtras());
        // These two return nothing, so passing means that they do not throw; the notification call
        // also leaves a log line, checked below.
        JarLoader.DoVibration(200, 0.5f);
        JarLoader.SendNotification(1, "channel", "title", "body", 60, "star", "icon", true);

        Assert.Contains("The Java class or ActivityContext wasn't ready when getting package list!", _lines);
        Assert.Contains("Output was null or empty!", _lines);
        Assert.Contains("Failed to get app install timestamp!", _lines);
        Assert.Contains("The Java class wasn't ready when calling SendNotification(..)!", _lines);
    }

    [Fact]
    public void TheBridgeIsInitialisedOnceAndASecondCallOnlyWritesItsEntryLine()
    {
        JarLoader.GetInstance();
        Assert.True(JarLoader.ScriptInitialised);
        Assert.Single(GameObject.FindObjectsOfType<JarLoader>());
        Assert.NotNull(GameObject.Find(JarLoader.ObjectName));
        // Drops the lines of the first call, so the comparison below sees only what the second one
        // writes.
        _lines.Clear();

        JarLoader.GetInstance();

        Assert.Equal(["Running GetInstance.."], _lines);
        Assert.Single(GameObject.FindObjectsOfType<JarLoader>());
    }

    [Fact]
    public void StoppingVibrationIsLoggedEvenWithTheBridgesLoggingOff()
    {
        JarLoader.LoggingEnabled = false;
        JarLoader.StopVibration();
        // Comparing the whole list also proves that nothing else was logged.
        Assert.Equal(["Stopping vibration.."], _lines);
    }
}
