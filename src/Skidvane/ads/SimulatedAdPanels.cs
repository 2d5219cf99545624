/*
 * Lays out the object trees for a full-screen advert and a banner, both hidden at first, and
 * stores the pieces that change later in fields of the component that owns each tree. From then on
 * those components poll the network in their updates: the screen component fills in texts, picks a
 * picture and moves the countdown, while the banner component moves and scales a finished picture.
 * No advert state is kept here, so wording that depends on the advert belongs in the screen
 * component and the fixed layout belongs here.
 */
using System.Numerics;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Ads;

/// <summary>
/// Builds what the simulated ads network shows: the full-screen advert over everything (sorting order 100) and the
/// banner just under the toasts (sorting order 85). Both carry a plain "SIMULATED ADVERT" mark, so no one takes
/// them for a real advert.
/// </summary>
public static class SimulatedAdPanels
{
    public const int ScreenSortingOrder = 100;
    public const int BannerSortingOrder = 85;
    public const string Mark = "SIMULATED ADVERT";

    /// <summary>
    /// Anchors as fractions of the parent, with y running upwards: an offset from a top anchor
    /// needs a negative y to move down into the parent.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), TopCentre = new(0.5f, 1f), BottomCentre = new(0.5f, 0f);
    private static readonly Rgba Backdrop = Rgba.FromHex("#101418", 0.97f);
    private static readonly Rgba Cream = Rgba.FromHex("#E7DCC5");
    private static readonly Rgba Ink = Rgba.FromHex("#101418");
    private static readonly Rgba Slate = Rgba.FromHex("#6E7C8C");
    private static readonly Rgba Rubber = Rgba.FromHex("#2A2E33");

    /// <summary>The full-screen advert and the banner under <paramref name="parent"/>, both drawing what <paramref name="network"/> shows.</summary>
    public static void Build(Transform parent, SimulatedAdsNetwork network)
    {
        // The component sits on a holder and its canvas hangs below it. Hiding the canvas
        // therefore leaves the holder active, and the component's updates can still notice the
        // next advert.
        var screenHolder = new GameObject("SimulatedAdScreen", parent);
        SimulatedAdScreen screen = screenHolder.AddComponent<SimulatedAdScreen>();
        screen.Network = network;
        BuildScreen(screen);

        var bannerHolder = new GameObject("SimulatedBanner", parent);
        SimulatedBannerView banner = bannerHolder.AddComponent<SimulatedBannerView>();
        banner.Network = network;
        BuildBanner(banner);
    }

    private static void BuildScreen(SimulatedAdScreen screen)
    {
        Canvas canvas = UiFactory.Canvas("SimulatedAdCanvas", ScreenSortingOrder, screen);
        // The screen shows and hides the canvas through this reference and skips a null one
        // silently, so without it an advert would still stop time and sound but nothing would
        // appear.
        screen.Frame = canvas.GameObject;
        // The backdrop takes every touch, so nothing behind the advert can be pressed.
        UiFactory.Box(canvas, "Backdrop", Backdrop);

        Image strip = UiFactory.Box(canvas, "MarkStrip", GameTheme.Orange);
        strip.RectTransform!.Place(TopCentre, Vector2.Zero, new Vector2(4000f, 88f));
        HudWidgets.Line(strip, "Mark", Mark, GameTheme.ButtonTextSize, new Vector2(0.5f, 0.5f), new Vector2(-680f, 0f), new Vector2(520f, 60f), TextAlignment.MiddleLeft, Ink);
        HudWidgets.Line(strip, "MarkNote", "Stands in for a real advert: no ads network is contacted.", GameTheme.BodySize, new Vector2(0.5f, 0.5f),
            new Vector2(510f, 0f), new Vector2(860f, 60f), TextAlignment.MiddleRight, Ink, FontFace.Regular);

        Button close = UiFactory.Button(canvas, SimulatedAdScreen.CloseButtonName, "CLOSE", screen.OnClickClose, new Vector2(420f, 104f));
        // The strip above is 88 units high, so an offset of 128 leaves 40 units between it and the
        // button.
        close.RectTransform!.Place(TopRight, new Vector2(-48f, -128f), new Vector2(420f, 104f));
        // Kept because the caption changes while a rewarded advert runs: "CLOSE  (NO REWARD)"
        // until the reward is earned, then "CLOSE". The button's width has to suit the longer one.
        screen.CloseLabel = close.GetComponentInChildren<Text>();

        Image card = UiFactory.Panel(canvas, "AdCard", new Vector2(1280f, 560f));
        card.RectTransform!.AnchoredPosition = new Vector2(0f, -20f);
        // Both pictures share one spot on the card. The screen activates the can for an advert
        // that grants a reward and the tyre otherwise, so they don't overlap once an advert is
        // presented.
        screen.TyreArt = Tyre(card, new Vector2(-400f, 0f), 340f);
        screen.CanArt = Can(card, new Vector2(-400f, 0f), 340f);
        // The card's texts start empty and are filled when an advert is presented. Their column
        // starts at 560 and is 680 wide, ending at 1240 inside the 1280 card.
        screen.Kind = HudWidgets.Line(card, "Kind", "", GameTheme.BodySize, TopLeft, new Vector2(560f, -72f), new Vector2(680f, 40f), TextAlignment.MiddleLeft, GameTheme.Grey);
        screen.Title = HudWidgets.Line(card, "Title", "", GameTheme.TitleSize, TopLeft, new Vector2(560f, -124f), new Vector2(680f, 100f), TextAlignment.MiddleLeft, GameTheme.Orange);
        screen.Tagline = HudWidgets.Line(card, "Tagline", "", GameTheme.ButtonTextSize, TopLeft, new Vector2(560f, -240f), new Vector2(680f, 100f),
            TextAlignment.UpperLeft, face: FontFace.Regular);
        Image cta = UiFactory.Box(card, "CallToAction", GameTheme.Orange, GameTheme.CornerRadius);
        // Part of the picture, with no click handler: pressing it does not close the advert or
        // open anything.
        cta.RaycastTarget = false;
        cta.RectTransform!.Place(TopLeft, new Vector2(560f, -356f), new Vector2(320f, 80f));
        screen.CallToAction = UiFactory.Label(cta, "Label", "", GameTheme.ButtonTextSize, FontFace.Bold, TextAlignment.MiddleCenter, Ink);
        screen.Unit = HudWidgets.Line(card, "Unit", "", GameTheme.BodySize, TopLeft, new Vector2(560f, -470f), new Vector2(680f, 40f), TextAlignment.MiddleLeft, GameTheme.Grey,
            FontFace.Regular);

        screen.Countdown = HudWidgets.Line(canvas, "Countdown", "", GameTheme.CounterSize, BottomCentre, new Vector2(0f, 150f), new Vector2(1000f, 70f));
        // Filled from the share of the reward time that has passed: with 2 of 5 seconds left the
        // value is 1 - 2/5 = 0.6. The screen hides both bar and countdown for an interstitial.
        screen.Progress = UiFactory.Slider(canvas, "Progress", size: new Vector2(1000f, 28f));
        screen.Progress.RectTransform!.Place(BottomCentre, new Vector2(0f, 100f), new Vector2(1000f, 28f));
        // Has to start hidden: the screen component acts on a change of advert, and "none" at the
        // start is no change, so it would not hide a canvas left active here.
        canvas.GameObject.SetActive(false);
    }

    private static void BuildBanner(SimulatedBannerView view)
    {
        Canvas canvas = UiFactory.Canvas("SimulatedBannerCanvas", BannerSortingOrder, view);
        // One canvas unit must equal one window pixel, because the view already multiplies by the
        // density. At density 2 a banner at (10, 20) goes to (20, -40) and its 300 × 250 units
        // cover 600 × 500 pixels; a canvas that scaled as well would misplace it.
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        view.Frame = canvas.GameObject;

        // Laid out in the banner's own 300 × 250 units; the view scales it to pixels and places its top-left corner.
        Image banner = UiFactory.Box(canvas, "Banner", Cream, 6f);
        banner.OutlineColor = GameTheme.Orange;
        banner.OutlineWidth = 3f;
        banner.RectTransform!.Place(TopLeft, Vector2.Zero, new Vector2(AdSize.MediumRectangle.Width, AdSize.MediumRectangle.Height));
        // The view moves and scales this transform alone; the rest of the banner follows because
        // it is parented below it. New parts must go under it too, not directly under the canvas.
        view.Banner = banner.RectTransform;

        Image tag = UiFactory.Box(banner, "MarkTag", Ink, 4f);
        tag.RectTransform!.Place(TopLeft, new Vector2(8f, -8f), new Vector2(150f, 22f));
        UiFactory.Label(tag, "Mark", Mark, 12f, FontFace.Bold, TextAlignment.MiddleCenter, GameTheme.Orange);
        HudWidgets.Line(banner, "Format", "300 × 250", 11f, TopRight, new Vector2(-10f, -8f), new Vector2(120f, 22f), TextAlignment.MiddleRight, Slate, FontFace.Regular);

        Tyre(banner, new Vector2(-78f, 14f), 104f);
        HudWidgets.Line(banner, "Title", "HARBOUR", 26f, new Vector2(0.5f, 0.5f), new Vector2(62f, 40f), new Vector2(150f, 34f), TextAlignment.MiddleLeft, Ink);
        HudWidgets.Line(banner, "Title2", "TYRES", 26f, new Vector2(0.5f, 0.5f), new Vector2(62f, 10f), new Vector2(150f, 34f), TextAlignment.MiddleLeft, GameTheme.Orange);
        HudWidgets.Line(banner, "Tagline", "Grip for every corner.", 13f, new Vector2(0.5f, 0.5f), new Vector2(62f, -20f), new Vector2(150f, 24f), TextAlignment.MiddleLeft,
            Slate, FontFace.Regular);

        Image cta = UiFactory.Box(banner, "ShopNow", GameTheme.Orange, 8f);
        cta.RectTransform!.Place(BottomCentre, new Vector2(0f, 14f), new Vector2(200f, 40f));
        UiFactory.Label(cta, "Label", "SHOP NOW", 16f, FontFace.Bold, TextAlignment.MiddleCenter, Ink);
        canvas.GameObject.SetActive(false);
    }

    /// <summary>The advertised tyre: a dark ring, a grey rim and an orange hub.</summary>
    private static GameObject Tyre(Component parent, Vector2 centre, float size)
    {
        // A corner radius of half the side turns each square into a circle. Sizes are all shares
        // of the given one, so the same drawing serves the card and the banner: at 340 the rim is
        // 204 across and the hub 68.
        Image tyre = UiFactory.Box(parent, "Tyre", Rubber, size * 0.5f);
        tyre.RectTransform!.Place(new Vector2(0.5f, 0.5f), centre, new Vector2(size, size));
        Image rim = UiFactory.Box(tyre, "Rim", Slate, size * 0.3f);
        rim.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.6f, size * 0.6f));
        Image hub = UiFactory.Box(rim, "Hub", GameTheme.Orange, size * 0.1f);
        hub.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.2f, size * 0.2f));
        foreach (Image part in new[] { tyre, rim, hub }) part.RaycastTarget = false;
        // Rim and hub are nested inside the tyre, so switching this one object hides the whole
        // picture.
        return tyre.GameObject;
    }

    /// <summary>The advertised drink: an orange can with a cream label band and a grey lid.</summary>
    private static GameObject Can(Component parent, Vector2 centre, float size)
    {
        // A holder without an image of its own, since body and lid are siblings: returning it lets
        // the screen switch them together. At size 340 it is 190.4 wide and 340 high.
        RectTransform holder = UiFactory.Element(parent, "Can").Place(new Vector2(0.5f, 0.5f), centre, new Vector2(size * 0.56f, size));
        Image body = UiFactory.Box(holder, "Body", GameTheme.Orange, size * 0.08f);
        body.RectTransform!.Stretch(0f, 0f, 0f, size * 0.06f);
        Image lid = UiFactory.Box(holder, "Lid", Slate, size * 0.03f);
        // Narrower than the body, 0.46 against 0.56 of the size, which gives the can its
        // shoulders.
        lid.RectTransform!.Place(TopCentre, Vector2.Zero, new Vector2(size * 0.46f, size * 0.09f));
        Image band = UiFactory.Box(body, "Band", Cream, 0f);
        band.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -size * 0.02f), new Vector2(size * 0.56f, size * 0.3f));
        UiFactory.Label(band, "Name", "NF", size * 0.16f, FontFace.Bold, TextAlignment.MiddleCenter, Ink);
        foreach (Image part in new[] { body, lid, band }) part.RaycastTarget = false;
        return holder.GameObject;
    }
}
