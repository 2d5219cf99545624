using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Promo;

/// <summary>
/// A clickable picture showing one advert of one slot at one offset; a click opens the advertised game's store page.
/// It stays invisible until its advert's picture is ready and appears by itself when a picture pass completes.
/// </summary>
public sealed class IAS_HandlerCanvas : Component
{
    /// <summary>How many buttons <see cref="InstallOn"/> puts on a panel: slot 1 preloads offsets 0 to 3.</summary>
    public const int PanelButtons = 4;

    public int jsonFileId;
    public int adTypeId = 1;
    public int adOffset;
    public string activeUrl = "";
    public string activePackageName = "";
    public bool isTextureAssigned;
    public Button? selfButton;
    public Image? selfImage;

    /// <summary>
    /// Fills <paramref name="panel"/> with a row of four advert buttons for slot 1 of list 0, offsets 0 to 3, each a
    /// square as tall as the panel allows; returns the buttons in offset order.
    /// </summary>
    public static IReadOnlyList<IAS_HandlerCanvas> InstallOn(RectTransform panel, float gap = 32f)
    {
        Vector2 size = panel.Rect.Size;
        float side = MathF.Max(1f, MathF.Min(size.Y - 2f * gap, (size.X - gap * (PanelButtons + 1)) / PanelButtons));
        float rowWidth = PanelButtons * side + (PanelButtons - 1) * gap;
        var buttons = new List<IAS_HandlerCanvas>(PanelButtons);
        for (int offset = 0; offset < PanelButtons; offset++)
        {
            float x = -rowWidth / 2f + side / 2f + offset * (side + gap);
            buttons.Add(Install(panel, $"IASAdvert{offset}", new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(side, side), 0, 1, offset));
        }
        return buttons;
    }

    /// <summary>One advert button placed on <paramref name="parent"/>.</summary>
    public static IAS_HandlerCanvas Install(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, int jsonFileId, int slot, int offset)
    {
        var go = new GameObject(name, parent.Transform);
        go.SetActive(false);
        go.AddComponent<RectTransform>().Place(anchor, position, size);
        Image image = go.AddComponent<Image>();
        image.PreserveAspect = true;
        image.CornerRadius = 12f;
        IAS_HandlerCanvas handler = go.AddComponent(new IAS_HandlerCanvas { jsonFileId = jsonFileId, adTypeId = slot, adOffset = offset });
        go.SetActive(true);
        return handler;
    }

    protected override void Awake()
    {
        selfImage = GetComponent<Image>();
        if (selfImage is null) return;
        selfButton = GameObject.AddComponent<Button>();
        selfButton.OnClick.AddListener(OnClickAdvert);
        selfImage.Color = new Rgba(1f, 1f, 1f, 0f);
    }

    protected override void OnEnable()
    {
        IAS_Manager.OnIASImageDownloaded += OnIASReady;
        IAS_Manager.OnForceChangeWanted += OnIASForced;
        SetupAdvert();
    }

    protected override void OnDisable()
    {
        IAS_Manager.OnIASImageDownloaded -= OnIASReady;
        IAS_Manager.OnForceChangeWanted -= OnIASForced;
        isTextureAssigned = false;
    }

    public void OnIASReady() => SetupAdvert();

    public void OnIASForced()
    {
        isTextureAssigned = false;
        SetupAdvert();
    }

    public void SetupAdvert()
    {
        if (isTextureAssigned) return;
        if (!IAS_Manager.IsAdReady(jsonFileId, adTypeId, adOffset)) return;
        if (IAS_Manager.GetAdTexture(jsonFileId, adTypeId, adOffset) is not { } picture) return;
        activeUrl = IAS_Manager.GetAdURL(jsonFileId, adTypeId, adOffset);
        activePackageName = IAS_Manager.GetAdPackageName(jsonFileId, adTypeId, adOffset);
        if (selfImage is not null)
        {
            selfImage.Picture = picture;
            selfImage.Color = Rgba.White;
        }
        isTextureAssigned = true;
    }

    /// <summary>Opens the advert's link; the platform opens only http and https pages (store links become store pages).</summary>
    public void OnClickAdvert()
    {
        if (selfImage is null || activeUrl.Length == 0) return;
        Application.OpenURL(activeUrl);
    }
}
