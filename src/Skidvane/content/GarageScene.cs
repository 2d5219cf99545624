using System.Numerics;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Scene 0, "Garage": the workshop, the car model holder with every catalogue car on a turning stand, the main
/// camera with an anchor for each panel's view, the menu camera-man and the opening dolly, the garage's interface
/// wired into the garage controller, and the menu over it. The garage controller is made first, so that it seeds a new
/// profile before anything else of the scene reads it.
/// </summary>
public sealed class GarageScene : ISceneBuilder
{
    /// <summary>The stand's heading at rest: the car turns its front three-quarter to the panels' views.</summary>
    public const float StandRestYaw = 35f;

    /// <summary>The point the camera orbits and the panels' views look at.</summary>
    public static readonly Vector3 Pivot = new(0f, 0.75f, 0f);

    private const float PlinthHeight = 0.16f;

    public string Name => GameScenes.GarageName;

    public IEnumerable<float> Build()
    {
        CarCatalogue catalogue = CarCatalogue.Shipped;
        CarPalette palette = CarPalette.Shipped;
        new GameObject("Lighting").AddComponent(new SceneLighting
        {
            SkyAmbient = new Rgba(0.66f, 0.67f, 0.72f),
            GroundAmbient = new Rgba(0.4f, 0.39f, 0.38f),
            SunDirection = Vector3.Normalize(new Vector3(-0.35f, 1f, 0.45f)),
            SunColor = new Rgba(1f, 0.96f, 0.9f),
            Fog = false,
        });
        GarageController garage = BuildController(catalogue, palette);
        GameObject room = GarageRoom.Build();
        yield return 0.3f;

        garage.CarStand = BuildStand(catalogue, palette);
        CompanionBuilder.Build(garage.CarStand.Transform, garage.CarStand.Transform.Find("Car")!, ClipLibrary.Current);
        yield return 0.65f;

        BuildViews(garage);
        GarageUi.Build(garage, palette);
        MenuUi.Build(garage, room);
        yield return 1f;
    }

    private static GarageController BuildController(CarCatalogue catalogue, CarPalette palette)
    {
        var go = new GameObject("GarageController");
        AudioSource clicks = go.AddComponent<AudioSource>();
        clicks.IgnoreListenerPause = true;
        AudioSource woosh = new GameObject("Woosh", go.Transform).AddComponent<AudioSource>();
        if (ClipLibrary.Current.TryGet(GameSounds.Whoosh, out AudioClip whoosh)) woosh.Clip = whoosh;
        ClipLibrary.Current.TryGet(GameSounds.Click, out AudioClip click);
        return go.AddComponent(new GarageController
        {
            ThirdPartyTemplate = ServiceTemplates.ThirdParty,
            CarName = [.. catalogue.Cars.Select(c => c.Name)],
            CarPrice = [.. catalogue.Cars.Select(c => c.Price)],
            CarSpeed = [.. catalogue.Cars.Select(c => c.Speed)],
            CarBrake = [.. catalogue.Cars.Select(c => c.Brake)],
            CarHandling = [.. catalogue.Cars.Select(c => c.Handling)],
            CarSetupUpgradePrice = catalogue.UpgradePrice,
            PaintPrice = palette.Prices.Paint,
            WheelPrice = palette.Prices.Wheel,
            CamberPrice = palette.Prices.Camber,
            SpoilerPrice = palette.Prices.Spoiler,
            NeonPrice = palette.Prices.Neon,
            GarageMainAudioSources = clicks,
            ButtonClick = click,
            audioWoosh = woosh,
        });
    }

    /// <summary>The turning stand with the car model holder: every car's body, the four wheel slots with every design, the shared parts.</summary>
    private static Turntable BuildStand(CarCatalogue catalogue, CarPalette palette)
    {
        var stand = new GameObject("CarStand");
        Turntable turntable = stand.AddComponent(new Turntable { DegreesPerSecond = 14f, RestYaw = StandRestYaw });
        stand.Transform.Rotation = Rotation.Euler(0f, StandRestYaw, 0f);
        Props.Solid("Plinth", stand.Transform, Mesh.Cylinder(3.1f, PlinthHeight, 40), Material.Lit(Rgba.FromHex("#6E7C8C")), new Vector3(0f, PlinthHeight / 2f, 0f));
        Props.Solid("Plinth Edge", stand.Transform, Mesh.Cylinder(3.16f, 0.05f, 40), Material.Glow(GameTheme.Orange), new Vector3(0f, 0.025f, 0f));
        Props.Solid("Plinth Top", stand.Transform, Mesh.Cylinder(2.95f, 0.01f, 40), Material.Lit(Rgba.FromHex("#59626E")), new Vector3(0f, PlinthHeight + 0.005f, 0f));

        var car = new GameObject("Car", stand.Transform);
        car.Transform.LocalPosition = new Vector3(0f, PlinthHeight, 0f);
        CarAndUpgrades holder = car.AddComponent<CarAndUpgrades>();
        var bodies = new GameObject("Bodies", car.Transform);
        for (int i = 0; i < catalogue.Count; i++)
        {
            var paint = Material.Lit(palette.Paints[0].Color);
            CarBodyLook look = CarModelBuilder.BuildCarBody(bodies.Transform, i, catalogue.Cars[i], palette, paint);
            look.Body.SetActive(false);
            CarModelBuilder.AddBody(holder, i, look, paint, catalogue.Count);
        }
        string[] names = ["FL", "FR", "RL", "RR"];
        Vector3[] hubs = WheelAnchors.Shared.Hubs();
        var slots = new GameObject[4][];
        for (int k = 0; k < 4; k++)
        {
            var slot = new GameObject("WheelSlot" + names[k], car.Transform);
            slot.Transform.LocalPosition = hubs[k];
            slots[k] = CarModelBuilder.WheelDesigns(slot.Transform, palette);
        }
        CarModelBuilder.SetWheelSlots(holder, slots);
        CarModelBuilder.AddSharedParts(holder, palette);
        return turntable;
    }

    /// <summary>The main camera, each panel's anchor round the car at rest, the opening dolly and the menu camera-man.</summary>
    private static void BuildViews(GarageController garage)
    {
        Camera camera = Props.MainCamera(new Vector3(-4.3f, 1.7f, 5.2f), Pivot, 50f);
        camera.GameObject.AddComponent<AudioListener>();
        garage.MainCamera = camera.Transform;
        var anchors = new GameObject("CameraAnchors");
        Transform Anchor(string name, Vector3 carLocal, Vector3 lookAtCarLocal) => View(anchors.Transform, name, carLocal, lookAtCarLocal);

        garage.CameraFirst = Anchor("CameraFirst", new Vector3(-1.4f, 1.2f, 4.1f), new Vector3(0f, 0.7f, 0.6f));
        garage.CameraMainMenu = Anchor("CameraMainMenu", new Vector3(-3.6f, 1.8f, 4.6f), Pivot);
        garage.CameraUpgrade = Anchor("CameraUpgrade", new Vector3(-4.3f, 1.85f, 5.6f), Pivot);
        garage.CameraCarSetup = Anchor("CameraCarSetup", new Vector3(-6.4f, 1.9f, 3.2f), new Vector3(1.1f, 0.6f, -3.0f));
        garage.CameraPaint = Anchor("CameraPaint", new Vector3(-6.8f, 1.55f, 0.2f), new Vector3(0f, -0.15f, 0f));
        garage.CameraWheel = Anchor("CameraWheel", new Vector3(-2.7f, 0.75f, 2.75f), new Vector3(-0.8f, 0.3f, 1.2f));
        garage.CameraCamber = Anchor("CameraCamber", new Vector3(0.2f, 0.6f, 5f), new Vector3(0f, 0.3f, 0f));
        garage.CameraSpoiler = Anchor("CameraSpoiler", new Vector3(-2.4f, 2.4f, -4.8f), new Vector3(0f, 0.95f, -1.4f));
        garage.CameraNeon = Anchor("CameraNeon", new Vector3(-4.4f, 0.5f, 2f), new Vector3(0f, -0.3f, 0f));
        garage.CameraPlate = Anchor("CameraPlate", new Vector3(-0.7f, 0.95f, -3.7f), new Vector3(0f, 0.45f, -1.9f));
        var pivot = new GameObject("RotatePivot", anchors.Transform);
        pivot.Transform.Position = Pivot;
        garage.RotatePivot = pivot.Transform;

        var from = new GameObject("CameraManFrom", anchors.Transform);
        from.Transform.Position = Pivot;
        garage.CameraManFrom = from.Transform;
        garage.CameraManTo = new GameObject("CameraManTo", anchors.Transform).AddComponent(new CameraMan { LookAt = Pivot }).Transform;
    }

    /// <summary>An anchor placed about the car at rest on its stand (car-local coordinates), looking at a point of it.</summary>
    private static Transform View(Transform parent, string name, Vector3 carLocal, Vector3 lookAtCarLocal)
    {
        Quaternion rest = Rotation.Euler(0f, StandRestYaw, 0f);
        var anchor = new GameObject(name, parent);
        anchor.Transform.Position = Vector3.Transform(carLocal, rest);
        anchor.Transform.LookAt(Vector3.Transform(lookAtCarLocal, rest));
        return anchor.Transform;
    }
}
