using System.Numerics;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Menu;
using Skidvane.Options;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Builds the menu of the garage scene on the 1920×1080 reference: the title and the menu's own buttons on the
/// garage's main menu panel, and the consent, splash, about, promotion/quit, loading and developer screens on a
/// canvas above the garage's. Every button is named after the menu operation it calls, so scripts and tests press
/// it by name. This file builds the controller and the main menu; each screen's builder is another part of the class.
/// </summary>
public static partial class MenuUi
{
    private static readonly Vector2 TopLeft = new(0f, 1f), TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomLeft = Vector2.Zero, BottomRight = new(1f, 0f), BottomCentre = new(0.5f, 0f);
    private static readonly Vector2 Centre = UiFactory.Center;

    /// <summary>The dark plate the title sits on, so that it reads over the bright workshop wall.</summary>
    private static readonly Rgba TitlePlate = Rgba.FromHex("#101418", 0.88f);

    /// <summary>The backdrop of the screens that stand alone (consent, splash, loading): the workshop shows faintly through it.</summary>
    private static readonly Rgba Backdrop = Rgba.FromHex("#0C0F13", 0.84f);

    private const float Margin = 48f;
    private static readonly Vector2 WideButton = new(360f, 104f);

    /// <summary>The menu controller with its screens, over the garage built before it; <paramref name="room"/> is what the developer panel can hide.</summary>
    public static MenuTavo Build(GarageController garage, GameObject room)
    {
        MenuTavo menu = new GameObject("MenuTavo").AddComponent<MenuTavo>();
        if (garage.MainMenuPanel is { } panel) BuildMainMenu(panel, menu);
        Canvas canvas = UiFactory.Canvas("MenuUi", sortingOrder: 10);
        BuildConsent(canvas, menu);
        BuildSplash(canvas, menu);
        BuildAbout(canvas, menu);
        BuildPub(canvas, menu);
        BuildLoading(canvas, menu);
        BuildDebug(canvas, menu, room);
        // Built showing, so that their widgets can be reached while building; the menu shows one at its start.
        foreach (GameObject? screen in new[] { menu.uiAdUnpersonalised, menu.uiSplashLoading, menu.uiAbout, menu.uiPub, menu.uiLoading, menu.uiDebug })
            screen?.SetActive(false);
        return menu;
    }

    /// <summary>The title on its plate, Play, and the about, promotion, quit and social buttons.</summary>
    private static void BuildMainMenu(GameObject panel, MenuTavo menu)
    {
        Image plate = UiFactory.Box(panel.Transform, "TitlePlate", TitlePlate, 18f);
        plate.RectTransform!.Place(TopLeft, new Vector2(Margin, -Margin), new Vector2(820f, 176f));
        HudWidgets.Line(plate, "Title", "SKIDVANE", GameTheme.TitleSize, TopLeft, new Vector2(40f, -20f), new Vector2(760f, 90f), TextAlignment.MiddleLeft,
            GameTheme.Orange);
        HudWidgets.Line(plate, "Tagline", "Drive the island. Drift, race, escape.", GameTheme.BodySize, TopLeft, new Vector2(44f, -112f),
            new Vector2(760f, 40f), TextAlignment.MiddleLeft, GameTheme.TextColor, FontFace.Regular);

        Button play = Action(panel.Transform, nameof(MenuTavo.OnClickStart), "PLAY", menu.OnClickStart, BottomRight, new Vector2(-Margin, 48f), new Vector2(360f, 120f));
        play.GetComponentInChildren<Text>()!.Color = GameTheme.Lime;
        Action(panel.Transform, nameof(MenuTavo.onClickQuit), "QUIT", menu.onClickQuit, BottomRight, new Vector2(-Margin, 192f), WideButton);
        Action(panel.Transform, nameof(MenuTavo.onClickPub), "MORE GAMES", menu.onClickPub, BottomRight, new Vector2(-Margin, 312f), WideButton);
        Action(panel.Transform, nameof(MenuTavo.onClickAbout), "ABOUT", menu.onClickAbout, BottomRight, new Vector2(-Margin, 432f), WideButton);
        Action(panel.Transform, "OpenSettings", "SETTINGS", () => OptionsPanel.Open(), BottomRight, new Vector2(-Margin, 552f), WideButton);

        Action(panel.Transform, nameof(MenuTavo.onClickFB), "FACEBOOK", menu.onClickFB, BottomCentre, new Vector2(-230f, 48f), new Vector2(220f, 80f));
        Action(panel.Transform, nameof(MenuTavo.onClickYT), "YOUTUBE", menu.onClickYT, BottomCentre, new Vector2(0f, 48f), new Vector2(220f, 80f));
        Action(panel.Transform, nameof(MenuTavo.onClickINSTA), "INSTAGRAM", menu.onClickINSTA, BottomCentre, new Vector2(230f, 48f), new Vector2(220f, 80f));
    }

    /// <summary>The about screen: who made the game, and the developer mode's hidden taps.</summary>
    private static void BuildAbout(Canvas canvas, MenuTavo menu)
    {
        Image scrim = Screen(canvas, "uiAbout", GameTheme.Scrim);
        menu.uiAbout = scrim.GameObject;
        Image window = UiFactory.Panel(scrim, "AboutWindow", new Vector2(1100f, 620f));
        HudWidgets.Line(window, "AboutTitle", "ABOUT SKIDVANE", GameTheme.CounterSize, TopCentre, new Vector2(0f, -50f), new Vector2(1000f, 80f),
            color: GameTheme.Orange);
        HudWidgets.Line(window, "AboutText",
            "An open island city to drive, drift, race and escape in.\nEarn coins in missions, then buy, tune and paint your cars in the garage.\n\nMade by the Skidvane team.",
            GameTheme.BodySize, TopCentre, new Vector2(0f, -170f), new Vector2(980f, 220f), face: FontFace.Regular);
        Action(window, nameof(MenuTavo.onClickBack), "BACK", menu.onClickBack, BottomCentre, new Vector2(0f, 48f), WideButton);
        scrim.GameObject.AddComponent(new DebugActivator { myMenu = menu });
    }

    /// <summary>A whole-screen backdrop for one of the menu's screens.</summary>
    private static Image Screen(Canvas canvas, string name, Rgba color) => UiFactory.Box(canvas, name, color);

    private static Button Action(Component parent, string name, string label, Action onClick, Vector2 anchor, Vector2 position, Vector2 size)
    {
        Button button = UiFactory.Button(parent, name, label, onClick, size);
        button.RectTransform!.Place(anchor, position, size);
        return button;
    }

    private static Text Body(Component parent, string name, string content, Vector2 position, Vector2 size) =>
        HudWidgets.Line(parent, name, content, GameTheme.BodySize, TopCentre, position, size, face: FontFace.Regular);
}
