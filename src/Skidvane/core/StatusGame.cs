namespace Skidvane.Core;

/// <summary>
/// What the player is doing, held by <see cref="UIManager.Status"/>: the phone and the frame-rate watcher may
/// interrupt only during <see cref="Freeflight"/>.
/// </summary>
public enum StatusGame
{
    /// <summary>Free driving.</summary>
    Freeflight = 0,

    /// <summary>A mission, chase, pursuit or guidance is running.</summary>
    Mission = 1,

    /// <summary>The car is inside a mission zone and may accept the mission.</summary>
    PreLoading = 2,

    /// <summary>A mission is being prepared (ready panel and countdown).</summary>
    Loading = 3,

    /// <summary>A result panel is shown.</summary>
    Finish = 4,
}
