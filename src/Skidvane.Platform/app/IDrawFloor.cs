namespace Skidvane.Platform;

/// <summary>
/// What presenting the last frame cost, part by part, in milliseconds of wall time: the merged static city, the other
/// renderers, the screen UI and world texts, waiting for the picture to reach the window (where a software
/// rasteriser does most of its work), and the rest (occlusion, sky, blob shadows, visibility).
/// </summary>
public readonly record struct PresentParts(double StaticMs, double DynamicMs, double HudMs, double SwapMs, double OtherMs);

/// <summary>
/// A backend that can say what its frames cost and draw again, without the engine, exactly what it drew: the
/// benchmark's floor. The replay uses the same meshes, shader and camera poses and nothing else, so a frame of
/// the game compared with it shows what the work around the draw calls costs.
/// </summary>
public interface IDrawFloor
{
    PresentParts LastParts { get; }

    /// <summary>Makes room for the draw lists of up to <paramref name="frames"/> frames, so that recording allocates nothing.</summary>
    void PrepareRecording(int frames);

    /// <summary>Keeps the draw list of the next presented frame, if there is room left.</summary>
    void RecordNextFrame();

    /// <summary>Frames whose draw lists are kept.</summary>
    int RecordedFrames { get; }

    /// <summary>Draws the last kept list once more, bare, and presents it; returns its milliseconds (0 when none is kept).</summary>
    double ReplayLast();

    /// <summary>Draws every kept list once more in a bare loop, each presented; returns the milliseconds of each frame.</summary>
    double[] ReplayRecorded();
}
