using Skidvane.Platform;

namespace Skidvane.Missions;

/// <summary>
/// The flash lamp of a radar: fired when a car passes fast, it brightens for 0.15 s, holds and fades back out.
/// The lamp is a glowing renderer whose opacity follows the brightness.
/// </summary>
public sealed class RadarFlash : Component
{
    /// <summary>The lamp whose brightness is driven.</summary>
    public MeshRenderer? white;
    public float maxBright = 15f;
    public bool enableFlash;
    public float timeFlash;
    public int sensFlash = 1;

    /// <summary>The brightness the lamp was last given, 0 to <see cref="maxBright"/>.</summary>
    public float Brightness { get; private set; }

    /// <summary>Fires the flash and plays the shutter sound on the lamp's object.</summary>
    public void Fire()
    {
        enableFlash = true;
        timeFlash = 0f;
        sensFlash = 1;
        GetComponent<AudioSource>()?.Play();
    }

    protected override void Start() => SetBrightness(0f);

    protected override void Update()
    {
        if (!enableFlash) return;
        timeFlash += Time.DeltaTime * 10f * sensFlash;
        if (timeFlash > 1.5f) sensFlash = -1;
        else if (timeFlash < 0f) enableFlash = false;
        SetBrightness(maxBright * Mathf.Clamp01(timeFlash));
    }

    private void SetBrightness(float brightness)
    {
        Brightness = brightness;
        if (white is null) return;
        float share = maxBright > 0f ? brightness / maxBright : 0f;
        white.Material.Color = white.Material.Color.WithAlpha(share);
        white.GameObject.SetActive(share > 0.001f);
    }
}
