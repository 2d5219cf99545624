/*
 * Builds the options canvas in code: a scrim, a settings window with a stepper row per option, and
 * a controls window with a rebinding row per driving action. Build creates the OptionsPanel
 * component first, because both window builders wire their buttons to its methods and register in
 * it the texts it later rewrites. Those value, binding and hint texts start empty until the panel
 * refreshes, which OptionsPanel.Open causes through ShowControls. Build does not look for an
 * existing panel; Open does that before calling it.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Options;

/// <summary>Lays out the settings and controls panels in the game's theme, above every other canvas.</summary>
public static class OptionsPanelBuilder
{
    /// <summary>Above the HUD, the garage and the menus, below nothing.</summary>
    public const int SortingOrder = 900;

    private const float RowTop = 170f;
    private const float RowSpacing = 68f;
    private static readonly Vector2 TopCentre = new(0.5f, 1f), BottomLeft = Vector2.Zero, BottomRight = new(1f, 0f);
    private static readonly Vector2 WindowSize = new(1400f, 1000f);
    private static readonly Vector2 StepButton = new(84f, 60f);

    public static OptionsPanel Build()
    {
        Canvas canvas = UiFactory.Canvas(OptionsPanel.CanvasName, SortingOrder);
        UiFactory.Box(canvas, "OptionsScrim", GameTheme.Scrim);
        OptionsPanel panel = canvas.GameObject.AddComponent<OptionsPanel>();
        panel.SettingsWindow = BuildSettings(canvas, panel);
        panel.ControlsWindow = BuildControls(canvas, panel);
        return panel;
    }

    /// <summary>
    /// The panel's hint uses these captions as well as the rows here. A value without its own arm
    /// reads HANDBRAKE, so a new action needs an arm.
    /// </summary>
    public static string ActionCaption(DriveAction action) => action switch
    {
        DriveAction.Throttle => "THROTTLE",
        DriveAction.Brake => "BRAKE / REVERSE",
        DriveAction.SteerLeft => "STEER LEFT",
        DriveAction.SteerRight => "STEER RIGHT",
        _ => "HANDBRAKE",
    };

    private static GameObject BuildSettings(Canvas canvas, OptionsPanel panel)
    {
        Image window = Window(canvas, "OptionsWindow");
        Title(window, "OptionsTitle", "SETTINGS");
        for (int i = 0; i < OptionRows.All.Count; i++)
        {
            // Declared inside the loop so that each row's handlers capture their own option;
            // indexing with i inside them would use its final value after the loop.
            OptionRow row = OptionRows.All[i];
            float y = -(RowTop + i * RowSpacing);
            Caption(window, row.Name + "Caption", row.Caption, y);
            Stepper(window, row.Name + "Less", "<", new Vector2(100f, y), () => panel.Step(row, -1));
            Text value = UiFactory.Label(window, row.Name + "Value", "", GameTheme.BodySize, FontFace.Bold, TextAlignment.MiddleCenter, GameTheme.Orange);
            value.RectTransform!.Place(TopCentre, new Vector2(300f, y), new Vector2(300f, StepButton.Y));
            // The panel's Refresh looks the label up by row.Name, so names must be unique; a
            // duplicate would replace the earlier label, which would then stay blank.
            panel.Values[row.Name] = value;
            Stepper(window, row.Name + "More", ">", new Vector2(500f, y), () => panel.Step(row, 1));
        }
        Footer(window, "OptionsControls", "CONTROLS", BottomLeft, () => panel.ShowControls(true));
        Footer(window, "OptionsBack", "BACK", BottomRight, panel.Close);
        return window.GameObject;
    }

    private static GameObject BuildControls(Canvas canvas, OptionsPanel panel)
    {
        Image window = Window(canvas, "ControlsWindow");
        Title(window, "ControlsTitle", "CONTROLS");
        HudHeading(window, "KEY", 100f);
        HudHeading(window, "GAMEPAD", 440f);
        // Refresh indexes the options' Keys and Buttons with each action registered here, so both
        // maps need an entry for every enum value.
        DriveAction[] actions = Enum.GetValues<DriveAction>();
        for (int i = 0; i < actions.Length; i++)
        {
            DriveAction action = actions[i];
            // The extra 60 leaves room for the column headings: rows sit at -230, -326 and so on.
            float y = -(RowTop + 60f + i * 96f);
            // The caption box is 60 high and the binding button 76, so moving it down by 8, half
            // the difference, levels their middles.
            Caption(window, $"{action}Caption", ActionCaption(action), y - 8f);
            Text key = BindingButton(window, $"RebindKey{action}", new Vector2(100f, y), () => panel.StartRebinding(action, gamepad: false));
            Text button = BindingButton(window, $"RebindButton{action}", new Vector2(440f, y), () => panel.StartRebinding(action, gamepad: true));
            panel.Bindings[action] = (key, button);
        }
        Text hint = UiFactory.Label(window, "ControlsHint", "", GameTheme.BodySize, FontFace.Regular, TextAlignment.MiddleCenter, GameTheme.Grey);
        // One row step past the last action, so the hint moves down as actions are added; five
        // actions put it at -710.
        hint.RectTransform!.Place(TopCentre, new Vector2(0f, -(RowTop + 60f + actions.Length * 96f)), new Vector2(1240f, 60f));
        panel.ControlsHint = hint;
        Footer(window, "ControlsDefaults", "DEFAULTS", BottomLeft, panel.ResetControls);
        Footer(window, "ControlsBack", "BACK", BottomRight, () => panel.ShowControls(false));
        window.GameObject.SetActive(false);
        return window.GameObject;
    }

    /// <summary>A panel dark enough that the pause panel beneath it does not show through its rows.</summary>
    private static Image Window(Canvas canvas, string name)
    {
        Image window = UiFactory.Panel(canvas, name, WindowSize);
        window.Color = GameTheme.Panel.WithAlpha(0.97f);
        return window;
    }

    private static void Title(Component window, string name, string content)
    {
        Text title = UiFactory.Label(window, name, content, GameTheme.TitleSize, FontFace.Bold, TextAlignment.MiddleCenter);
        title.RectTransform!.Place(TopCentre, new Vector2(0f, -36f), new Vector2(800f, 96f));
    }

    private static void HudHeading(Component window, string content, float x)
    {
        Text heading = UiFactory.Label(window, content + "Heading", content, GameTheme.BodySize, FontFace.Bold, TextAlignment.MiddleCenter, GameTheme.Grey);
        heading.RectTransform!.Place(TopCentre, new Vector2(x, -(RowTop + 8f)), new Vector2(300f, 40f));
    }

    private static void Caption(Component window, string name, string content, float y)
    {
        Text caption = UiFactory.Label(window, name, content, GameTheme.BodySize, FontFace.Bold, TextAlignment.MiddleLeft);
        caption.RectTransform!.Place(TopCentre, new Vector2(-360f, y), new Vector2(560f, StepButton.Y));
    }

    private static void Stepper(Component window, string name, string label, Vector2 position, Action onClick)
    {
        Button button = UiFactory.Button(window, name, label, onClick, StepButton);
        button.RectTransform!.Place(TopCentre, position, StepButton);
    }

    private static Text BindingButton(Component window, string name, Vector2 position, Action onClick)
    {
        var size = new Vector2(300f, 76f);
        Button button = UiFactory.Button(window, name, "", onClick, size);
        button.RectTransform!.Place(TopCentre, position, size);
        // The factory's button must contain a Text child. The panel writes the current binding or
        // the waiting prompt into it, which is why the button is created with an empty label.
        Text label = button.GetComponentInChildren<Text>()!;
        label.FontSize = GameTheme.BodySize;
        return label;
    }

    private static void Footer(Component window, string name, string label, Vector2 anchor, Action onClick)
    {
        var size = new Vector2(300f, GameTheme.ButtonMinHeight);
        Button button = UiFactory.Button(window, name, label, onClick, size);
        // The inset of 80 changes sign with the side, so both buttons move inward from their
        // corner: +80 at x = 0, -80 at x = 1.
        button.RectTransform!.Place(anchor, new Vector2(anchor.X > 0f ? -80f : 80f, 40f), size);
    }
}
