using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// Runs the game's behaviours on its object (and, with <see cref="getChildren"/>, on its children) only while its
/// renderer is seen by a camera, so props far from view cost nothing.
/// </summary>
public sealed class EnableOnVisible : Component
{
    public bool getChildren;
    public List<Component> AllScript = new();

    private MeshRenderer? _renderer;

    protected override void Awake()
    {
        IEnumerable<Component> candidates = getChildren ? GetComponentsInChildren<Component>(includeInactive: true) : GameObject.Components;
        AllScript = candidates.Where(IsGameBehaviour).ToList();
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer is not null) _renderer.VisibilityChanged += OnVisibilityChanged;
    }

    protected override void OnDestroy()
    {
        if (_renderer is not null) _renderer.VisibilityChanged -= OnVisibilityChanged;
    }

    /// <summary>The game's own scripts; engine parts such as renderers and colliders keep running.</summary>
    private bool IsGameBehaviour(Component c) => c != this && c.GetType().Assembly == typeof(EnableOnVisible).Assembly;

    private void OnVisibilityChanged(bool visible)
    {
        foreach (Component script in AllScript)
            if (!script.IsDestroyed) script.Enabled = visible;
    }
}
