using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>Scene 0, "Garage": the car on its turning stand in a lit room, the title and the Play button.</summary>
public sealed class GarageScene : ISceneBuilder
{
    public static readonly Rgba CarPaint = Rgba.FromHex("#D8432F");
    private const float RoomHalfSize = 9f;
    private const float RoomHeight = 5f;

    public string Name => GameScenes.GarageName;

    public IEnumerable<float> Build()
    {
        // A new profile gets its starting coins, car and settings before anything reads them.
        FirstRun.InitialiseIfNeeded();
        new GameObject("Lighting").AddComponent(new SceneLighting
        {
            SkyAmbient = new Rgba(0.62f, 0.64f, 0.7f),
            GroundAmbient = new Rgba(0.42f, 0.4f, 0.38f),
            Fog = false,
        });
        BuildRoom();
        yield return 0.4f;

        var stand = new GameObject("CarStand");
        stand.AddComponent(new Turntable { DegreesPerSecond = 14f });
        Props.Solid("Plinth", stand.Transform, Mesh.Cylinder(2.9f, 0.16f, 32), Material.Lit(Rgba.FromHex("#6E7C8C")), new Vector3(0f, 0.08f, 0f));
        Props.Solid("Plinth Edge", stand.Transform, Mesh.Cylinder(2.95f, 0.05f, 32), Material.Glow(GameTheme.Orange), new Vector3(0f, 0.025f, 0f));
        GameObject car = CarModel.Build("Car", stand.Transform, CarPaint);
        car.Transform.LocalPosition = new Vector3(0f, 0.16f, 0f);
        stand.Transform.Rotation = Rotation.Euler(0f, 35f, 0f);
        yield return 0.7f;

        Props.MainCamera(new Vector3(-4.3f, 1.7f, 5.2f), new Vector3(0.5f, 0.8f, 0f), 50f);
        BuildMenu();
        yield return 1f;
    }

    private static void BuildMenu()
    {
        Canvas canvas = UiFactory.Canvas("MainMenu");
        GarageMenu menu = canvas.GameObject.AddComponent<GarageMenu>();
        canvas.GameObject.AddComponent<UiClickSound>();

        Text title = UiFactory.Label(canvas, "Title", "Skidvane", GameTheme.TitleSize, FontFace.Bold, TextAlignment.UpperLeft);
        title.RectTransform!.Place(new Vector2(0f, 1f), new Vector2(96f, -80f), new Vector2(900f, 100f));
        Text tagline = UiFactory.Label(canvas, "Tagline", "Drive the island. Drift, race, escape.", GameTheme.BodySize, FontFace.Regular, TextAlignment.UpperLeft, GameTheme.Grey);
        tagline.RectTransform!.Place(new Vector2(0f, 1f), new Vector2(100f, -184f), new Vector2(900f, 40f));

        menu.PlayButton = UiFactory.Button(canvas, "OnClickPlay", "Play", menu.OnClickPlay, new Vector2(360f, 112f));
        menu.PlayButton.RectTransform!.Place(new Vector2(1f, 0f), new Vector2(-96f, 96f), new Vector2(360f, 112f));

        Image loading = UiFactory.Panel(canvas, "LoadingPanel", new Vector2(760f, 176f));
        loading.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(760f, 176f));
        UiFactory.Label(loading, "LoadingText", "Loading the city", GameTheme.ButtonTextSize, FontFace.Bold, TextAlignment.UpperCenter, padded: true);
        menu.LoadingBar = UiFactory.Slider(loading, "LoadingBar", size: new Vector2(640f, 32f));
        menu.LoadingBar.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(640f, 32f));
        HudWidgets.Spinner(loading, "LoadingSpinner", 56f).Place(new Vector2(1f, 1f), new Vector2(-64f, -40f), new Vector2(56f, 56f));
        menu.LoadingPanel = loading.GameObject.AddComponent<PanelMotion>();
        loading.GameObject.SetActive(false);
    }

    private static void BuildRoom()
    {
        var room = new GameObject("Room");
        var floor = Material.Lit(Rgba.FromHex("#4A4F57"));
        var wall = Material.Lit(Rgba.FromHex("#D9D4CA"));
        var lowerWall = Material.Lit(Rgba.FromHex("#3A3F46"));
        var stripe = Material.Lit(GameTheme.Orange);
        var light = Material.Glow(Rgba.FromHex("#FFF8E8"));
        float size = RoomHalfSize * 2f;

        Props.Solid("Floor", room.Transform, Mesh.Box(size, 0.1f, size), floor, new Vector3(0f, -0.05f, 0f), isStatic: true);
        Props.Solid("Ceiling", room.Transform, Mesh.Box(size, 0.1f, size), wall, new Vector3(0f, RoomHeight + 0.05f, 0f), isStatic: true);
        foreach ((string name, Vector3 centre, float yaw) in new[]
                 {
                     ("Back Wall", new Vector3(0f, 0f, -RoomHalfSize), 0f),
                     ("Right Wall", new Vector3(RoomHalfSize, 0f, 0f), 90f),
                     ("Left Wall", new Vector3(-RoomHalfSize, 0f, 0f), 90f),
                     ("Front Wall", new Vector3(0f, 0f, RoomHalfSize), 0f),
                 })
        {
            Props.Solid(name, room.Transform, Mesh.Box(size, RoomHeight, 0.2f), wall, centre + new Vector3(0f, RoomHeight / 2f, 0f), isStatic: true, yawDegrees: yaw);
            Props.Solid(name + " Base", room.Transform, Mesh.Box(size, 1.2f, 0.24f), lowerWall, centre + new Vector3(0f, 0.6f, 0f), isStatic: true, yawDegrees: yaw);
            Props.Solid(name + " Stripe", room.Transform, Mesh.Box(size, 0.12f, 0.26f), stripe, centre + new Vector3(0f, 1.26f, 0f), isStatic: true, yawDegrees: yaw);
        }
        for (int i = -1; i <= 1; i++)
            Props.Solid("Ceiling Light", room.Transform, Mesh.Box(0.5f, 0.04f, 6f), light, new Vector3(i * 3.2f, RoomHeight - 0.02f, 0f));

        // A roller door in the back wall, its slats picked out by thin dark lines.
        var door = Material.Lit(Rgba.FromHex("#8E98A3"));
        var slat = Material.Lit(Rgba.FromHex("#5E6873"));
        Props.Solid("Door", room.Transform, Mesh.Box(6f, 3.6f, 0.1f), door, new Vector3(0f, 1.8f, -RoomHalfSize + 0.16f), isStatic: true);
        for (int i = 1; i < 9; i++)
            Props.Solid("Door Slat", room.Transform, Mesh.Box(6f, 0.04f, 0.12f), slat, new Vector3(0f, i * 0.4f, -RoomHalfSize + 0.18f), isStatic: true);
    }
}
