/*
 * Shows one promoted game as a picture button and opens its link on a click. Each time it is
 * enabled, LateEnable looks at the manager's State: a ready list gives an entry at once, otherwise
 * the default advert stands in and Listen waits for OnIASInitialized, with a new download started
 * if none is running. OnDisable ends the listening.
 */
using System.Collections;
using Skidvane.Platform;

namespace Skidvane.Promo;

/// <summary>A picture button of the second promotion list: the default advert until the list is ready, then one entry.</summary>
public sealed class IASQX_Slot : Component
{
    public IASAds? currentAds;
    public bool RandomSlotID = true;
    public int ForceSlotID;
    public Button? selfButton;
    public Image? selfImage;

    private IASQX_Manager? _listening;

    protected override void Awake()
    {
        selfImage = GetComponent<Image>();
        selfButton = GameObject.AddComponent<Button>();
        selfButton.OnClick.AddListener(OnClickAds);
    }

    protected override void OnEnable() => StartCoroutine(LateEnable());

    protected override void OnDisable()
    {
        // The manager survives scene changes, so a subscription left in place would keep calling
        // this button after its scene is gone.
        if (_listening is not null) _listening.OnIASInitialized -= OnIASReady;
        _listening = null;
    }

    public IEnumerator LateEnable()
    {
        // One frame's wait lets a manager that wakes in the same frame register itself first.
        yield return null;
        if (IASQX_Manager.Instance is not { } manager)
        {
            Log.Error($"The promotion button '{Name}' has no promotion list manager in this run.");
            yield break;
        }
        switch (manager.State)
        {
            case StateEnum.Uninitialized:
                manager.Initialize();
                Listen(manager);
                SetDefaulAds();
                break;
            case StateEnum.Initializing:
                Listen(manager);
                SetDefaulAds();
                break;
            default:
                SetAds();
                break;
        }
    }

    public void OnIASReady() => SetAds();

    public void SetAds()
    {
        if (IASQX_Manager.Instance is not { } manager || manager.IasList.Items.Count == 0)
        {
            SetDefaulAds();
            return;
        }
        List<IASAds> items = manager.IasList.Items;
        // A forced index is pulled into range: with four entries, 7 becomes 3 and -1 becomes 0.
        // The empty list is turned away above, since Clamp throws when its maximum is -1.
        int index = RandomSlotID ? Rng.Range(0, items.Count) : Math.Clamp(ForceSlotID, 0, items.Count - 1);
        Show(items[index]);
    }

    public void SetDefaulAds() => Show(IASQX_Manager.Instance?.DefaultAds);

    public void OnClickAds()
    {
        IASQX_Manager? manager = IASQX_Manager.Instance;
        if (currentAds is not { LinkIos.Length: > 0 } ads)
        {
            manager?.ShowInfo("Error : IASQX_Manager not initialized");
            return;
        }
        manager?.ShowInfo("Link : " + ads.LinkIos);
        Application.OpenURL(ads.LinkIos);
    }

    // Listening starts again after a failed attempt too, so a later successful one still reaches this button.
    private void Listen(IASQX_Manager manager)
    {
        // A second subscription would run SetAds twice for one event.
        if (_listening == manager) return;
        if (_listening is not null) _listening.OnIASInitialized -= OnIASReady;
        manager.OnIASInitialized += OnIASReady;
        _listening = manager;
    }

    private void Show(IASAds? ads)
    {
        currentAds = ads;
        if (selfImage is null) return;
        selfImage.Picture = ads?.TextureImg;
        // Without a picture the image turns fully transparent instead of showing as a plain white
        // box.
        selfImage.Color = ads?.TextureImg is null ? Rgba.White.WithAlpha(0f) : Rgba.White;
    }
}
