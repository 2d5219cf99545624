using Skidvane.Platform;

namespace Skidvane.Automation;

/// <summary>A play-test script: timed input steps, in the order they run.</summary>
public sealed record Script(string Source, IReadOnlyList<ScriptStep> Steps)
{
    public static Script Empty(string source) => new(source, Array.Empty<ScriptStep>());
}

/// <summary>One line of a script: what to do, and when, in unscaled seconds since start-up.</summary>
public sealed record ScriptStep(int Line, double Seconds, ScriptAction Action);

public abstract record ScriptAction;

public sealed record KeyDownAction(Key Key) : ScriptAction;

public sealed record KeyUpAction(Key Key) : ScriptAction;

/// <summary>Holds a key for a few frames, then lets go: a press has to span frames to be seen.</summary>
public sealed record TapAction(Key Key) : ScriptAction;

/// <summary>A left click at a point of the 1920×1080 reference screen.</summary>
public sealed record ClickAction(float X, float Y) : ScriptAction;

/// <summary>Presses the active button on the object of this name, through the UI rather than the pointer.</summary>
public sealed record PressAction(string ObjectName) : ScriptAction;

public sealed record TypeAction(string Text) : ScriptAction;

/// <summary>Puts the player car on the ground at (X, Z), facing Yaw degrees, moving forward at SpeedKmh.</summary>
public sealed record TeleportAction(float X, float Z, float Yaw, float SpeedKmh) : ScriptAction
{
    /// <summary>Metres from the island's centre along either axis: well past the open sea, where floats stay precise.</summary>
    public const float MaxDistance = 10000f;

    public const float MaxYaw = 360f;

    /// <summary>Faster than any car of the game; beyond it one physics step would carry the car through walls.</summary>
    public const float MaxSpeedKmh = 500f;

    /// <summary>Whether every value is a finite number in its range, as the script reader lets through.</summary>
    public bool IsWithinLimits =>
        Math.Abs(X) <= MaxDistance && Math.Abs(Z) <= MaxDistance && Math.Abs(Yaw) <= MaxYaw && SpeedKmh is >= 0f and <= MaxSpeedKmh;
}

public sealed record ScreenshotAction(string Path) : ScriptAction;

/// <summary>
/// Holds the script until the named scene runs (a load takes what the machine needs); the later steps keep their
/// spacing from this one.
/// </summary>
public sealed record WaitSceneAction(string Scene) : ScriptAction;

/// <summary>Holds the script until an active, interactable button with this object name shows, like a scene wait.</summary>
public sealed record WaitButtonAction(string ObjectName) : ScriptAction;

public sealed record QuitAction : ScriptAction;
