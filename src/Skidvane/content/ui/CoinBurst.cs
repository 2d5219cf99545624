/*
 * Build fans coin icons out under one CanvasGroup and stores a launch velocity for each; Update
 * then moves the coins against a growing downward pull, fades the group and destroys the whole
 * object once Seconds has passed.
 */
using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The flying-coins effect of the result panel: coins burst out, rise and fade, then the effect removes itself.</summary>
public sealed class CoinBurst : Component
{
    public const float Seconds = 1f;
    public const int CoinCount = 8;

    private readonly List<(RectTransform Coin, Vector2 Velocity)> _coins = new();
    private CanvasGroup? _fade;
    private float _elapsed;

    public static Template Template { get; } = new("CoinBurst", Build);

    private static GameObject Build()
    {
        var go = new GameObject("CoinBurst");
        go.AddComponent<RectTransform>().Place(UiFactory.Center, Vector2.Zero, Vector2.Zero);
        CoinBurst burst = go.AddComponent<CoinBurst>();
        burst._fade = go.AddComponent<CanvasGroup>();
        burst._fade.BlocksRaycasts = false;
        for (int i = 0; i < CoinCount; i++)
        {
            // The fan is centred on straight up: (i − 3.5) × 16° spreads the coins from 34° to
            // 146°, while i % 3 cycles their speeds through 520, 560 and 600.
            float angle = (90f + (i - (CoinCount - 1) * 0.5f) * 16f) * Mathf.Deg2Rad;
            RectTransform coin = HudWidgets.CoinIcon(go.GetComponent<RectTransform>()!, "Coin", 44f);
            burst._coins.Add((coin, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (520f + 40f * (i % 3))));
        }
        return go;
    }

    protected override void Update()
    {
        // Unscaled time lets the effect play out even while the game's time scale is zero.
        float dt = Time.UnscaledDeltaTime;
        _elapsed += dt;
        foreach ((RectTransform coin, Vector2 velocity) in _coins)
            coin.AnchoredPosition += (velocity + new Vector2(0f, -700f * _elapsed)) * dt;
        if (_fade is not null) _fade.Alpha = 1f - Mathf.SmoothStep(0f, 1f, (_elapsed - 0.5f) / 0.5f);
        if (_elapsed >= Seconds) GameObject.Destroy(GameObject);
    }
}
