using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Garage;

/// <summary>
/// A roller door: its panel slides up into the lintel while <see cref="Open"/> is set and back down when it is
/// cleared, easing at the ends.
/// </summary>
public sealed class GarageDoor : Component
{
    /// <summary>The moving panel; its closed pose is where the scene puts it.</summary>
    public Transform? Panel;

    /// <summary>How far the panel rises when open, in metres.</summary>
    public float OpenHeight = 3f;

    /// <summary>Seconds for a full open or close.</summary>
    public float TravelSeconds = 1.2f;

    public bool Open;

    private Vector3 _closedPosition;
    private float _openness;

    /// <summary>0 closed to 1 open.</summary>
    public float Openness => _openness;

    protected override void Awake()
    {
        if (Panel is not null) _closedPosition = Panel.LocalPosition;
    }

    protected override void Update()
    {
        float goal = Open ? 1f : 0f;
        if (_openness == goal || Panel is null) return;
        _openness = Mathf.MoveTowards(_openness, goal, Time.DeltaTime / MathF.Max(TravelSeconds, 0.01f));
        Panel.LocalPosition = _closedPosition + new Vector3(0f, OpenHeight * Mathf.SmoothStep(0f, 1f, _openness), 0f);
    }
}
