/*
 * Builds menu screens in code, each as one root box on the shared canvas with its widgets beneath
 * it. Each builder stores the root, and the widgets that must change later, in fields of the
 * MenuTavo, and wires buttons straight to that object's methods; no state is kept here. Build in
 * the class's main part runs the builders in turn and then hides the roots, so a builder leaves
 * its root active and hides only the inner pieces that should be absent when the screen opens. The
 * developer screen depends on the about screen having been built before it.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Menu;
using Skidvane.Platform;
using Skidvane.Promo;

namespace Skidvane.Content;

/// <summary>The consent, splash, promotion/quit, loading and developer screens of the menu.</summary>
public static partial class MenuUi
{
    /// <summary>The consent screen: what the adverts are, the manage link that shows the check box, and Continue.</summary>
    private static void BuildConsent(Canvas canvas, MenuTavo menu)
    {
        Image screen = Screen(canvas, "uiAdUnpersonalised", Backdrop);
        menu.uiAdUnpersonalised = screen.GameObject;
        Image window = UiFactory.Panel(screen, "ConsentWindow", new Vector2(1240f, 780f));
        HudWidgets.Line(window, "ConsentTitle", "YOUR PRIVACY", GameTheme.CounterSize, TopCentre, new Vector2(0f, -50f), new Vector2(1100f, 80f),
            color: GameTheme.Orange);
        Body(window, "ConsentText", "Skidvane is free to play and shows adverts.\nWith your agreement they can be chosen to suit your interests.",
            new Vector2(0f, -150f), new Vector2(1120f, 100f));
        // The agree and disagree sentences take the same place in the window, so just one may be
        // active at a time. The agree one starts visible to match the toggle, which is created
        // switched on; change one default and the other must follow.
        menu.personalisationAgreeTxt = Body(window, "personalisationAgreeTxt",
            "You agree to <color=orange>personalised adverts</color>. You can change this at every start until you agree.",
            new Vector2(0f, -270f), new Vector2(1120f, 70f)).GameObject;
        menu.personalisationDisagreeTxt = Body(window, "personalisationDisagreeTxt",
            "You will see adverts that are <color=orange>not personalised</color>. We will ask again at the next start.",
            new Vector2(0f, -270f), new Vector2(1120f, 70f)).GameObject;
        menu.personalisationDisagreeTxt.SetActive(false);

        Action(window, nameof(MenuTavo.onClickPersonalisationManage), "MANAGE OPTIONS", menu.onClickPersonalisationManage, TopCentre,
            new Vector2(0f, -380f), new Vector2(440f, 88f));
        // The row is hidden at the end of this block, but its space stays reserved: it ends 500 +
        // 110 = 610 units below the window's top, while Continue starts at 780 - 48 - 104 = 628.
        // Only 18 units remain, so a taller row needs a taller window.
        RectTransform area = UiFactory.Element(window, "personalisationCheckboxGO").Place(TopCentre, new Vector2(0f, -500f), new Vector2(900f, 110f));
        menu.personalisationCheckboxGO = area.GameObject;
        // The toggle's own label is left empty because two captions are laid over it below. The
        // callback drops the new value, as the menu's handler takes no argument; the toggle is
        // kept on the menu so that its state can be read there.
        menu.personalisationToggle = UiFactory.Toggle(area, nameof(MenuTavo.onClickPersonalisationCheckbox), "", isOn: true, onChanged: _ => menu.onClickPersonalisationCheckbox());
        menu.personalisationToggle.RectTransform!.Place(Centre, Vector2.Zero, new Vector2(900f, 88f));
        Text agree = Body(menu.personalisationToggle, "personalisationAgreeCheckboxTxt", "Show me personalised adverts", Vector2.Zero, new Vector2(800f, 88f));
        // Stretch replaces the placement Body has just given, tying the caption to the toggle's
        // own area with an 80 unit inset that leaves room for the check box.
        agree.RectTransform!.Stretch(80f, 0f, 0f, 0f);
        agree.Alignment = TextAlignment.MiddleLeft;
        menu.personalisationAgreeCheckboxTxt = agree.GameObject;
        Text disagree = Body(menu.personalisationToggle, "personalisationDisagreeCheckboxTxt", "Only adverts that are not personalised", Vector2.Zero, new Vector2(800f, 88f));
        disagree.RectTransform!.Stretch(80f, 0f, 0f, 0f);
        disagree.Alignment = TextAlignment.MiddleLeft;
        menu.personalisationDisagreeCheckboxTxt = disagree.GameObject;
        // Like the sentences above, the two captions overlap, and the one for a switched-off
        // toggle starts hidden.
        disagree.GameObject.SetActive(false);
        area.GameObject.SetActive(false);

        Button go = Action(window, nameof(MenuTavo.onClickAdUnpersonalised), "CONTINUE", menu.onClickAdUnpersonalised, BottomCentre, new Vector2(0f, 48f), WideButton);
        // Action has no colour parameter, so the label is recoloured afterwards through the Text
        // that the button holds as a child. A button built without one would fail here with a null
        // reference.
        go.GetComponentInChildren<Text>()!.Color = GameTheme.Lime;
    }

    /// <summary>The splash: the title and a spinner while the first advert loads.</summary>
    private static void BuildSplash(Canvas canvas, MenuTavo menu)
    {
        Image screen = Screen(canvas, "uiSplashLoading", Backdrop);
        menu.uiSplashLoading = screen.GameObject;
        HudWidgets.Line(screen, "SplashTitle", "SKIDVANE", GameTheme.TitleSize * 1.5f, Centre, new Vector2(0f, 80f), new Vector2(1200f, 140f), color: GameTheme.Orange);
        HudWidgets.Spinner(screen, "SplashSpinner", 88f).Place(Centre, new Vector2(0f, -90f), new Vector2(88f, 88f));
    }

    /// <summary>
    /// The shared promotion and quit screen: the promotion part holds the cross-promotion's advert buttons, each
    /// shown once its picture is ready (the screen says only what it is while none is), the quit part asks first and
    /// offers the rating.
    /// </summary>
    private static void BuildPub(Canvas canvas, MenuTavo menu)
    {
        Image scrim = Screen(canvas, "uiPub", GameTheme.Scrim);
        menu.uiPub = scrim.GameObject;
        Image window = UiFactory.Panel(scrim, "PubWindow", new Vector2(1240f, 720f));

        // The promotion and quit parts share one window, and both are left active here, since
        // Build hides only the uiPub root. Whoever opens the screen has to show one part and hide
        // the other through uiPubIas and uiPubQuit, or their titles and buttons overlap.
        RectTransform ias = UiFactory.Element(window, "uiPubIas");
        menu.uiPubIas = ias.GameObject;
        HudWidgets.Line(ias, "PubTitle", "MORE GAMES", GameTheme.CounterSize, TopCentre, new Vector2(0f, -50f), new Vector2(1100f, 80f), color: GameTheme.Orange);
        IAS_HandlerCanvas.InstallOn(UiFactory.Element(ias, "PubAdverts").Place(Centre, new Vector2(0f, 10f), new Vector2(1120f, 380f)));
        // The about and developer screens have a button of this name too, so a search by name must
        // also take account of which screen is showing.
        Action(ias, nameof(MenuTavo.onClickBack), "BACK", menu.onClickBack, BottomCentre, new Vector2(0f, 48f), WideButton);

        RectTransform quit = UiFactory.Element(window, "uiPubQuit");
        menu.uiPubQuit = quit.GameObject;
        HudWidgets.Line(quit, "QuitTitle", "QUIT SKIDVANE?", GameTheme.CounterSize, TopCentre, new Vector2(0f, -60f), new Vector2(1100f, 80f), color: GameTheme.Orange);
        Body(quit, "QuitText", "Your cars and coins are saved.\nEnjoying the game? A rating helps a lot.", new Vector2(0f, -180f), new Vector2(1100f, 110f));
        Button rate = Action(quit, nameof(MenuTavo.onClickQuitRate), "RATE US", menu.onClickQuitRate, Centre, new Vector2(0f, -40f), WideButton);
        rate.GetComponentInChildren<Text>()!.Color = GameTheme.Orange;
        // The pair is centred on the window: offsets of -210 and 210 put the centres 420 apart,
        // which leaves a 60 unit gap between buttons 360 wide.
        Action(quit, nameof(MenuTavo.onClickQuitYes), "YES, QUIT", menu.onClickQuitYes, BottomCentre, new Vector2(-210f, 48f), WideButton);
        Button no = Action(quit, nameof(MenuTavo.onClickQuitNo), "NO", menu.onClickQuitNo, BottomCentre, new Vector2(210f, 48f), WideButton);
        no.GetComponentInChildren<Text>()!.Color = GameTheme.Lime;
    }

    /// <summary>
    /// The loading screen: the balance and the level, the wait's bar, and Go with a fill that empties during the
    /// wait; the left of the screen stays free for the banner advert.
    /// </summary>
    private static void BuildLoading(Canvas canvas, MenuTavo menu)
    {
        Image screen = Screen(canvas, "uiLoading", Backdrop);
        menu.uiLoading = screen.GameObject;
        HudWidgets.Line(screen, "LoadingTitle", "LOADING THE CITY", GameTheme.CounterSize, TopCentre, new Vector2(0f, -80f), new Vector2(1200f, 80f),
            color: GameTheme.Orange);

        Image stats = UiFactory.Panel(screen, "LoadingStats", new Vector2(760f, 300f));
        // Moves the panel right of centre to keep the advert's side clear. On the 1920 wide
        // reference its centre is at 960 + 300 = 1260, so it spans 880 to 1640 and leaves the
        // first 880 units free; widening it eats into that space from both ends.
        stats.RectTransform!.Place(Centre, new Vector2(300f, 90f), new Vector2(760f, 300f));
        HudWidgets.CoinIcon(stats, "LoadingCoinIcon", 64f).Place(TopLeft, new Vector2(40f, -40f), new Vector2(64f, 64f));
        menu.CoinTextLoading = HudWidgets.Line(stats, "CoinTextLoading", "0", GameTheme.CounterSize, TopLeft, new Vector2(124f, -36f), new Vector2(560f, 72f),
            TextAlignment.MiddleLeft);
        menu.LevelTextLoading = HudWidgets.RankBadge(stats, "LevelTextLoading", 88f);
        // RankBadge returns the text, which the menu needs for the number, so the badge around it
        // has to be fetched with HolderOf before it can be positioned.
        HudWidgets.HolderOf(menu.LevelTextLoading).Place(TopLeft, new Vector2(28f, -140f), new Vector2(88f, 88f));
        HudWidgets.Caption(stats, "LevelCaption", "RANK PROGRESS", TopLeft, new Vector2(140f, -140f), new Vector2(560f, 40f), TextAlignment.MiddleLeft);
        menu.LevelSlider = UiFactory.Slider(stats, "LevelSlider", size: new Vector2(560f, 28f));
        menu.LevelSlider.RectTransform!.Place(TopLeft, new Vector2(140f, -196f), new Vector2(560f, 28f));

        // The bar sits 230 units up, above Go, whose top edge is at 60 + 130 = 190. Raising or
        // enlarging Go by more than 40 units would make them touch.
        menu.loadingBar = UiFactory.Slider(screen, "loadingBar", size: new Vector2(1200f, 32f));
        menu.loadingBar.RectTransform!.Place(BottomCentre, new Vector2(0f, 230f), new Vector2(1200f, 32f));

        menu.LoadingGoBT = Action(screen, nameof(MenuTavo.OnClickFinalGO), "GO!", menu.OnClickFinalGO, BottomCentre, new Vector2(0f, 60f), new Vector2(420f, 130f));
        menu.LoadingGoBT.GetComponentInChildren<Text>()!.Color = GameTheme.Lime;
        // The fill is a child laid over the button, so it must not take raycasts, or it would
        // swallow the presses meant for Go. It starts at 0, which draws nothing; the menu sets the
        // amount through LoadingGoBTImg.
        menu.LoadingGoBTImg = UiFactory.Box(menu.LoadingGoBT, "LoadingGoBTImg", GameTheme.Scrim, UiTheme.Current.CornerRadius);
        menu.LoadingGoBTImg.RaycastTarget = false;
        menu.LoadingGoBTImg.FillMethod = FillMethod.Horizontal;
        menu.LoadingGoBTImg.FillAmount = 0f;

        // Has the same anchor, offset and size as Go, so the spinner appears exactly where the
        // button was when the menu swaps them. It is a plain element with no click handler, and
        // starts hidden because Go is shown first.
        RectTransform end = UiFactory.Element(screen, "LoadingEndBT").Place(BottomCentre, new Vector2(0f, 60f), new Vector2(420f, 130f));
        menu.LoadingEndBT = end.GameObject;
        HudWidgets.Spinner(end, "LoadingEndSpinner", 72f).Place(Centre, Vector2.Zero, new Vector2(72f, 72f));
        end.GameObject.SetActive(false);
    }

    /// <summary>The developer panel: the ads network's mediation test, the workshop's switch and the full reset.</summary>
    private static void BuildDebug(Canvas canvas, MenuTavo menu, GameObject room)
    {
        Image scrim = Screen(canvas, "uiDebug", GameTheme.Scrim);
        menu.uiDebug = scrim.GameObject;
        DebugTavo tools = scrim.GameObject.AddComponent(new DebugTavo { Interieur = room });
        Image window = UiFactory.Panel(scrim, "DebugWindow", new Vector2(1000f, 720f));
        HudWidgets.Line(window, "DebugTitle", "DEVELOPER MODE", GameTheme.CounterSize, TopCentre, new Vector2(0f, -50f), new Vector2(900f, 80f),
            color: GameTheme.Orange);
        // The activator is added to the about screen by BuildAbout, so that builder has to run
        // first; otherwise uiAbout is still null and this line throws. The test and reset buttons
        // both act through this one instance.
        DebugActivator activator = menu.uiAbout!.GetComponent<DebugActivator>()!;
        Action(window, nameof(DebugActivator.OnClickMediationTest), "MEDIATION TEST", activator.OnClickMediationTest, TopCentre, new Vector2(0f, -170f),
            new Vector2(520f, 100f));
        // The toggle hands its new value directly to DebugInterieur on the component that was
        // given the room above. It starts switched on, so it agrees with the scene only if the
        // room is visible when the menu is built.
        Toggle interior = UiFactory.Toggle(window, nameof(DebugTavo.DebugInterieur), "Show the workshop", isOn: true, onChanged: tools.DebugInterieur);
        interior.RectTransform!.Place(TopCentre, new Vector2(0f, -300f), new Vector2(520f, 88f));
        Button reset = Action(window, nameof(DebugActivator.OnClickResetAll), "RESET ALL AND QUIT", activator.OnClickResetAll, TopCentre, new Vector2(0f, -420f),
            new Vector2(520f, 100f));
        reset.GetComponentInChildren<Text>()!.Color = GameTheme.Red;
        Action(window, nameof(MenuTavo.onClickBack), "BACK", menu.onClickBack, BottomCentre, new Vector2(0f, 48f), WideButton);
    }
}
