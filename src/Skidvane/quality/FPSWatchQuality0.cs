using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;

namespace Skidvane.Quality;

/// <summary>
/// The silent frame-rate watcher: nine low one-second windows in a row drop the quality to 0 once, without a word:
/// the stored and the runtime quality, the high-quality-only objects and the frame-rate cap. A good window starts
/// the count again.
/// </summary>
public sealed class FPSWatchQuality0 : Component
{
    /// <summary>Consecutive low windows tolerated: the next one lowers the quality.</summary>
    public const int LowWindowsInARow = 8;

    public int countLowFps;
    public int alreadycheckLowFps;
    public int currentFPS;
    public float lastTime;

    /// <summary>The high-quality-only objects, refreshed when the quality drops.</summary>
    public Quality0Desactive[] AllQuality0Desactivate = [];

    protected override void Start()
    {
        countLowFps = 0;
        alreadycheckLowFps = 0;
        lastTime = Time.GameTime;
    }

    protected override void Update()
    {
        if (Config.QUALITY == 0 || alreadycheckLowFps != 0) return;
        if (FrameWindow.Step(ref lastTime, ref currentFPS) is not { } frames) return;
        if (frames > FrameWindow.LowFrames)
        {
            countLowFps = 0;
            return;
        }
        if (++countLowFps <= LowWindowsInARow) return;
        alreadycheckLowFps = 1;
        RefreshQuality0();
    }

    /// <summary>Quality 0 stored and applied to the marked objects and the frame-rate cap; the city's other settings follow at its next start.</summary>
    public void RefreshQuality0()
    {
        Settings.Set(SettingsKeys.Quality, 0);
        Config.QUALITY = 0;
        foreach (Quality0Desactive marked in AllQuality0Desactivate) marked.Refresh();
        GarageController.ResulationSet();
        Log.Info("The frame rate stayed low: the quality was lowered to Low.");
    }
}
