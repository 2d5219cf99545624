namespace Skidvane.Platform;

/// <summary>
/// A fade group over an object and everything under it: <see cref="Alpha"/> multiplies the colours of the subtree,
/// <see cref="Interactable"/> false makes its widgets ignore the player, and <see cref="BlocksRaycasts"/> false
/// lets touches pass through the subtree to whatever lies below.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Mathf.Clamp01(value) : _alpha;
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Starts afresh instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips everything under the object (its own graphics too) to the bounds of its rectangle on screen.</summary>
public sealed class RectMask : Component;
