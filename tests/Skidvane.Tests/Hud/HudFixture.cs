using System.Numerics;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Hud;

/// <summary>
/// The shipped city for HUD tests, at 60 frames a second in a window of the 1920×1080 reference size (window pixels
/// are canvas units) and without the services object, its first frame run; presses, pointer moves and drags as the
/// mouse makes them.
/// </summary>
internal sealed class HudFixture : CityHarness
{
    public const float Frame = 1f / 60f;

    public HudFixture(Action? seedProfile = null)
        : base(new CitySceneOptions { Services = false }, new HeadlessOptions { FrameSeconds = Frame, WindowWidth = 1920, WindowHeight = 1080 }, seedProfile)
    {
        Frames(1);
    }

    public InputSystem InputSystem => Host.InputSystem;
    public AudioSystem Audio => Host.Audio;
    public Camera Camera => Camera.Main ?? throw new InvalidOperationException("The city has no main camera.");
    public GameObject TrafficContainer => TrafficManager.AllTrafficCarsParent!;
    public GameUiController Controller => Hud;

    /// <summary>Presses a button by its object name and runs a frame; fails when no such button is active.</summary>
    public new void Press(string buttonName)
    {
        Assert.True(base.Press(buttonName), $"No active, interactable button '{buttonName}'.");
        Frames(1);
    }

    /// <summary>The window pixel at the centre of a widget.</summary>
    public static Vector2 CentreOf(Component widget) => widget.GetComponent<RectTransform>()!.GetScreenRect().Center;

    public void PointerDown(Vector2 at)
    {
        Input.MousePosition = at;
        Input.MouseButtonsHeld[0] = true;
        Frames(1);
    }

    public void PointerMove(Vector2 to)
    {
        Input.MousePosition = to;
        Frames(1);
    }

    public void PointerUp()
    {
        Input.MouseButtonsHeld[0] = false;
        Frames(1);
    }
}
