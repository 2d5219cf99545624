namespace Skidvane.Platform;

/// <summary>
/// Fades and scales a panel in each time it is shown, and out before <see cref="Hide"/> deactivates it. Runs on
/// real time, so panels shown while the game is paused still move.
/// </summary>
public sealed class PanelMotion : Component
{
    private CanvasGroup _group = null!;
    private float _elapsed;
    private bool _hiding;

    public float Duration { get; set; } = UiTheme.Current.PanelMotionSeconds;

    /// <summary>The scale a panel grows from (and shrinks back to when hidden).</summary>
    public float StartScale { get; set; } = 0.92f;

    public bool IsAnimating => _elapsed < Duration;

    /// <summary>Activates the panel; the fade-in starts from nothing.</summary>
    public void Show()
    {
        _hiding = false;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        else Restart();
    }

    /// <summary>Fades the panel out, then deactivates it.</summary>
    public void Hide()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            GameObject.SetActive(false);
            return;
        }
        if (_hiding) return;
        float shown = Progress();
        _hiding = true;
        _elapsed = Duration * (1f - shown);
    }

    protected internal override void Awake() => _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected internal override void OnEnable()
    {
        _hiding = false;
        Restart();
    }

    protected internal override void Update()
    {
        if (_elapsed >= Duration) return;
        _elapsed = MathF.Min(Duration, _elapsed + GameObject.Engine.Time.UnscaledDeltaTime);
        Apply();
        if (_hiding && _elapsed >= Duration)
        {
            _hiding = false;
            GameObject.SetActive(false);
            _group.Alpha = 1f;
            Transform.LocalScale = System.Numerics.Vector3.One;
        }
    }

    private void Restart()
    {
        _elapsed = 0f;
        Apply();
    }

    /// <summary>How much of the panel shows, from 0 to 1.</summary>
    private float Progress()
    {
        float t = Duration <= 0f ? 1f : Mathf.SmoothStep(0f, 1f, _elapsed / Duration);
        return _hiding ? 1f - t : t;
    }

    private void Apply()
    {
        float shown = Progress();
        _group.Alpha = shown;
        float scale = Mathf.LerpUnclamped(StartScale, 1f, shown);
        Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }
}
