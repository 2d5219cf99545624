using System.Numerics;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Tests.Hud;

/// <summary>
/// A city-like engine for HUD tests: input, UI and audio systems, an in-memory profile, a main camera, the parked
/// traffic container and a player car with its vehicle controller and assistant, then the HUD from the real builder.
/// </summary>
internal sealed class HudFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly SettingsStore _store = SettingsStore.InMemory();

    public HudFixture(Action? seedProfile = null, bool withCar = true)
    {
        Settings.Use(_store);
        Config.ResetToLaunchValues();
        CameraRigInput.Provider = null;
        Engine = new GameEngine();
        Input = Engine.AddSystem(new InputSystem());
        Ui = Engine.AddSystem(new UiSystem());
        Audio = Engine.AddSystem(new AudioSystem());
        seedProfile?.Invoke();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera = cameraObject.AddComponent<Camera>();
        TrafficContainer = new GameObject(GameUiController.TrafficContainerName);
        if (withCar)
        {
            Car = new GameObject("PlayerCar") { Tag = "Player" };
            Car.AddComponent<Rigidbody>();
            Vehicle = Car.AddComponent<VehicleController>();
            Assistant = Car.AddComponent<CarAssistant>();
        }
        Hud = HudBuilder.Build(new HudOptions { PlayerCar = Car?.Transform, ThirdParty = null });
        Engine.Frame(Frame);
    }

    public GameEngine Engine { get; }
    public InputSystem Input { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public Camera Camera { get; }
    public GameObject TrafficContainer { get; }
    public GameObject? Car { get; }
    public VehicleController? Vehicle { get; }
    public CarAssistant? Assistant { get; }
    public Skidvane.Content.Hud Hud { get; }
    public GameUiController Controller => Hud.Controller;

    /// <summary>Presses a button by its object name and runs a frame; fails when no such button is active.</summary>
    public void Press(string buttonName)
    {
        Assert.True(Ui.PressButton(buttonName), $"No active, interactable button '{buttonName}'.");
        Engine.Frame(Frame);
    }

    public void Run(float seconds, float frame = Frame)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += frame) Engine.Frame(frame);
    }

    /// <summary>The window pixel at the centre of a widget.</summary>
    public static Vector2 CentreOf(Component widget) => widget.GetComponent<RectTransform>()!.GetScreenRect().Center;

    public void PointerDown(Vector2 at)
    {
        Input.Raw.MousePosition = at;
        Input.Raw.MouseButtonsHeld[0] = true;
        Engine.Frame(Frame);
    }

    public void PointerMove(Vector2 to)
    {
        Input.Raw.MousePosition = to;
        Engine.Frame(Frame);
    }

    public void PointerUp()
    {
        Input.Raw.MouseButtonsHeld[0] = false;
        Engine.Frame(Frame);
    }

    public GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"No active object '{name}'.");

    public void Dispose()
    {
        Settings.Use(null);
        _store.Dispose();
        Config.ResetToLaunchValues();
        CameraRigInput.Provider = null;
        Application.Services = new AppServices();
    }
}
