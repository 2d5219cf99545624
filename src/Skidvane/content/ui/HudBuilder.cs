using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>What the city hands the HUD: the car it follows, the camera rig, the map and the sounds.</summary>
public sealed record HudOptions
{
    public Transform? PlayerCar { get; init; }
    public FreeLookCamera? FreeLook { get; init; }
    public IReadOnlyList<MapArea> Map { get; init; } = [];

    /// <summary>The sounds; none in tests that do not need them (synthesising them takes a moment).</summary>
    public ClipLibrary? Clips { get; init; }

    /// <summary>The services object to create when the process has none.</summary>
    public Template? ThirdParty { get; init; } = ServiceTemplates.ThirdParty;
}

/// <summary>The built HUD: its root and the two components that run it.</summary>
public sealed record Hud(GameObject Root, GameUiController Controller, UIManager Manager);

/// <summary>
/// Builds the city's interface on the 1920×1080 reference: counters top-left, pause, map and drift switch
/// top-right, mission information top-centre, drift meter bottom-centre, minimap bottom-left above the steering
/// controls, pedals bottom-right; the pause, big map, ready, result and loading panels; the instruction box and the
/// white flash. Every button is named after the operation it calls, so scripts and tests press it by name.
/// This file builds the tree; each panel's builder is another part of the class, one file a panel.
/// </summary>
public static partial class HudBuilder
{
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomLeft = Vector2.Zero, BottomRight = new(1f, 0f), BottomCentre = new(0.5f, 0f);
    private static readonly Vector2 Centre = UiFactory.Center;

    private static readonly Rgba MapGround = Rgba.FromHex("#1C3A50");

    /// <summary>Reference pixels per metre on the big map: the whole island fits the window's height.</summary>
    private const float BigMapScale = 0.55f;

    /// <summary>The accept bar fills over the two seconds a garage entrance or a mission zone asks the car to wait.</summary>
    private const float AcceptBarSeconds = 2f;

    public static Hud Build(HudOptions? options = null)
    {
        options ??= new HudOptions();
        Hud? hud = null;
        new Template("Hud", () =>
        {
            hud = BuildTree(options);
            return hud.Root;
        }).Instantiate();
        return hud!;
    }

    private static Hud BuildTree(HudOptions options)
    {
        var root = new GameObject("Hud");
        GameUiController ui = root.AddComponent<GameUiController>();
        UIManager manager = root.AddComponent<UIManager>();
        manager.ThirdPartyTemplate = options.ThirdParty;
        ui.PlayerCar = options.PlayerCar;
        ui.goAddCoins = CoinBurst.Template;
        AddSounds(root, ui, manager, options.Clips);

        MobileControlForCameraRig rig = root.AddComponent<MobileControlForCameraRig>();
        rig.Cfl = options.FreeLook;

        Canvas hudCanvas = UiFactory.Canvas("HudCanvas", sortingOrder: 10, parent: root.Transform);
        BuildGamePanel(hudCanvas, ui, rig, options.Map);
        BuildSpeedometer(hudCanvas, ui);
        BuildBigMap(hudCanvas, ui, options.Map);
        // The panels that ask for the player's attention lie above the instruction box, which never covers them.
        Canvas panelCanvas = UiFactory.Canvas("PanelCanvas", sortingOrder: 30, parent: root.Transform);
        BuildReadyPanel(panelCanvas, ui);
        BuildResultPanel(panelCanvas, ui);
        BuildPausePanel(panelCanvas, ui);
        ui.LoadingPanel = BuildLoadingPanel(panelCanvas);

        manager.InstructionCanvas = BuildInstructionCanvas(root, manager, options.Clips);
        ui.FlashEffect = BuildFlash(root);
        return new Hud(root, ui, manager);
    }
}
