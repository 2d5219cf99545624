using Skidvane.Platform;

namespace Skidvane.Chase;

/// <summary>
/// The police car's roof lights: the red and the blue lamp flash in turn, each with a glow round it, for as long as
/// the car is out. Each lamp has a material of its own, so that lighting it touches no other car.
/// </summary>
public sealed class PoliceLightBar : Component
{
    /// <summary>Each colour stays lit this long before the other takes over.</summary>
    public const float FlashSeconds = 0.22f;

    public Material? RedLamp;
    public Material? BlueLamp;
    public GameObject? RedGlow;
    public GameObject? BlueGlow;

    public Rgba RedLit = Rgba.FromHex("#FF2A1E");
    public Rgba RedDark = Rgba.FromHex("#4A0F0C");
    public Rgba BlueLit = Rgba.FromHex("#2E6BFF");
    public Rgba BlueDark = Rgba.FromHex("#0E1C4A");

    /// <summary>Whether the red lamp is the lit one at this moment.</summary>
    public bool RedOn { get; private set; }

    protected override void OnEnable() => Light(true);

    protected override void Update() => Light(Mathf.Repeat(Time.GameTime, 2f * FlashSeconds) < FlashSeconds);

    private void Light(bool red)
    {
        RedOn = red;
        if (RedLamp is not null) RedLamp.Color = red ? RedLit : RedDark;
        if (BlueLamp is not null) BlueLamp.Color = red ? BlueDark : BlueLit;
        RedGlow?.SetActive(red);
        BlueGlow?.SetActive(!red);
    }
}
