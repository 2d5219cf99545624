using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Options;

/// <summary>
/// Shows or hides the on-screen driving controls as the player's touch-controls option says. Automatic keeps them
/// invisible until the mouse is pressed in a bottom corner, where they sit, and shows them from then on in this
/// city; invisible, they still take that first press, so it already drives. Off hides them and lets presses through.
/// </summary>
public sealed class TouchControlsVisibility : Component
{
    /// <summary>The share of the window's width and height from a bottom corner that counts as the controls' place.</summary>
    private const float CornerWidth = 0.3f, CornerHeight = 0.45f;

    private readonly List<CanvasGroup> _groups = new();
    private bool _used;

    /// <summary>The controls' objects: the pedals and the steering groups of every mode.</summary>
    public IReadOnlyList<GameObject> Controls
    {
        set
        {
            _groups.Clear();
            foreach (GameObject control in value) _groups.Add(control.GetComponent<CanvasGroup>() ?? control.AddComponent<CanvasGroup>());
        }
    }

    /// <summary>Whether the controls can be seen this frame.</summary>
    public bool Shown { get; private set; } = true;

    /// <summary>Whether the controls take presses this frame.</summary>
    public bool Usable { get; private set; } = true;

    protected override void Update()
    {
        TouchControlsMode mode = PlayerOptionsService.Current.Options.TouchControls;
        if (mode == TouchControlsMode.Automatic && !_used && Input.GetMouseButtonDown(0) && InACorner(Input.MousePosition, Input.WindowSize)) _used = true;
        Apply(shown: mode == TouchControlsMode.On || (mode == TouchControlsMode.Automatic && _used), usable: mode != TouchControlsMode.Off);
    }

    private void Apply(bool shown, bool usable)
    {
        if (shown == Shown && usable == Usable) return;
        Shown = shown;
        Usable = usable;
        foreach (CanvasGroup group in _groups)
        {
            group.Alpha = shown ? 1f : 0f;
            group.Interactable = usable;
            group.BlocksRaycasts = usable;
        }
    }

    private static bool InACorner(Vector2 pointer, Vector2 window) =>
        pointer.Y >= window.Y * (1f - CornerHeight) && (pointer.X <= window.X * CornerWidth || pointer.X >= window.X * (1f - CornerWidth));
}
