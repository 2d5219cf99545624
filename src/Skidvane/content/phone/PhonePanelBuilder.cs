using System.Numerics;
using Skidvane.Core;
using Skidvane.Phone;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The phone on the city's screen, right of centre: a dark handset with the companion's contact at the top, the
/// message typed on its screen and the green answer and red hang-up buttons below, named after the operations
/// they call. It rises into view when a message comes.
/// </summary>
public static class PhonePanelBuilder
{
    public const string CanvasName = "PhoneCanvas";
    public const string ContactName = "LUNISSA";

    private static readonly Vector2 HandsetSize = new(390f, 580f);
    private static readonly Rgba Body = Rgba.FromHex("#0B0E12", 0.94f);
    private static readonly Rgba Screen = Rgba.FromHex("#1B232C");
    private static readonly Rgba Avatar = Rgba.FromHex("#FF6FA8");

    public static PhoneUI Build(Transform hudRoot, PhoneMain phone, ClipLibrary? clips)
    {
        Canvas canvas = UiFactory.Canvas(CanvasName, sortingOrder: 30, parent: hudRoot);
        PhoneUI ui = canvas.GameObject.AddComponent<PhoneUI>();

        RectTransform handset = UiFactory.Element(canvas, "Handset").Place(new Vector2(1f, 0.5f), new Vector2(-300f, -40f), HandsetSize);
        Image body = handset.GameObject.AddComponent<Image>();
        body.Color = Body;
        body.CornerRadius = 48f;
        body.OutlineColor = GameTheme.PanelEdge;
        body.OutlineWidth = GameTheme.EdgeWidth;
        handset.GameObject.AddComponent<PhoneOpening>().Phone = ui;

        Image speaker = UiFactory.Box(handset, "Speaker", Rgba.FromHex("#2A323C"), 5f);
        speaker.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(90f, 10f));

        Image screen = UiFactory.Box(handset, "Screen", Screen, 28f);
        screen.RectTransform!.Stretch(16f, 146f, 16f, 40f);
        BuildContact(screen);
        Text message = UiFactory.Label(screen, "PhoneText", "", GameTheme.BodySize, FontFace.Regular, TextAlignment.UpperLeft);
        message.RectTransform!.Stretch(GameTheme.Padding, GameTheme.Padding, GameTheme.Padding, 120f);
        ui.InstructionText = message;

        AnswerButton(handset, nameof(PhoneMain.OnClickPhoneOK), "OK", GameTheme.Lime, -96f, phone.OnClickPhoneOK);
        AnswerButton(handset, nameof(PhoneMain.OnClickPhoneNOK), "NO", GameTheme.Red, 96f, phone.OnClickPhoneNOK);

        if (clips is not null && clips.TryGet(GameSounds.Typing, out AudioClip typing))
        {
            AudioSource source = canvas.GameObject.AddComponent<AudioSource>();
            source.Clip = typing;
            source.Loop = true;
            ui.audioType = source;
        }
        // Left active so that the panel registers itself as the city's phone; the HUD's start hides it.
        return ui;
    }

    /// <summary>The companion's round portrait and name, the way a call screen shows who is calling.</summary>
    private static void BuildContact(Component screen)
    {
        RectTransform header = UiFactory.Element(screen, "Contact").Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(326f, 100f));
        Image portrait = UiFactory.Box(header, "Portrait", Avatar, 38f);
        portrait.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(76f, 76f));
        portrait.OutlineColor = Rgba.White;
        portrait.OutlineWidth = 3f;
        UiFactory.Label(portrait, "Initial", "L", 40f, FontFace.Bold, TextAlignment.MiddleCenter);
        HudWidgets.Line(header, "ContactName", ContactName, GameTheme.ButtonTextSize, new Vector2(0f, 0.5f), new Vector2(110f, 16f), new Vector2(200f, 40f), TextAlignment.MiddleLeft);
        HudWidgets.Line(header, "ContactState", "calling...", GameTheme.BodySize, new Vector2(0f, 0.5f), new Vector2(110f, -20f), new Vector2(200f, 32f),
            TextAlignment.MiddleLeft, GameTheme.Lime, FontFace.Regular);
    }

    private static void AnswerButton(RectTransform handset, string name, string label, Rgba colour, float x, Action onClick)
    {
        Button button = HudWidgets.RoundButton(handset, name, label, 108f, new Vector2(0.5f, 0f), new Vector2(x, 20f));
        button.GetComponent<Image>()!.Color = colour;
        button.Colors = new SelectableColors(Rgba.White, new Rgba(1.15f, 1.15f, 1.15f), new Rgba(0.8f, 0.8f, 0.8f), new Rgba(1f, 1f, 1f, 0.5f));
        button.OnClick.AddListener(onClick);
    }
}
