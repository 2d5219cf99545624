using System.Numerics;
using Skidvane.Phone;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The phone's opening animation: each time the phone is shown it rises from below the screen's edge and settles
/// with a slight overshoot; once it is up it tells the phone panel, which starts typing then. Runs on real time.
/// </summary>
public sealed class PhoneOpening : Component
{
    public const float RiseSeconds = 0.28f;
    public const float RiseDistance = 760f;

    public PhoneUI? Phone;

    private RectTransform _rect = null!;
    private Vector2 _rest;
    private float _elapsed;

    protected override void Awake()
    {
        _rect = GetComponent<RectTransform>()!;
        _rest = _rect.AnchoredPosition;
    }

    protected override void OnEnable()
    {
        _elapsed = 0f;
        _rect.AnchoredPosition = _rest - new Vector2(0f, RiseDistance);
    }

    protected override void Update()
    {
        if (_elapsed >= RiseSeconds) return;
        _elapsed = MathF.Min(RiseSeconds, _elapsed + Time.UnscaledDeltaTime);
        float t = _elapsed / RiseSeconds;
        // An ease-out with a little overshoot: the phone lands rather than stops.
        float eased = 1f + 2.2f * MathF.Pow(t - 1f, 3f) + 1.2f * MathF.Pow(t - 1f, 2f);
        _rect.AnchoredPosition = _rest - new Vector2(0f, RiseDistance * (1f - eased));
        if (_elapsed >= RiseSeconds)
        {
            _rect.AnchoredPosition = _rest;
            Phone?.EventAnimationStep1End();
        }
    }
}
